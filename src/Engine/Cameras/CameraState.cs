using System.Numerics;

namespace Holdout.Engine;

/// <summary>Where a camera is, which way it looks and how wide: what a virtual camera asks of the real one.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        Quaternion rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t));
        // Between two level views the shortest turn tilts the horizon on the way (swinging from a shot that looks
        // back down at the soldier to his own eyes rolled the picture by 20 degrees): keep the blend level.
        if (IsLevel(a.Rotation) && IsLevel(b.Rotation))
        {
            Vector3 forward = Vector3.Transform(Vec.Forward, rotation);
            if (MathF.Abs(forward.Y) < 0.99f) rotation = Quat.LookRotation(forward, Vec.Up);
        }
        return new CameraState(Vector3.Lerp(a.Position, b.Position, t), rotation, a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }

    /// <summary>No roll: the view's right-hand side lies flat.</summary>
    private static bool IsLevel(Quaternion rotation) => MathF.Abs(Vector3.Transform(Vec.Right, rotation).Y) < 1e-3f;
}
