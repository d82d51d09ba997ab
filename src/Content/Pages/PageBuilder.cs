using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>What a page builder writes: the page's flags, and its content built under the page's first child.</summary>
public sealed class PageSpec
{
    public required cPage.ePage Page { get; init; }
    public bool SinglePageOnly { get; init; } = true;
    public bool ReactToBackButton { get; init; }
    public bool DisableInputManager { get; init; }
    public bool UseCamera { get; init; }
}

public static class PageBuilder
{
    /// <summary>
    /// Builds a page: a root object carrying the page, and its content object as first child. The page wakes
    /// after its content exists, so it finds every button and refreshable part, then hides the content.
    /// </summary>
    public static cPage Create(Transform parent, PageSpec spec, Action<Transform> buildContent)
    {
        var root = new GameObject(spec.Page + "_Page", parent);
        var content = new GameObject("Content", root.Transform);
        buildContent(content.Transform);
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
