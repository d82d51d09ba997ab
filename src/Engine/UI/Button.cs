using System.Numerics;

namespace Holdout.Engine;

/// <summary>A pressable widget: a press released over it clicks, and so does the back key when it responds to it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The event system's back key presses this button when it is the front-most such button on screen.</summary>
    public bool RespondsToBackKey { get; set; }

    public override void OnPointerUp(Vector2 screenPosition, bool releasedOver)
    {
        bool wasPressed = IsPressed;
        base.OnPointerUp(screenPosition, releasedOver);
        if (wasPressed && releasedOver && AcceptsPointer) OnClick.Invoke();
    }

    /// <summary>Clicks from code (back key, bots); does nothing while the button cannot be used.</summary>
    public bool Press()
    {
        if (!AcceptsPointer) return false;
        OnClick.Invoke();
        return true;
    }
}
