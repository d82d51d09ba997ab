namespace Holdout.Game;

/// <summary>A component inside a page that redraws itself when its page is asked to refresh.</summary>
public interface IRefresh
{
    void OnRefresh();
}
