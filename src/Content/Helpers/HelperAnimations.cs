using System.Numerics;
using Holdout.Content.Enemies;
using Holdout.Engine;
using static Holdout.Content.Enemies.SoldierAnimations;

namespace Holdout.Content.Helpers;

/// <summary>
/// The helpers' controller on the shared soldier rig: a run for the walk in ("Idle" off), an aiming stance
/// ("Idle" on), a recoil on "Shoot" and an overarm throw on "Grenade" whose release calls "ThrowGrenade".
/// The anti-air helper holds its tube on the shoulder, the others a rifle at the hip line.
/// </summary>
public static class HelperAnimations
{
    public const string ThrowEvent = "ThrowGrenade";
    /// <summary>Share of the throw at which the grenade leaves the hand.</summary>
    public const float ThrowRelease = 0.55f;

    private static readonly Vector3 RifleArmR = new(-62f, 0f, 0f);
    private static readonly Vector3 RifleArmL = new(-72f, 0f, 24f);
    private static readonly Vector3 TubeArmR = new(-150f, 0f, -10f);
    private static readonly Vector3 TubeArmL = new(-95f, 0f, 30f);

    private static AnimatorController? s_Rifle;
    private static AnimatorController? s_Tube;

    public static AnimatorController Rifle => s_Rifle ??= Build("HelperRifle", RifleArmL, RifleArmR);

    public static AnimatorController Tube => s_Tube ??= Build("HelperTube", TubeArmL, TubeArmR);

    private static AnimatorController Build(string name, Vector3 armL, Vector3 armR)
    {
        var c = new AnimatorController(name);
        c.AddParameter("Idle", AnimatorParameterType.Bool);
        c.AddParameter("Shoot", AnimatorParameterType.Trigger);
        c.AddParameter("Grenade", AnimatorParameterType.Trigger);

        AnimatorState run = c.AddState("Run", RunClip(armL, armR));
        AnimatorState aim = c.AddState("Aim", AimClip(armL, armR));
        AnimatorState shoot = c.AddState("Shoot", ShootClip(armL, armR));
        AnimatorState throwing = c.AddState("Throw", ThrowClip(armR));
        c.DefaultState = run;

        c.AddAnyStateTransition(throwing).When("Grenade").WithDuration(0.08f);
        c.AddAnyStateTransition(shoot).When("Shoot").WithDuration(0.04f);
        run.AddTransition(aim).When("Idle").WithDuration(0.2f);
        aim.AddTransition(run).When("Idle", AnimatorConditionMode.IfNot).WithDuration(0.2f);
        shoot.AddTransition(aim).AtExitTime(1f).WithDuration(0.1f);
        throwing.AddTransition(aim).AtExitTime(1f).WithDuration(0.15f);
        return c;
    }

    private static AnimationClip AimClip(Vector3 armL, Vector3 armR)
    {
        const float T = 2f;
        var clip = new AnimationClip("HelperAim", loop: true);
        clip.AddRotation(Hips, (0f, Vector3.Zero), (T, Vector3.Zero));
        clip.AddRotation(Torso, (0f, new Vector3(4f, 0f, 0f)), (T / 2f, new Vector3(6f, 3f, 0f)), (T, new Vector3(4f, 0f, 0f)));
        clip.AddRotation(Head, (0f, Vector3.Zero), (T, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, armL), (T / 2f, armL + new Vector3(3f, 0f, 0f)), (T, armL));
        clip.AddRotation(ArmR, (0f, armR), (T / 2f, armR + new Vector3(3f, 0f, 0f)), (T, armR));
        // Feet apart, front knee bent: a firing stance rather than a parade rest.
        clip.AddRotation(LegL, (0f, new Vector3(-14f, 0f, -6f)), (T, new Vector3(-14f, 0f, -6f)));
        clip.AddRotation(LegR, (0f, new Vector3(12f, 0f, 6f)), (T, new Vector3(12f, 0f, 6f)));
        clip.AddRotation(KneeL, (0f, new Vector3(18f, 0f, 0f)), (T, new Vector3(18f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, new Vector3(4f, 0f, 0f)), (T, new Vector3(4f, 0f, 0f)));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight - 0.05f));
        return clip;
    }

    private static AnimationClip RunClip(Vector3 armL, Vector3 armR) => RunCycle("HelperRun", 0.5f, armL, armR);

    /// <summary>A short kick of the shoulders and head; the arms stay on the weapon.</summary>
    private static AnimationClip ShootClip(Vector3 armL, Vector3 armR)
    {
        const float T = 0.3f;
        var clip = new AnimationClip("HelperShoot");
        clip.AddRotation(Torso, (0f, new Vector3(4f, 0f, 0f)), (0.05f, new Vector3(-8f, 0f, 0f)), (T, new Vector3(4f, 0f, 0f)));
        clip.AddRotation(Head, (0f, Vector3.Zero), (0.05f, new Vector3(-6f, 0f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, armL), (0.05f, armL + new Vector3(-8f, 0f, 0f)), (T, armL));
        clip.AddRotation(ArmR, (0f, armR), (0.05f, armR + new Vector3(-8f, 0f, 0f)), (T, armR));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight - 0.05f));
        return clip;
    }

    /// <summary>The left arm winds back and comes over the top; the grenade leaves on the way forward.</summary>
    private static AnimationClip ThrowClip(Vector3 armR)
    {
        const float T = 0.9f;
        var clip = new AnimationClip("HelperThrow");
        clip.AddRotation(Torso, (0f, Vector3.Zero), (0.35f, new Vector3(-16f, 30f, 0f)), (0.55f, new Vector3(20f, -20f, 0f)), (T, new Vector3(4f, 0f, 0f)));
        clip.AddRotation(Head, (0f, Vector3.Zero), (0.35f, new Vector3(-10f, -20f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, new Vector3(-40f, 0f, 20f)), (0.35f, new Vector3(-200f, 0f, 10f)), (0.55f, new Vector3(-110f, 0f, 0f)), (T, new Vector3(-40f, 0f, 20f)));
        clip.AddRotation(ArmR, (0f, armR), (0.35f, armR + new Vector3(30f, 0f, 0f)), (T, armR));
        clip.AddRotation(LegL, (0f, new Vector3(-14f, 0f, -6f)), (0.55f, new Vector3(-30f, 0f, -6f)), (T, new Vector3(-14f, 0f, -6f)));
        clip.AddRotation(LegR, (0f, new Vector3(12f, 0f, 6f)), (0.55f, new Vector3(22f, 0f, 6f)), (T, new Vector3(12f, 0f, 6f)));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight - 0.05f));
        clip.AddEvent(ThrowRelease, ThrowEvent);
        return clip;
    }
}
