using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Base of the widgets a pointer can use. Tints its target graphic by state (normal, pressed, disabled);
/// the painter multiplies the tint into the graphic's own colour, so game code keeps owning that colour.
/// </summary>
public abstract class Selectable : Component, IPointerReceiver
{
    private bool m_Interactable = true;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value) IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the graphic on this object by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsPressed { get; private set; }

    public virtual bool AcceptsPointer => m_Interactable && IsActiveAndEnabled;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(Vector2 screenPosition)
    {
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerDrag(Vector2 screenPosition) { }

    public virtual void OnPointerUp(Vector2 screenPosition, bool releasedOver)
    {
        IsPressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !m_Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
