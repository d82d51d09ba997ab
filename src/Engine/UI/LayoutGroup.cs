using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Places the active children of its object in a row or a column, inside padding, with spacing between them.
/// Children are pinned to the group's top-left corner and positioned from there; with child-size control on
/// an axis the group also sets their sizes (preferred size, plus spare room when force-expanding).
/// </summary>
public abstract class LayoutGroup : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    internal int Depth
    {
        get
        {
            int d = 0;
            for (Transform? t = Transform.Parent; t != null; t = t.Parent) d++;
            return d;
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnEnable() => UiSystem.Get(GameObject.World).AddLayoutGroup(this);
    protected override void OnDisable() => UiSystem.Get(GameObject.World).RemoveLayoutGroup(this);

    /// <summary>Places the children now (the widget service calls this before each draw and hit test).</summary>
    public void Arrange()
    {
        UiRect rect = RectTransform.Rect;
        int axis = IsVertical ? 1 : 0;
        int cross = 1 - axis;
        float innerMain = (axis == 0 ? rect.Width - PaddingLeft - PaddingRight : rect.Height - PaddingTop - PaddingBottom);
        float innerCross = (cross == 0 ? rect.Width - PaddingLeft - PaddingRight : rect.Height - PaddingTop - PaddingBottom);
        bool controlMain = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        int count = 0;
        float total = 0f, flexible = 0f;
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!TryChild(t.GetChild(i), out RectTransform? child, out LayoutElement? le)) continue;
            count++;
            total += Preferred(child!, le, axis);
            flexible += Flexible(le, axis);
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        float spare = MathF.Max(0f, innerMain - total);

        // Along the main axis: spare room goes to the children (force expand, flexible) or to the alignment.
        float extraPerChild = 0f;
        float start = 0f;
        if (expandMain) extraPerChild = spare / count;
        else if (controlMain && flexible > 0f) { }
        else start = spare * AlignmentOnAxis(axis);

        float cursor = start;
        for (int k = 0; k < t.ChildCount; k++)
        {
            int i = ReverseArrangement ? t.ChildCount - 1 - k : k;
            if (!TryChild(t.GetChild(i), out RectTransform? child, out LayoutElement? le)) continue;
            float pref = Preferred(child!, le, axis);
            float cell = pref + extraPerChild;
            if (controlMain && !expandMain && flexible > 0f) cell += spare * Flexible(le, axis) / flexible;
            float size = controlMain ? cell : pref;
            float offsetInCell = (cell - size) * AlignmentOnAxis(axis);

            float crossPref = Preferred(child!, le, cross);
            float crossSize = controlCross ? (expandCross ? innerCross : MathF.Min(crossPref, innerCross)) : crossPref;
            float crossOffset = (innerCross - crossSize) * AlignmentOnAxis(cross);

            float mainPos = cursor + offsetInCell;
            Vector2 size2 = axis == 0 ? new Vector2(size, crossSize) : new Vector2(crossSize, size);
            Vector2 fromTopLeft = axis == 0
                ? new Vector2(PaddingLeft + mainPos, PaddingTop + crossOffset)
                : new Vector2(PaddingLeft + crossOffset, PaddingTop + mainPos);
            Place(child!, fromTopLeft, size2);
            cursor += cell + Spacing;
        }
    }

    /// <summary>0 for start (left or top), 0.5 centre, 1 end, along an axis, from <see cref="ChildAlignment"/>.</summary>
    private float AlignmentOnAxis(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    private static bool TryChild(Transform node, out RectTransform? child, out LayoutElement? element)
    {
        child = null;
        element = null;
        if (!node.GameObject.ActiveSelf) return false;
        child = node.GameObject.GetComponent<RectTransform>();
        if (child == null) return false;
        element = node.GameObject.GetComponent<LayoutElement>();
        return element == null || !element.IgnoreLayout;
    }

    /// <summary>
    /// A child's wanted size on an axis: its layout element's, else (when the group sets sizes) what a label's
    /// text needs, else the child's own size. Sizes the group set itself are never read back as wishes.
    /// </summary>
    private float Preferred(RectTransform child, LayoutElement? element, int axis)
    {
        float p = axis == 0 ? element?.PreferredWidth ?? -1f : element?.PreferredHeight ?? -1f;
        if (p >= 0f) return p;
        bool controlled = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (!controlled) return axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        Label? label = child.GetComponent<Label>();
        if (label == null) return 0f;
        return axis == 0 ? label.PreferredWidth : label.FontSize * label.LineSpacing;
    }

    private static float Flexible(LayoutElement? element, int axis) =>
        element == null ? 0f : axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;

    private static void Place(RectTransform child, Vector2 fromTopLeft, Vector2 size)
    {
        Vector2 topLeft = new(0f, 1f);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        Vector2 pivot = child.Pivot;
        Vector2 anchored = new(fromTopLeft.X + pivot.X * size.X, -(fromTopLeft.Y + (1f - pivot.Y) * size.Y));
        if (child.AnchoredPosition != anchored) child.AnchoredPosition = anchored;
    }
}
