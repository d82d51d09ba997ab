using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A pointer feed driven by code: tests and the autoplay bot press, move and release pointers between frames.
/// At the end of each frame begun pointers become stationary and released ones disappear, as with real fingers.
/// </summary>
public sealed class ManualPointerFeed : IPointerFeed, IEngineSystem
{
    private readonly List<PointerSample> m_Pointers = new();
    private char[] m_TypedBuffer = new char[16];
    private int m_TypedLength;

    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public int PointerCount => m_Pointers.Count;
    public PointerSample GetPointer(int index) => m_Pointers[index];
    public bool BackPressed { get; private set; }
    public ReadOnlySpan<char> TypedText => m_TypedBuffer.AsSpan(0, m_TypedLength);

    /// <summary>Creates a feed, installs it as the world's pointer feed and ages it every frame.</summary>
    public static ManualPointerFeed Install(World world)
    {
        var feed = new ManualPointerFeed();
        world.SetService<IPointerFeed>(feed);
        world.AddSystem(feed);
        return feed;
    }

    public void Down(Vector2 position, int id = 0) => Set(id, position, PointerPhase.Began);
    public void Move(Vector2 position, int id = 0) => Set(id, position, PointerPhase.Moved);
    public void Up(Vector2 position, int id = 0) => Set(id, position, PointerPhase.Ended);

    public void PressBack() => BackPressed = true;
    /// <summary>Backspace, after whatever was typed before it this frame.</summary>
    public void PressBackspace() => Type(InputSnapshot.BackspaceMark);

    /// <summary>Enter, after whatever was typed before it this frame.</summary>
    public void PressSubmit() => Type(InputSnapshot.ReturnMark);

    public void Type(string text)
    {
        if (m_TypedLength + text.Length > m_TypedBuffer.Length) Array.Resize(ref m_TypedBuffer, (m_TypedLength + text.Length) * 2);
        text.CopyTo(0, m_TypedBuffer, m_TypedLength, text.Length);
        m_TypedLength += text.Length;
    }

    private void Type(char c)
    {
        if (m_TypedLength == m_TypedBuffer.Length) Array.Resize(ref m_TypedBuffer, (m_TypedLength + 1) * 2);
        m_TypedBuffer[m_TypedLength++] = c;
    }

    public void Step(float deltaTime)
    {
        for (int i = m_Pointers.Count - 1; i >= 0; i--)
        {
            PointerSample p = m_Pointers[i];
            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled) m_Pointers.RemoveAt(i);
            else if (p.Phase != PointerPhase.Stationary) m_Pointers[i] = p with { Phase = PointerPhase.Stationary };
        }
        BackPressed = false;
        m_TypedLength = 0;
    }

    private void Set(int id, Vector2 position, PointerPhase phase)
    {
        for (int i = 0; i < m_Pointers.Count; i++)
        {
            if (m_Pointers[i].Id != id) continue;
            // A press and release between two frames still shows as a press first.
            if (m_Pointers[i].Phase == PointerPhase.Began && phase == PointerPhase.Moved) phase = PointerPhase.Began;
            m_Pointers[i] = new PointerSample(id, position, phase);
            return;
        }
        m_Pointers.Add(new PointerSample(id, position, phase));
    }
}
