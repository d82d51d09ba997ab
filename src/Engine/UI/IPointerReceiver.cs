using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A widget that reacts to pointers (buttons, sliders, input fields). The event system sends the press to the
/// nearest receiver at or above the widget that was hit, then keeps sending that pointer to it until release.
/// </summary>
public interface IPointerReceiver
{
    /// <summary>Whether the receiver takes pointers now (interactable and enabled).</summary>
    bool AcceptsPointer { get; }

    void OnPointerDown(Vector2 screenPosition);
    void OnPointerDrag(Vector2 screenPosition);

    /// <summary><paramref name="releasedOver"/>: the pointer went up over this same receiver, which makes a click.</summary>
    void OnPointerUp(Vector2 screenPosition, bool releasedOver);
}
