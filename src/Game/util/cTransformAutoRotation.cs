using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Spins its object about an axis of its own space by a fixed number of degrees every frame.</summary>
public class cTransformAutoRotation : Component
{
    public Vector3 m_Direction = new(0f, 1f, 0f);

    /// <summary>Degrees per frame, not per second: the spin follows the frame rate.</summary>
    public float m_AnimationSpeed = 1f;

    protected override void Update() => Transform.Rotate(m_Direction, m_AnimationSpeed);
}
