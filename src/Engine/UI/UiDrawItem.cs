namespace Holdout.Engine;

/// <summary>One widget to draw this frame, in back-to-front order, with the opacity and input flags of its groups.</summary>
public readonly struct UiDrawItem(Graphic graphic, float alpha, bool interactable, bool blocksRaycasts, int canvasOrder)
{
    public Graphic Graphic { get; } = graphic;

    /// <summary>Product of the opacities of the groups above the widget.</summary>
    public float Alpha { get; } = alpha;

    public bool Interactable { get; } = interactable;
    public bool BlocksRaycasts { get; } = blocksRaycasts;
    public int CanvasOrder { get; } = canvasOrder;
}
