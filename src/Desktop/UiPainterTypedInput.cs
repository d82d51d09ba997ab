using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The widgets' input on the desktop: pointers and keys from the engine's input, typed text from the window's
/// character queue, so a text field takes punctuation, capitals and accented letters as the keyboard gives them.
/// </summary>
internal sealed class UiPainterTypedInput : IPointerFeed
{
    private readonly InputPointerFeed m_Input;
    private readonly World m_World;
    private readonly char[] m_Typed = new char[32];
    private int m_TypedLength;
    private int m_TypedFrame = -1;

    public UiPainterTypedInput(World world)
    {
        m_World = world;
        m_Input = new InputPointerFeed(world);
    }

    public int PointerCount => m_Input.PointerCount;
    public PointerSample GetPointer(int index) => m_Input.GetPointer(index);
    public bool BackPressed => m_Input.BackPressed;
    public int Backspaces => m_Input.Backspaces;
    public bool SubmitPressed => m_Input.SubmitPressed;

    public ReadOnlySpan<char> TypedText
    {
        get
        {
            int frame = m_World.Time.FrameCount;
            if (frame != m_TypedFrame)
            {
                m_TypedFrame = frame;
                m_TypedLength = 0;
                // The queue holds what was typed since the window was last polled; take it once per frame.
                for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
                {
                    if (c <= 0xFFFF && m_TypedLength < m_Typed.Length) m_Typed[m_TypedLength++] = (char)c;
                }
            }
            return m_Typed.AsSpan(0, m_TypedLength);
        }
    }
}
