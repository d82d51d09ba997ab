using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the anchor the first stage's aim pivots ride on.</summary>
public class cPlayerHelicopter : Component
{
    public Transform m_CameraTargetAnchor = null!;
}
