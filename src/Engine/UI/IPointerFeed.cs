namespace Holdout.Engine;

/// <summary>
/// What the widgets need from the input devices this frame: pointers with their phases, the back key and
/// typed characters. The desktop host feeds it from the mouse and keyboard; tests use <see cref="ManualPointerFeed"/>.
/// </summary>
public interface IPointerFeed
{
    int PointerCount { get; }
    PointerSample GetPointer(int index);

    /// <summary>The platform's back key (Escape on the desktop) went down this frame.</summary>
    bool BackPressed { get; }

    /// <summary>
    /// Characters typed this frame, for the focused input field, in the order they came, with Backspace (key repeats
    /// included) as <see cref="InputSnapshot.BackspaceMark"/> and Enter as <see cref="InputSnapshot.ReturnMark"/> in
    /// their places among them.
    /// </summary>
    ReadOnlySpan<char> TypedText { get; }
}
