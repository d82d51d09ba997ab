using System.Numerics;

namespace Holdout.Engine;

/// <summary>One finger (or the mouse, id -1) this frame: screen pixels, origin bottom-left, y up.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, PointerPhase Phase);
