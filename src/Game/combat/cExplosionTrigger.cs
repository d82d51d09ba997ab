using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the player's hit names it as a cause of death.</summary>
public class cExplosionTrigger : Component
{
}
