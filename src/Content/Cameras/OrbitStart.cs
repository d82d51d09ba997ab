using Holdout.Engine;

namespace Holdout.Content.Cameras;

/// <summary>
/// Where an orbiting camera's circle starts each time it is shown. The results camera takes over from the view
/// through the soldier's eyes: from behind his left shoulder the blend is a short pull back with a small turn, and
/// the orbit then brings the camera round to his face. Started in front of him instead, the blend swung the view
/// half round through the props at his side before it found him.
/// </summary>
public sealed class OrbitStart : Component
{
    /// <summary>Degrees about the vertical, in the frame of the camera's offset (0 keeps the authored offset).</summary>
    public float Angle { get; init; }

    protected override void OnEnable()
    {
        VirtualCamera? camera = GetComponent<VirtualCamera>();
        if (camera != null) camera.Orbit.Angle = Quat.Wrap360(Angle);
    }
}
