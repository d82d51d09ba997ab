using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the call helper rockets make.</summary>
public class cHelper : Component
{
    /// <summary>The current target's scene object, or none.</summary>
    public Transform? TryGetTarget() => null;
}
