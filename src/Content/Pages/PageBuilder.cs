using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>What a page builder writes: the page's flags and how it comes and goes.</summary>
public sealed class PageSpec
{
    public required cPage.ePage Page { get; init; }
    public bool SinglePageOnly { get; init; } = true;
    public bool ReactToBackButton { get; init; }
    public bool DisableInputManager { get; init; }
    public bool UseCamera { get; init; }

    /// <summary>Null builds a page without transitions: it shows and hides at once and its buttons stay locked.</summary>
    public PageTransition? Transition { get; init; } = PageTransition.Fade;
}

public static class PageBuilder
{
    /// <summary>
    /// Builds a page: a full-screen root carrying the page and its animator, and its content (first child,
    /// full-screen, with an opacity group the transitions drive). The page wakes after its content exists, so
    /// it finds every button and refreshable part, then hides the content.
    /// </summary>
    public static cPage Create(Transform parent, PageSpec spec, Action<Transform> buildContent)
    {
        var root = new GameObject(spec.Page + "_Page", parent);
        root.AddComponent<RectTransform>().Stretch();
        var content = new GameObject(PageTransitions.ContentPath, root.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        buildContent(content.Transform);
        if (spec.Transition.HasValue)
        {
            // The page's transitions restart from where the last one left the controller. They run on the real
            // clock: pages come and go while play is paused, and a transition caught by the pause still ends.
            root.AddComponent(new Animator { KeepStateOnDisable = true, UpdateMode = AnimatorUpdateMode.UnscaledTime }).Controller = PageTransitions.Controller(spec.Transition.Value);
        }
        return root.AddComponent(new cPage
        {
            m_Page = spec.Page,
            m_SinglePageOnly = spec.SinglePageOnly,
            m_ReactToBackButton = spec.ReactToBackButton,
            m_DisableInputManager = spec.DisableInputManager,
            m_UseCamera = spec.UseCamera,
        });
    }
}
