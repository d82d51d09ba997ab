using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>Turns its object at a steady rate (rotors, fans): scenery motion with no game meaning.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond;

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
