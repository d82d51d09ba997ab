namespace Holdout.Engine;

/// <summary>
/// The widgets' view of the engine's input: touches (the desktop mouse is touch 0) become pointers, Escape is
/// the back key, Backspace and Return edit and submit, and letter, digit and space keys pressed this frame
/// are the typed text. The event system uses it unless another feed is installed.
/// </summary>
public sealed class InputPointerFeed : IPointerFeed
{
    private readonly InputState m_Input;
    private readonly World m_World;
    private readonly char[] m_Typed = new char[40];
    private int m_TypedLength;
    private int m_TypedFrame = -1;

    public InputPointerFeed(World world)
    {
        m_World = world;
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

    public bool BackPressed => m_Input.GetKeyDown(KeyCode.Escape);
    public int Backspaces => m_Input.GetKeyDown(KeyCode.Backspace) ? 1 : 0;
    public bool SubmitPressed => m_Input.GetKeyDown(KeyCode.Return);

    public ReadOnlySpan<char> TypedText
    {
        get
        {
            int frame = m_World.Time.FrameCount;
            if (frame != m_TypedFrame)
            {
                m_TypedFrame = frame;
                CollectTyped();
            }
            return m_Typed.AsSpan(0, m_TypedLength);
        }
    }

    private void CollectTyped()
    {
        m_TypedLength = 0;
        bool shift = m_Input.GetKey(KeyCode.LeftShift) || m_Input.GetKey(KeyCode.RightShift);
        for (KeyCode k = KeyCode.A; k <= KeyCode.Z; k++)
        {
            if (m_Input.GetKeyDown(k)) m_Typed[m_TypedLength++] = (char)((shift ? 'A' : 'a') + (k - KeyCode.A));
        }
        for (KeyCode k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
        {
            if (m_Input.GetKeyDown(k)) m_Typed[m_TypedLength++] = (char)('0' + (k - KeyCode.Alpha0));
        }
        if (m_Input.GetKeyDown(KeyCode.Space)) m_Typed[m_TypedLength++] = ' ';
    }
}
