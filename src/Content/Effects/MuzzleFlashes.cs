using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Effects;

/// <summary>Flashes at the muzzles of enemy weapons: a few short-lived bright particles thrown forward per shot.</summary>
public static class MuzzleFlashes
{
    public static ParticleEmitter Rifle(Transform muzzle) => Flash(muzzle, new FloatRange(0.35f, 0.55f), new Color(1f, 0.75f, 0.3f));

    public static ParticleEmitter Rocket(Transform muzzle) => Flash(muzzle, new FloatRange(0.6f, 1f), new Color(1f, 0.6f, 0.25f));

    public static ParticleEmitter Cannon(Transform muzzle) => Flash(muzzle, new FloatRange(1.1f, 1.8f), new Color(1f, 0.7f, 0.3f));

    private static ParticleEmitter Flash(Transform muzzle, FloatRange size, Color color)
    {
        var go = new GameObject("MuzzleFlash", muzzle);
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = 12;
        e.PlayOnEnable = false;
        e.Looping = false;
        e.StartColor = color;
        e.StartSize = size;
        e.StartSpeed = new FloatRange(1f, 4f);
        e.StartLifetime = new FloatRange(0.05f, 0.09f);
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 18f;
        e.ShapeRadius = 0.05f;
        e.BlendMode = RenderMode.Additive;
        e.Look = ParticleLook.SoftDisc;
        e.ColorOverLifetime = Gradient.FadeOut(Color.White);
        e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
        go.Transform.LocalPosition = Vector3.Zero;
        // The particle buffer is made at the first emission: make it now, not at the first shot of a fight.
        e.Emit(1);
        e.Clear();
        return e;
    }
}
