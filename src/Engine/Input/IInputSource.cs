namespace Holdout.Engine;

/// <summary>The device side of input: the desktop host (mouse, keyboard, window) or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame before the per-frame step: bring <paramref name="snapshot"/> up to date.</summary>
    void Poll(InputSnapshot snapshot);
}
