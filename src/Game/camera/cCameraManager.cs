using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built.</summary>
public class cCameraManager : Component
{
}
