namespace Holdout.Engine;

/// <summary>
/// Fades and locks a whole subtree: its opacity multiplies into every widget below, and it can make the
/// subtree non-interactable or let pointer hits pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_Alpha = 1f;

    public float Alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
