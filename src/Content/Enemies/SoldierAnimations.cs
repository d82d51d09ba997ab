/*
 * Builds the state machines and keyframed clips that move a soldier's rigid parts. Each of the two
 * properties calls Build on first use and then hands out the same controller, so a change to it
 * reaches all its users. Build declares the parameters, makes one state per clip and links the
 * states; from then on the parameter values steer the figure. Clips find parts through the path
 * constants, which must match the pivots made by SoldierRig, and they write the hip height as an
 * absolute value. No clip keys the gun: it rides on the torso, and the arms are posed to meet it.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Enemies;

/// <summary>
/// The clips and controller of every soldier rig (see <see cref="SoldierRig"/>): idle, run, strafe both ways,
/// melee attack with its hit event, take damage, fall, and three death poses picked by "DeathType". Limbs are
/// rigid parts, so every clip keys the local rotation of each part it moves.
/// </summary>
public static class SoldierAnimations
{
    /// <summary>
    /// The paths start below the object that holds the rig and name one pivot per step. Renaming or
    /// re-parenting a pivot in SoldierRig without changing these constants leaves the clips with no
    /// part to turn.
    /// </summary>
    public const string Hips = "Hips";
    public const string Torso = "Hips/Torso";
    public const string Head = "Hips/Torso/Head";
    public const string ArmL = "Hips/Torso/ArmL";
    public const string ArmR = "Hips/Torso/ArmR";
    public const string LegL = "Hips/LegL";
    public const string LegR = "Hips/LegR";
    /// <summary>
    /// A knee bends by rotating the shin, whose pivot sits at the lower end of the thigh.
    /// </summary>
    public const string KneeL = "Hips/LegL/ShinL";
    public const string KneeR = "Hips/LegR/ShinR";

    /// <summary>Rest height of the hips above the feet.</summary>
    public const float HipHeight = 0.95f;

    /// <summary>
    /// Euler angles in degrees. An unrotated arm hangs straight down, and a negative x swings it
    /// forward, so these two raise the hands to the gun in front of the chest. The left arm's extra
    /// z turn brings it across the body. Clips that start or end in the aiming pose reuse them,
    /// which keeps the blends between those clips small.
    /// </summary>
    private static readonly Vector3 AimR = new(-62f, 0f, 0f);
    private static readonly Vector3 AimL = new(-72f, 0f, 24f);

    private static AnimatorController? s_Standing;
    private static AnimatorController? s_Kneeling;

    /// <summary>Infantry, runners, paratroopers and shooters.</summary>
    public static AnimatorController Standing => s_Standing ??= Build("Soldier", kneeling: false);

    /// <summary>The rocket launcher crew: kneels with the tube on the shoulder.</summary>
    public static AnimatorController Kneeling => s_Kneeling ??= Build("RocketSoldier", kneeling: true);

    /// <summary>
    /// Both variants share the same graph and parameters. The kneeling flag changes just the clip
    /// in the Idle state and the keys of the damage clip, so code that drives one controller can
    /// drive the other.
    /// </summary>
    private static AnimatorController Build(string name, bool kneeling)
    {
        var c = new AnimatorController(name);
        // Names and types form the contract with the code that drives the animator, and the
        // transitions below repeat the same strings, so a rename must be made in both places.
        // Bools hold a lasting condition, triggers start a one-shot, and the two floats choose
        // between variants.
        c.AddParameter("Idle", AnimatorParameterType.Bool);
        c.AddParameter("RunType", AnimatorParameterType.Float);
        c.AddParameter("TakeDamage", AnimatorParameterType.Trigger);
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("Fall", AnimatorParameterType.Trigger);
        c.AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddParameter("DeathType", AnimatorParameterType.Float);

        // The state keeps the name Idle for the kneeling crew too, so the transitions below need
        // no second version.
        AnimatorState idle = c.AddState("Idle", kneeling ? KneelClip() : IdleClip());
        AnimatorState run = c.AddState("Run", RunClip());
        AnimatorState strafeLeft = c.AddState("StrafeLeft", StrafeClip("StrafeLeft", -1f));
        AnimatorState strafeRight = c.AddState("StrafeRight", StrafeClip("StrafeRight", 1f));
        AnimatorState attack = c.AddState("Attack", AttackClip());
        AnimatorState hurt = c.AddState("TakeDamage", TakeDamageClip(kneeling));
        AnimatorState fall = c.AddState("Fall", FallClip());
        // The vector is the final hip rotation: -84 about x tips the body onto its back, +84 onto
        // its face, and 86 about z onto its side. The last number is the hip height at which the
        // body comes to rest, set per pose.
        AnimatorState deadBack = c.AddState("DeadBack", DeathClip("DeadBack", new Vector3(-84f, 0f, 0f), 0.28f));
        AnimatorState deadFront = c.AddState("DeadFront", DeathClip("DeadFront", new Vector3(84f, 0f, 0f), 0.26f));
        AnimatorState deadSide = c.AddState("DeadSide", DeathClip("DeadSide", new Vector3(0f, 20f, 86f), 0.3f));
        c.DefaultState = idle;

        // Death wins over everything, then the one-shot reactions; the locomotion states follow the flags.
        c.AddAnyStateTransition(deadBack).When("Dead").When("DeathType", AnimatorConditionMode.Less, 0.25f).WithDuration(0.08f);
        // The three death conditions split DeathType into bands: 0 gives the back, 0.5 the front
        // and 1 the side. DeathType should therefore be set no later than Dead. The death states
        // have no outgoing transitions of their own.
        c.AddAnyStateTransition(deadFront).When("Dead").When("DeathType", AnimatorConditionMode.Greater, 0.25f).When("DeathType", AnimatorConditionMode.Less, 0.75f).WithDuration(0.08f);
        c.AddAnyStateTransition(deadSide).When("Dead").When("DeathType", AnimatorConditionMode.Greater, 0.75f).WithDuration(0.08f);
        c.AddAnyStateTransition(fall).When("Fall").WithDuration(0.1f);
        c.AddAnyStateTransition(attack).When("Attack").WithDuration(0.06f);
        c.AddAnyStateTransition(hurt).When("TakeDamage").WithDuration(0.04f);

        // Idle leads only to Run, so a strafe that starts from standing passes through Run first.
        idle.AddTransition(run).When("Idle", AnimatorConditionMode.IfNot).WithDuration(0.15f);
        run.AddTransition(idle).When("Idle").WithDuration(0.15f);
        // RunType is read as a signed direction: -1 strafes left, 1 strafes right, and 0 stays in
        // the plain run.
        run.AddTransition(strafeLeft).When("RunType", AnimatorConditionMode.Less, -0.5f).WithDuration(0.12f);
        run.AddTransition(strafeRight).When("RunType", AnimatorConditionMode.Greater, 0.5f).WithDuration(0.12f);
        strafeLeft.AddTransition(idle).When("Idle").WithDuration(0.15f);
        strafeRight.AddTransition(idle).When("Idle").WithDuration(0.15f);
        // Values between -0.5 and 0.5 match neither strafe condition, so a strafe carries on while
        // RunType crosses zero and flips only once it is clearly on the other side.
        strafeLeft.AddTransition(strafeRight).When("RunType", AnimatorConditionMode.Greater, 0.5f).WithDuration(0.12f);
        strafeRight.AddTransition(strafeLeft).When("RunType", AnimatorConditionMode.Less, -0.5f).WithDuration(0.12f);
        // The fall clip loops, so it plays on until Idle is false and the figure starts to run.
        fall.AddTransition(run).When("Idle", AnimatorConditionMode.IfNot).WithDuration(0.2f);

        // Attack and hurt play to the end of their clip, exit time 1 being its full length, and
        // the Idle flag at that moment decides where they return. The two conditions are
        // opposites, so one of them holds whatever the flag says.
        foreach (AnimatorState oneShot in new[] { attack, hurt })
        {
            oneShot.AddTransition(idle).AtExitTime(1f).When("Idle").WithDuration(0.12f);
            oneShot.AddTransition(run).AtExitTime(1f).When("Idle", AnimatorConditionMode.IfNot).WithDuration(0.12f);
        }
        return c;
    }

    /// <summary>
    /// A slow breathing loop of 1.6. As in the other looping clips, the first and last keys of a
    /// part are equal, so the loop closes without a jump.
    /// </summary>
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Idle", loop: true);
        // Two equal keys pin a part that stays still; without them this clip would say nothing
        // about its pose.
        clip.AddRotation(Hips, (0f, Vector3.Zero), (1.6f, Vector3.Zero));
        clip.AddRotation(Torso, (0f, new Vector3(2f, 0f, 0f)), (0.8f, new Vector3(5f, -4f, 0f)), (1.6f, new Vector3(2f, 0f, 0f)));
        // The head looks to one side and then the other at times that differ from the torso's
        // single sway at 0.8, so the two do not move in step.
        clip.AddRotation(Head, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 12f, 0f)), (1.1f, new Vector3(0f, -10f, 0f)), (1.6f, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, AimL), (0.8f, AimL + new Vector3(4f, 0f, 0f)), (1.6f, AimL));
        clip.AddRotation(ArmR, (0f, AimR), (0.8f, AimR + new Vector3(4f, 0f, 0f)), (1.6f, AimR));
        clip.AddRotation(LegL, (0f, new Vector3(0f, 0f, -3f)), (1.6f, new Vector3(0f, 0f, -3f)));
        clip.AddRotation(LegR, (0f, new Vector3(0f, 0f, 3f)), (1.6f, new Vector3(0f, 0f, 3f)));
        clip.AddRotation(KneeL, (0f, Vector3.Zero), (1.6f, Vector3.Zero));
        clip.AddRotation(KneeR, (0f, Vector3.Zero), (1.6f, Vector3.Zero));
        // The run and death clips move the hips up and down, so the standing height is written
        // here as well.
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, 1.6f, HipHeight));
        return clip;
    }

    /// <summary>
    /// Front thigh level with its shin upright, rear knee on the ground, and both arms raised to
    /// the tube.
    /// </summary>
    private static AnimationClip KneelClip()
    {
        var clip = new AnimationClip("Kneel", loop: true);
        var tubeArmR = new Vector3(-150f, 0f, -10f);
        var tubeArmL = new Vector3(-95f, 0f, 30f);
        clip.AddRotation(Hips, (0f, Vector3.Zero), (2f, Vector3.Zero));
        clip.AddRotation(Torso, (0f, new Vector3(8f, 0f, 0f)), (1f, new Vector3(10f, 2f, 0f)), (2f, new Vector3(8f, 0f, 0f)));
        clip.AddRotation(Head, (0f, new Vector3(4f, 0f, 0f)), (2f, new Vector3(4f, 0f, 0f)));
        clip.AddRotation(ArmL, (0f, tubeArmL), (2f, tubeArmL));
        clip.AddRotation(ArmR, (0f, tubeArmR), (2f, tubeArmR));
        // The left thigh swings 85 forward and the knee bends 85 back, which cancel out and leave
        // the shin vertical with the foot flat.
        clip.AddRotation(LegL, (0f, new Vector3(-85f, 0f, 0f)), (2f, new Vector3(-85f, 0f, 0f)));
        clip.AddRotation(LegR, (0f, new Vector3(5f, 0f, 0f)), (2f, new Vector3(5f, 0f, 0f)));
        clip.AddRotation(KneeL, (0f, new Vector3(85f, 0f, 0f)), (2f, new Vector3(85f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, new Vector3(90f, 0f, 0f)), (2f, new Vector3(90f, 0f, 0f)));
        // With the hips at 0.52 the right leg pivot is at 0.44, and the 0.45 long thigh below it
        // just reaches the ground with its knee. Changing either leg length in SoldierRig means
        // changing this height.
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, 2f, 0.52f));
        return clip;
    }

    private static AnimationClip RunClip() => RunCycle("Run", 0.56f, AimL, AimR);

    /// <summary>
    /// The soldier rig's run: hips and torso counter-swing, legs and knees stride, the hips bob twice a cycle.
    /// Shared by every figure on the rig; callers choose the name, the cycle time and how the arms hold the weapon.
    /// </summary>
    public static AnimationClip RunCycle(string name, float period, Vector3 armL, Vector3 armR)
    {
        // Key times are fractions of the period, so it must be above zero. A shorter period speeds
        // up the steps without changing the poses.
        float T = period;
        var clip = new AnimationClip(name, loop: true);
        clip.AddRotation(Hips, (0f, new Vector3(0f, 6f, 0f)), (T / 2f, new Vector3(0f, -6f, 0f)), (T, new Vector3(0f, 6f, 0f)));
        clip.AddRotation(Torso, (0f, new Vector3(14f, -6f, 0f)), (T / 2f, new Vector3(14f, 6f, 0f)), (T, new Vector3(14f, -6f, 0f)));
        // Tilting the head back by 10 takes up most of the torso's 14 forward lean, so the soldier
        // looks ahead and not at the ground.
        clip.AddRotation(Head, (0f, new Vector3(-10f, 0f, 0f)), (T, new Vector3(-10f, 0f, 0f)));
        // The arms take turns at the 10 degree swing, the left at the start and the right at half
        // time, on top of whatever hold the caller passes in.
        clip.AddRotation(ArmL, (0f, armL + new Vector3(10f, 0f, 0f)), (T / 2f, armL), (T, armL + new Vector3(10f, 0f, 0f)));
        clip.AddRotation(ArmR, (0f, armR), (T / 2f, armR + new Vector3(10f, 0f, 0f)), (T, armR));
        // The right leg has the left leg's keys half a cycle later, and the same goes for the
        // knees: the left folds to 70 at a quarter, the right at three quarters. Edit them in
        // pairs to keep the gait even.
        clip.AddRotation(LegL, (0f, new Vector3(-40f, 0f, 0f)), (T / 2f, new Vector3(34f, 0f, 0f)), (T, new Vector3(-40f, 0f, 0f)));
        clip.AddRotation(LegR, (0f, new Vector3(34f, 0f, 0f)), (T / 2f, new Vector3(-40f, 0f, 0f)), (T, new Vector3(34f, 0f, 0f)));
        clip.AddRotation(KneeL, (0f, new Vector3(20f, 0f, 0f)), (T / 4f, new Vector3(70f, 0f, 0f)), (T / 2f, new Vector3(10f, 0f, 0f)), (T, new Vector3(20f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, new Vector3(10f, 0f, 0f)), (T / 2f, new Vector3(20f, 0f, 0f)), (3f * T / 4f, new Vector3(70f, 0f, 0f)), (T, new Vector3(10f, 0f, 0f)));
        // The hips are lowest, at 0.89, when the legs are spread widest at 0 and T / 2, and
        // highest, at 0.99, in between as the legs pass each other.
        clip.AddCurve(Hips, AnimatedProperty.PositionY, AnimationClip.Smooth(
            new Keyframe(0f, HipHeight - 0.06f), new Keyframe(T / 4f, HipHeight + 0.04f), new Keyframe(T / 2f, HipHeight - 0.06f),
            new Keyframe(3f * T / 4f, HipHeight + 0.04f), new Keyframe(T, HipHeight - 0.06f)));
        return clip;
    }

    /// <summary>Side steps while facing the player, gun levelled: the shooters' crossing.</summary>
    private static AnimationClip StrafeClip(string name, float side)
    {
        const float T = 0.5f;
        var clip = new AnimationClip(name, loop: true);
        // Side is -1 or 1 and mirrors only the lean. The torso tilts back against the hips, 4 and
        // -6 for side 1, so the upper body stays within about 2 degrees of upright.
        clip.AddRotation(Hips, (0f, new Vector3(0f, 0f, 4f * side)), (T, new Vector3(0f, 0f, 4f * side)));
        clip.AddRotation(Torso, (0f, new Vector3(4f, 0f, -6f * side)), (T, new Vector3(4f, 0f, -6f * side)));
        clip.AddRotation(Head, (0f, Vector3.Zero), (T, Vector3.Zero));
        // The arms are held nearly level here instead of in the lower aiming pose.
        clip.AddRotation(ArmL, (0f, new Vector3(-86f, 0f, 20f)), (T, new Vector3(-86f, 0f, 20f)));
        clip.AddRotation(ArmR, (0f, new Vector3(-84f, 0f, 0f)), (T, new Vector3(-84f, 0f, 0f)));
        // The leg keys do not depend on side, so both strafes share the same stepping motion.
        clip.AddRotation(LegL, (0f, new Vector3(0f, 0f, -28f)), (T / 2f, new Vector3(0f, 0f, 10f)), (T, new Vector3(0f, 0f, -28f)));
        clip.AddRotation(LegR, (0f, new Vector3(0f, 0f, -10f)), (T / 2f, new Vector3(0f, 0f, 28f)), (T, new Vector3(0f, 0f, -10f)));
        clip.AddRotation(KneeL, (0f, new Vector3(15f, 0f, 0f)), (T, new Vector3(15f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, new Vector3(15f, 0f, 0f)), (T, new Vector3(15f, 0f, 0f)));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, AnimationClip.Smooth(
            new Keyframe(0f, HipHeight - 0.05f), new Keyframe(T / 2f, HipHeight), new Keyframe(T, HipHeight - 0.05f)));
        return clip;
    }

    /// <summary>A two-handed blow; the hit lands on the "MeleeAttack" event at the bottom of the swing.</summary>
    private static AnimationClip AttackClip()
    {
        // Three phases: wind-up until 0.28, strike until 0.44, then recovery until 0.7. Arms and
        // torso share these times, so they have to be moved together.
        const float T = 0.7f;
        var clip = new AnimationClip("Attack");
        clip.AddRotation(Hips, (0f, Vector3.Zero), (T, Vector3.Zero));
        clip.AddRotation(Torso, (0f, new Vector3(0f, 0f, 0f)), (0.28f, new Vector3(-22f, 18f, 0f)), (0.44f, new Vector3(34f, -10f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(Head, (0f, Vector3.Zero), (0.44f, new Vector3(-20f, 0f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, AimL), (0.28f, new Vector3(-160f, 0f, 10f)), (0.44f, new Vector3(-30f, 0f, 10f)), (T, AimL));
        clip.AddRotation(ArmR, (0f, AimR), (0.28f, new Vector3(-165f, 0f, -10f)), (0.44f, new Vector3(-25f, 0f, -10f)), (T, AimR));
        clip.AddRotation(LegL, (0f, Vector3.Zero), (0.44f, new Vector3(-25f, 0f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(LegR, (0f, Vector3.Zero), (0.44f, new Vector3(15f, 0f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(KneeL, (0f, Vector3.Zero), (0.44f, new Vector3(25f, 0f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(KneeR, (0f, Vector3.Zero), (T, Vector3.Zero));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight));
        // Events are placed by fraction of the clip, not by time: 0.44 / 0.7 is about 0.63. It
        // must follow the 0.44 keys if the strike is retimed, or the hit would no longer match the
        // swing.
        clip.AddEvent(0.44f / T, "MeleeAttack");
        return clip;
    }

    private static AnimationClip TakeDamageClip(bool kneeling)
    {
        const float T = 0.3f;
        var clip = new AnimationClip("TakeDamage");
        // The jolt peaks at 0.08 and takes the remaining 0.22 to settle, so a hit reads as a sharp
        // knock.
        clip.AddRotation(Torso, (0f, Vector3.Zero), (0.08f, new Vector3(-22f, 8f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(Head, (0f, Vector3.Zero), (0.08f, new Vector3(-24f, -6f, 0f)), (T, Vector3.Zero));
        clip.AddRotation(ArmL, (0f, AimL), (0.08f, AimL + new Vector3(30f, 0f, 20f)), (T, AimL));
        clip.AddRotation(ArmR, (0f, AimR), (0.08f, AimR + new Vector3(30f, 0f, -20f)), (T, AimR));
        // Straight legs and full hip height would make a kneeling soldier stand up at each hit, so
        // those keys are left out for it.
        if (!kneeling)
        {
            clip.AddRotation(LegL, (0f, Vector3.Zero), (T, Vector3.Zero));
            clip.AddRotation(LegR, (0f, Vector3.Zero), (T, Vector3.Zero));
            clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight));
        }
        return clip;
    }

    /// <summary>The paratrooper whose chute was shot away: limbs thrown up and kicking.</summary>
    private static AnimationClip FallClip()
    {
        const float T = 0.5f;
        var clip = new AnimationClip("Fall", loop: true);
        clip.AddRotation(Hips, (0f, new Vector3(-20f, 0f, 0f)), (T, new Vector3(-20f, 0f, 0f)));
        clip.AddRotation(Torso, (0f, new Vector3(-10f, 0f, 6f)), (T / 2f, new Vector3(-10f, 0f, -6f)), (T, new Vector3(-10f, 0f, 6f)));
        clip.AddRotation(Head, (0f, new Vector3(-30f, 0f, 0f)), (T, new Vector3(-30f, 0f, 0f)));
        // The arms swap poses at half time, mirrored in z, and the legs swap likewise, which gives
        // the flailing look from only two poses.
        clip.AddRotation(ArmL, (0f, new Vector3(-170f, 0f, 40f)), (T / 2f, new Vector3(-140f, 0f, 70f)), (T, new Vector3(-170f, 0f, 40f)));
        clip.AddRotation(ArmR, (0f, new Vector3(-140f, 0f, -70f)), (T / 2f, new Vector3(-170f, 0f, -40f)), (T, new Vector3(-140f, 0f, -70f)));
        clip.AddRotation(LegL, (0f, new Vector3(-50f, 0f, 0f)), (T / 2f, new Vector3(10f, 0f, 0f)), (T, new Vector3(-50f, 0f, 0f)));
        clip.AddRotation(LegR, (0f, new Vector3(10f, 0f, 0f)), (T / 2f, new Vector3(-50f, 0f, 0f)), (T, new Vector3(10f, 0f, 0f)));
        clip.AddRotation(KneeL, (0f, new Vector3(60f, 0f, 0f)), (T, new Vector3(60f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, new Vector3(40f, 0f, 0f)), (T, new Vector3(40f, 0f, 0f)));
        clip.AddCurve(Hips, AnimatedProperty.PositionY, Curve.Constant(0f, T, HipHeight));
        return clip;
    }

    /// <summary>The body pivots about the hips onto the ground and stays there.</summary>
    private static AnimationClip DeathClip(string name, Vector3 fallen, float restingHipHeight)
    {
        const float T = 0.55f;
        var clip = new AnimationClip(name);
        // Hips are the root of the body, so turning them carries all the other parts along. For
        // -84 the keys run through -46.2 at 0.25 and -84 at 0.55, rebound to about -80.6 at 0.65
        // and settle at 0.8.
        Vector3 halfway = fallen * 0.55f;
        clip.AddRotation(Hips, (0f, Vector3.Zero), (0.25f, halfway), (T, fallen), (T + 0.1f, fallen * 0.96f), (T + 0.25f, fallen));
        // The limbs go limp in one move that ends as the body lands; only the hips take part in
        // the rebound.
        clip.AddRotation(Torso, (0f, Vector3.Zero), (T, new Vector3(-8f, 0f, 0f)));
        clip.AddRotation(Head, (0f, Vector3.Zero), (T, new Vector3(-25f, 30f, 0f)));
        clip.AddRotation(ArmL, (0f, AimL), (T, new Vector3(-150f, 0f, 60f)));
        clip.AddRotation(ArmR, (0f, AimR), (T, new Vector3(-120f, 0f, -70f)));
        clip.AddRotation(LegL, (0f, Vector3.Zero), (T, new Vector3(-20f, 0f, -12f)));
        clip.AddRotation(LegR, (0f, Vector3.Zero), (T, new Vector3(10f, 0f, 14f)));
        clip.AddRotation(KneeL, (0f, Vector3.Zero), (T, new Vector3(40f, 0f, 0f)));
        clip.AddRotation(KneeR, (0f, Vector3.Zero), (T, new Vector3(5f, 0f, 0f)));
        // Uses the same key times as the hip rotation, so the 0.05 bounce coincides with the
        // rebound. Starting from 0.95, the height passes about 0.71 on the way down.
        clip.AddCurve(Hips, AnimatedProperty.PositionY, AnimationClip.Smooth(
            new Keyframe(0f, HipHeight), new Keyframe(0.25f, HipHeight * 0.75f), new Keyframe(T, restingHipHeight),
            new Keyframe(T + 0.1f, restingHipHeight + 0.05f), new Keyframe(T + 0.25f, restingHipHeight)));
        return clip;
    }
}
