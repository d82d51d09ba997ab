/*
 * Holds a clamped number and mirrors it in the anchors of up to two other rectangles. Assignments
 * and pointer input end in Set, which clamps, optionally rounds, stores, calls UpdateVisuals and,
 * when asked, raises OnValueChanged. DragTo turns a screen point into a fraction of the track and
 * passes it through NormalizedValue, so dragging notifies just as assigning Value does.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A value between a minimum and a maximum, shown by stretching <see cref="FillRect"/> and moving
/// <see cref="HandleRect"/> inside their parents; dragging over the slider sets the value when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    private float m_Min;
    private float m_Max = 1f;
    private float m_Value;
    private RectTransform? m_FillRect;
    private RectTransform? m_HandleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Changing a limit clamps the stored value again without raising the event. Set the limits
    /// before the value: with the default maximum of 1, assigning 50 stores 1.
    /// </summary>
    public float MinValue { get => m_Min; set { m_Min = value; Set(m_Value, false); } }
    public float MaxValue { get => m_Max; set { m_Max = value; Set(m_Value, false); } }
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }

    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => m_Max == m_Min ? 0f : Mathf.InverseLerp(m_Min, m_Max, m_Value);
        set => Value = Mathf.Lerp(m_Min, m_Max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(Vector2 screenPosition)
    {
        base.OnPointerDown(screenPosition);
        DragTo(screenPosition);
    }

    public override void OnPointerDrag(Vector2 screenPosition) => DragTo(screenPosition);

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void DragTo(Vector2 screenPosition)
    {
        if (!AcceptsPointer) return;
        // The fill's anchors are fractions of its parent, so measuring there puts the fill's edge
        // under the pointer.
        RectTransform area = m_FillRect?.ParentRectTransform ?? RectTransform;
        UiRect r = area.Rect;
        Vector2 local = area.ScreenPointToLocal(screenPosition);
        // With r.X = -100, r.XMax = 100 and local.X = 50, left to right gives 0.75 and right to
        // left 0.25.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => Mathf.InverseLerp(r.X, r.XMax, local.X),
            SliderDirection.RightToLeft => Mathf.InverseLerp(r.XMax, r.X, local.X),
            SliderDirection.BottomToTop => Mathf.InverseLerp(r.Y, r.YMax, local.Y),
            _ => Mathf.InverseLerp(r.YMax, r.Y, local.Y),
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        value = Mathf.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == m_Value)
        {
            // An equal value can still need redrawing: at 5, raising the maximum from 10 to 20
            // moves the fill from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }
        m_Value = value;
        // Stored and drawn before notifying, so listeners read the new state.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (m_FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (horizontal) { if (reverse) min.X = 1f - t; else max.X = t; }
            else { if (reverse) min.Y = 1f - t; else max.Y = t; }
            // An anchor write invalidates the cached layout of all rectangles, so unchanged
            // anchors are skipped.
            if (m_FillRect.AnchorMin != min) m_FillRect.AnchorMin = min;
            if (m_FillRect.AnchorMax != max) m_FillRect.AnchorMax = max;
        }
        if (m_HandleRect != null)
        {
            float at = reverse ? 1f - t : t;
            // Equal anchors along the track keep the handle's own length there, while 0..1
            // stretches it across.
            Vector2 min = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            Vector2 max = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
            if (m_HandleRect.AnchorMin != min) m_HandleRect.AnchorMin = min;
            if (m_HandleRect.AnchorMax != max) m_HandleRect.AnchorMax = max;
        }
    }
}
