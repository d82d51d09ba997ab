using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// The soldier's moves on his rigid parts: standing with the arms forward, a running stride, a fall on death
/// and a cheer when the level is won. The parameters are the ones the player sets.
/// </summary>
public static class SoldierAnimation
{
    public const string Running = "Running";
    public const string Crouching = "Crouching";
    public const string StageTransition = "StageTransition";
    public const string Death = "Death";
    public const string LevelComplete = "LevelComplete";

    /// <summary>
    /// Arms at the sides, a little forward: held higher they would hang in front of the shooting view, which
    /// looks from the soldier's eyes.
    /// </summary>
    public const float ArmsForward = -12f;

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Soldier");
        controller.AddParameter(Running, AnimatorParameterType.Bool);
        controller.AddParameter(Crouching, AnimatorParameterType.Bool);
        controller.AddParameter(StageTransition, AnimatorParameterType.Bool);
        controller.AddParameter(Death, AnimatorParameterType.Trigger);
        controller.AddParameter(LevelComplete, AnimatorParameterType.Trigger);

        AnimationClip idle = Poses("Idle", (0f, 0f, ArmsForward, ArmsForward), (1f, 0f, ArmsForward, ArmsForward));
        AnimationClip run = Poses("Run",
            (0f, 35f, -20f, -70f), (0.2f, 0f, -45f, -45f), (0.4f, -35f, -70f, -20f), (0.6f, 0f, -45f, -45f), (0.8f, 35f, -20f, -70f));

        var death = new AnimationClip("Death")
            .AddRotation("", (0f, Vector3.Zero), (0.35f, new Vector3(-60f, 0f, 0f)), (0.6f, new Vector3(-88f, 0f, 0f)));
        var cheer = new AnimationClip("Cheer", loop: true)
            .AddRotation("ShoulderL", (0f, new Vector3(-170f, 0f, 10f)), (0.4f, new Vector3(-150f, 0f, 25f)), (0.8f, new Vector3(-170f, 0f, 10f)))
            .AddRotation("ShoulderR", (0f, new Vector3(-150f, 0f, -25f)), (0.4f, new Vector3(-170f, 0f, -10f)), (0.8f, new Vector3(-150f, 0f, -25f)))
            .AddRotation("HipL", (0f, Vector3.Zero), (0.8f, Vector3.Zero))
            .AddRotation("HipR", (0f, Vector3.Zero), (0.8f, Vector3.Zero));

        AnimatorState idleState = controller.AddState("Idle", idle);
        AnimatorState runState = controller.AddState("Run", run);
        AnimatorState deathState = controller.AddState("Death", death);
        AnimatorState cheerState = controller.AddState("Cheer", cheer);
        controller.DefaultState = idleState;
        idleState.AddTransition(runState).When(Running).WithDuration(0.15f);
        runState.AddTransition(idleState).When(Running, AnimatorConditionMode.IfNot).WithDuration(0.15f);
        controller.AddAnyStateTransition(deathState).When(Death).WithDuration(0.1f);
        controller.AddAnyStateTransition(cheerState).When(LevelComplete).WithDuration(0.2f);
        return controller;
    }

    /// <summary>A looping clip of poses: (time, leg swing, left arm, right arm) in degrees; the legs swing opposite.</summary>
    private static AnimationClip Poses(string name, params (float Time, float Leg, float ArmL, float ArmR)[] poses)
    {
        var hipL = new Keyframe[poses.Length];
        var hipR = new Keyframe[poses.Length];
        var armL = new Keyframe[poses.Length];
        var armR = new Keyframe[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            hipL[i] = new Keyframe(poses[i].Time, poses[i].Leg);
            hipR[i] = new Keyframe(poses[i].Time, -poses[i].Leg);
            armL[i] = new Keyframe(poses[i].Time, poses[i].ArmL);
            armR[i] = new Keyframe(poses[i].Time, poses[i].ArmR);
        }
        float end = poses[^1].Time;
        // The body stands upright in these poses (a fall leaves it lying until the next level rebinds).
        return new AnimationClip(name, loop: true)
            .AddRotation("", (0f, Vector3.Zero), (end, Vector3.Zero))
            .AddCurve("HipL", AnimatedProperty.RotationX, AnimationClip.Smooth(hipL))
            .AddCurve("HipR", AnimatedProperty.RotationX, AnimationClip.Smooth(hipR))
            .AddCurve("ShoulderL", AnimatedProperty.RotationX, AnimationClip.Smooth(armL))
            .AddCurve("ShoulderR", AnimatedProperty.RotationX, AnimationClip.Smooth(armR));
    }
}
