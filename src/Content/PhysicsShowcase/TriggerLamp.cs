using Holdout.Engine;

namespace Holdout.Content.PhysicsShowcase;

/// <summary>Lights its lamp while anything is inside its trigger zone: enters and exits must pair up for it to go dark.</summary>
public sealed class TriggerLamp : Component, ITriggerHandler
{
    private static readonly Color Lit = new(1f, 0.9f, 0.3f);
    private static readonly Color Dark = new(0.2f, 0.2f, 0.2f);

    private int m_Inside;

    public Material Lamp { get; init; } = null!;

    public void OnTriggerEnter(Collider other) => Set(m_Inside + 1);

    public void OnTriggerExit(Collider other) => Set(m_Inside - 1);

    private void Set(int inside)
    {
        m_Inside = inside;
        Lamp.Color = m_Inside > 0 ? Lit : Dark;
    }
}
