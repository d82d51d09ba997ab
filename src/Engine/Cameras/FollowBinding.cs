namespace Holdout.Engine;

/// <summary>The frame the follow offset is measured in.</summary>
public enum FollowBinding
{
    /// <summary>The target's own axes: the camera turns with the target.</summary>
    LockToTarget,
    /// <summary>The target's yaw only: the camera swings round with it but stays level.</summary>
    LockToTargetYaw,
    /// <summary>World axes: the camera keeps its direction whatever the target does.</summary>
    WorldSpace,
}
