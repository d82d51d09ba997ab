/*
 * Guards against garbage in the frame loop by comparing the thread's allocated byte count before
 * and after the measured work. Setup stays outside the measured span, and the per-frame test also
 * runs a warm-up first. The counter covers only the current thread, so work moved to another
 * thread would go unnoticed.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Rendering;

public sealed class RenderAllocationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_first_burst_of_an_emitter_allocates_nothing()
    {
        ParticleEmitter e = new GameObject("Muzzle").AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        // The cap is set before the baseline is read, so buffer space for it must be ready before
        // the first Emit.
        e.MaxParticles = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Emit(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void Particles_trails_cameras_and_input_allocate_nothing_per_frame()
    {
        InputState.Of(m_Host.World).Source = new ScriptedInput().Touch(0, 10f, 10f);
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        var target = new GameObject("Target");
        // One camera orbits and the other follows, so both body modes are set up, with damping,
        // noise and orbit input.
        for (int i = 0; i < 2; i++)
        {
            VirtualCamera v = new GameObject("V" + i).AddComponent<VirtualCamera>();
            v.Follow = target.Transform;
            v.LookAt = target.Transform;
            v.Body = i == 0 ? CameraBody.Orbital : CameraBody.Follow;
            v.FollowOffset = new Vector3(0f, 3f, -5f);
            v.FollowDamping = 0.3f;
            v.Noise.AmplitudeGain = 1f;
            v.Orbit.HorizontalInputValue = 0.1f;
        }
        for (int i = 0; i < 3; i++)
        {
            ParticleEmitter e = new GameObject("Smoke" + i, target.Transform).AddComponent<ParticleEmitter>();
            e.Looping = true;
            e.RateOverTime = 50f;
            e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 2f);
            e.ColorOverLifetime = Gradient.FadeOut(Color.White);
            e.GravityModifier = -0.1f;
        }
        TrailRenderer trail = new GameObject("Tracer").AddComponent<TrailRenderer>();
        // The target has no emitter of its own, so this finds one of the smoke children. It is
        // looked up once, outside the measured frames.
        ParticleEmitter root = target.GetComponentInChildren<ParticleEmitter>()!;

        // Called directly and never turned into a delegate, this local function needs no closure
        // object on the heap.
        void Frame(int i)
        {
            target.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 0f, i * 0.01f);
            trail.Transform.Position = new Vector3(0f, 0f, i * 0.2f);
            m_Host.Step();
            _ = root.HasLiveParticles();
        }

        // Four seconds of warm-up let buffers reach their working size. The measured loop
        // continues from 240, so the motion has no jump.
        for (int i = 0; i < 240; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 240; i < 480; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
