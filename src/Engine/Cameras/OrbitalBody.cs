namespace Holdout.Engine;

/// <summary>
/// The turning part of an orbiting virtual camera: the angle around the follow target grows by the
/// horizontal input value times <see cref="MaxSpeed"/> degrees per second.
/// </summary>
public sealed class OrbitalBody
{
    /// <summary>−1..1, like a stick's horizontal axis; scripts set it to turn the camera on its own.</summary>
    public float HorizontalInputValue { get; set; }

    /// <summary>Degrees per second at an input value of 1.</summary>
    public float MaxSpeed { get; set; } = 300f;

    /// <summary>Current angle about the target's up axis, degrees, wrapped to [0, 360).</summary>
    public float Angle { get; set; }

    public void Advance(float dt) => Angle = Quat.Wrap360(Angle + HorizontalInputValue * MaxSpeed * dt);
}
