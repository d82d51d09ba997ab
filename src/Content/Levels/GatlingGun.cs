using System.Numerics;
using Holdout.Content.Effects;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>
/// The player's gatling gun, hung under the stage's pitch pivot so it follows the aim: a receiver that
/// shakes while firing, a six-barrel cluster that spins, the muzzle the bullets leave from, and the flash,
/// shell and smoke emitters.
/// </summary>
public static class GatlingGun
{
    private static readonly Color Gunmetal = new(0.20f, 0.22f, 0.24f);
    private static readonly Color Steel = new(0.42f, 0.44f, 0.46f);
    private static readonly Color Olive = new(0.34f, 0.40f, 0.24f);
    private static readonly Color Grip = new(0.16f, 0.13f, 0.11f);
    private static readonly Color Brass = new(0.86f, 0.66f, 0.28f);

    /// <summary>Where the gun sits below and right of the eye, so the aim line stays clear.</summary>
    private static readonly Vector3 GunOffset = new(0.3f, -0.4f, 1.3f);
    /// <summary>The model is drawn at this size: big enough to feel, small enough to leave the lanes in view.</summary>
    private const float GunScale = 0.6f;
    private static readonly Vector3 BodyRest = Vector3.Zero;
    private const float BarrelLength = 1.15f;
    private const float SpinDegreesPerSecond = 1080f;

    public static cStage.sPlayerWeapon Build(Transform pitchPivot, Material material)
    {
        var gun = new GameObject("Gatling", pitchPivot);
        gun.Transform.LocalPosition = GunOffset;
        gun.Transform.LocalScale = new Vector3(GunScale);

        var body = new GameObject("Body", gun.Transform);
        body.Transform.LocalPosition = BodyRest;
        var k = new PropKit(7);
        k.Box(new Vector3(0f, 0f, -0.1f), new Vector3(0.34f, 0.3f, 0.62f), Olive);
        k.Box(new Vector3(0f, 0.17f, -0.05f), new Vector3(0.22f, 0.06f, 0.45f), Gunmetal);
        k.Box(new Vector3(0.26f, -0.06f, -0.05f), new Vector3(0.2f, 0.24f, 0.34f), Olive);
        k.Box(new Vector3(0.26f, 0.07f, -0.05f), new Vector3(0.21f, 0.03f, 0.35f), Brass);
        k.Box(new Vector3(-0.12f, -0.2f, -0.32f), new Vector3(0.07f, 0.22f, 0.09f), Grip, 0f, -15f);
        k.Box(new Vector3(0.12f, -0.2f, -0.32f), new Vector3(0.07f, 0.22f, 0.09f), Grip, 0f, -15f);
        k.Cylinder(new Vector3(0f, 0.02f, 0.18f), 0.13f, 0.12f, Gunmetal, 90f);
        k.Bake(body.Transform, "Receiver", material);

        var holder = new GameObject("Barrels", body.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.28f);
        var b = new PropKit(8);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var offset = new Vector3(MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f, 0f);
            b.Cylinder(offset, 0.028f, BarrelLength, i == 0 ? Steel : Gunmetal, 90f);
        }
        b.Cylinder(new Vector3(0f, 0f, 0.35f), 0.11f, 0.05f, Steel, 90f);
        b.Cylinder(new Vector3(0f, 0f, BarrelLength - 0.08f), 0.11f, 0.06f, Steel, 90f);
        b.Cylinder(Vector3.Zero, 0.035f, BarrelLength, Grip, 90f);
        b.Bake(holder.Transform, "BarrelCluster", material);

        var muzzle = new GameObject("Muzzle", body.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.28f + BarrelLength + 0.05f);

        ParticleEmitter flash = new GameObject("MuzzleFlash", muzzle.Transform).AddComponent(new ParticleEmitter
        {
            PlayOnEnable = false,
            MaxParticles = 16,
            StartLifetime = new FloatRange(0.04f, 0.07f),
            StartSpeed = new FloatRange(0f, 0.5f),
            // Metres, not scaled with the model: two to three times the barrels' width, so it shows round the
            // barrels' ends without washing out the lanes beyond them.
            StartSize = new FloatRange(0.28f, 0.38f),
            StartColor = new Color(1f, 0.78f, 0.35f),
            Shape = EmitterShape.Point,
            Look = ParticleLook.SoftDisc,
            BlendMode = RenderMode.Additive,
            Space = SimulationSpace.Local,
        });

        var shellPort = new GameObject("ShellPort", body.Transform);
        shellPort.Transform.LocalPosition = new Vector3(0.2f, 0.05f, 0.05f);
        shellPort.Transform.LocalRotation = Quat.Euler(-35f, 80f, 0f);
        ParticleEmitter shells = Particles.Casings(shellPort, Brass);

        ParticleEmitter smoke = new GameObject("Smoke", muzzle.Transform).AddComponent(new ParticleEmitter
        {
            PlayOnEnable = false,
            MaxParticles = 40,
            StartLifetime = new FloatRange(0.8f, 1.2f),
            StartSpeed = new FloatRange(0.2f, 0.5f),
            StartSize = new FloatRange(0.15f, 0.3f),
            SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f),
            StartColor = new Color(0.75f, 0.75f, 0.75f, 0.45f),
            GravityModifier = -0.05f,
            Shape = EmitterShape.Sphere,
            ShapeRadius = 0.05f,
            Look = ParticleLook.SoftDisc,
            BlendMode = RenderMode.Transparent,
        });

        // Added last, so it finds every part of the model.
        gun.AddComponent(new FirstPersonOnly { m_Eye = pitchPivot });

        return new cStage.sPlayerWeapon
        {
            Weapon = ePlayerWeapon.GATLING,
            WeaponObjects = new[] { gun },
            BulletSpawn = muzzle.Transform,
            RotateObjects = new[] { holder.Transform },
            Rotations = new[] { new Vector3(0f, 0f, SpinDegreesPerSecond) },
            ShakeObjects = new[] { body.Transform },
            ShakeOriginPosition = new[] { BodyRest },
            ShakeAmplitude = new[] { new Vector3(0.012f, 0.012f, -0.035f) },
            ShakeFrequency = new[] { 24f },
            m_MuzzleFlashFX = new[] { flash },
            m_BulletShellFX = shells,
            m_GunSmokeFX = smoke,
        };
    }
}
