using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>What a page builder writes: the page's flags and how it comes and goes.</summary>
public sealed class PageLayout
{
    public required cPage.ePage Page { get; init; }
    public bool SinglePageOnly { get; init; } = true;
    public bool ReactToBackButton { get; init; }
    public bool DisableInputManager { get; init; }
    public bool UseCamera { get; init; }

    /// <summary>Null builds a page without transitions: it shows and hides at once and its buttons stay locked.</summary>
    public PageTransition? Transition { get; init; } = PageTransition.Fade;
}
