using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

public static class PageBuilder
{
    /// <summary>
    /// Builds a page: a full-screen root carrying the page and its animator, and its content (first child,
    /// full-screen, with an opacity group the transitions drive). The page wakes after its content exists, so
    /// it finds every button and refreshable part, then hides the content.
    /// </summary>
    public static cPage Create(Transform parent, PageLayout layout, Action<Transform> buildContent)
    {
        var root = new GameObject(layout.Page + "_Page", parent);
        root.AddComponent<RectTransform>().Stretch();
        var content = new GameObject(PageTransitions.ContentPath, root.Transform);
        content.AddComponent<RectTransform>().Stretch();
        content.AddComponent<CanvasGroup>();
        buildContent(content.Transform);
        if (layout.Transition.HasValue)
        {
            // The page's transitions restart from where the last one left the controller. They run on the real
            // clock: pages come and go while play is paused, and a transition caught by the pause still ends.
            root.AddComponent(new Animator { KeepStateOnDisable = true, UpdateMode = AnimatorUpdateMode.UnscaledTime }).Controller = PageTransitions.Controller(layout.Transition.Value);
        }
        return root.AddComponent(new cPage
        {
            m_Page = layout.Page,
            m_SinglePageOnly = layout.SinglePageOnly,
            m_ReactToBackButton = layout.ReactToBackButton,
            m_DisableInputManager = layout.DisableInputManager,
            m_UseCamera = layout.UseCamera,
        });
    }
}
