namespace Holdout.Engine;

/// <summary>
/// The widgets' view of the engine's input: touches (the desktop mouse is touch 0) become pointers, Escape is
/// the back key (and B on a gamepad), and the typed text is what the device reported as typed (the keyboard layout's
/// characters, with Backspace and Return in their places among them). The event system uses it unless another feed is installed.
/// </summary>
public sealed class InputPointerFeed : IPointerFeed
{
    private readonly InputState m_Input;

    public InputPointerFeed(World world)
    {
        m_Input = InputState.Of(world);
    }

    public int PointerCount => m_Input.TouchCount;

    public PointerSample GetPointer(int index)
    {
        Touch t = m_Input.GetTouch(index);
        PointerPhase phase = t.Phase switch
        {
            TouchPhase.Began => PointerPhase.Began,
            TouchPhase.Moved => PointerPhase.Moved,
            TouchPhase.Stationary => PointerPhase.Stationary,
            TouchPhase.Ended => PointerPhase.Ended,
            _ => PointerPhase.Canceled,
        };
        return new PointerSample(t.FingerId, t.Position, phase);
    }

    public bool BackPressed => m_Input.BackPressed;
    public ReadOnlySpan<char> TypedText => m_Input.TypedText;
}
