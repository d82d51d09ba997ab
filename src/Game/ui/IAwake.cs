namespace Holdout.Game;

/// <summary>One-time set-up of a component inside a page, run by the page at its creation even while the content is hidden.</summary>
public interface IAwake
{
    void OnAwake();
}
