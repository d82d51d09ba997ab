using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The tap test of the title, the first level's tap to play and the results: a press counts unless it lands
/// on one of the page's active buttons or in the top or bottom sixteenth of the screen, where the
/// system bars and the thumb's resting place are.
/// </summary>
public static class cTapCheck
{
    /// <summary>The UI rectangles of a page's buttons, in the page's button order (empty when the page is not there).</summary>
    public static RectTransform?[] FetchButtonRects(cPage.ePage page)
    {
        cPage? p = Core.UIManager?.TryGetPage(page);
        if (p == null) return [];
        var rects = new RectTransform?[p.m_Buttons.Length];
        for (int i = 0; i < rects.Length; i++) rects[i] = p.m_Buttons[i].GetComponent<RectTransform>();
        return rects;
    }

    public static bool CheckInput(Vector2 p, RectTransform?[] buttonRects, float screenHeight)
    {
        for (int i = 0; i < buttonRects.Length; i++)
        {
            RectTransform? rect = buttonRects[i];
            if (rect != null && rect.IsAlive && rect.GameObject.ActiveInHierarchy && rect.ContainsScreenPoint(p)) return false;
        }
        return PassesMargins(p, screenHeight);
    }

    public static bool PassesMargins(Vector2 p, float screenHeight)
    {
        float margin = (int)screenHeight / 16;
        if (p.Y < margin) return false;
        if (screenHeight - p.Y <= margin) return false;
        return true;
    }
}
