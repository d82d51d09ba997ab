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

    /// <summary>Seconds the tint takes to reach a new state's colour (unscaled time), so states blend instead of popping.</summary>
    public float TintFadeDuration { get; set; } = 0.1f;

    private Color m_TintFrom = Color.White;
    private Color m_TintTo = Color.White;
    private float m_TintTime = 1f;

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
        Color target = !m_Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        if (target == m_TintTo) return;
        m_TintTo = target;
        if (TintFadeDuration <= 0f || !IsActiveAndEnabled)
        {
            // Nothing is on screen to blend from: take the colour at once.
            TargetGraphic.Tint = target;
            m_TintTime = 1f;
            return;
        }
        m_TintFrom = TargetGraphic.Tint;
        m_TintTime = 0f;
    }

    protected internal override void Update()
    {
        if (m_TintTime >= 1f || TargetGraphic == null) return;
        m_TintTime = MathF.Min(1f, m_TintTime + GameObject.World.Time.UnscaledDeltaTime / TintFadeDuration);
        TargetGraphic.Tint = Color.Lerp(m_TintFrom, m_TintTo, m_TintTime);
    }
}
