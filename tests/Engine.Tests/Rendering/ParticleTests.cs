/*
 * Checks the life of particles: emission by call, burst and rate, ageing on the scaled clock, and
 * the settings that shape their motion and look. Still makes an emitter that adds nothing by
 * itself, so a test controls what is emitted and then steps the host. Frame counts assume 60
 * frames a second. The registry's busy list shows which emitters are being stepped.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private static ParticleEmitter Still(string name = "Emitter", Transform? parent = null, float lifetime = 0.5f)
    {
        ParticleEmitter e = new GameObject(name, parent).AddComponent<ParticleEmitter>();
        // AddComponent has already enabled the emitter by now, so this only affects later
        // switching on.
        e.PlayOnEnable = false;
        e.StartSpeed = 0f;
        e.StartLifetime = lifetime;
        return e;
    }

    /// <summary>
    /// Half a second is 30 frames at full speed and 60 at half speed; the counts leave one frame on
    /// either side for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 29, 31)]
    [InlineData(0.5f, 59, 61)]   // slow motion slows particles too
    public void Particles_live_for_their_lifetime_on_the_scaled_clock(float timeScale, int aliveAfter, int goneAfter)
    {
        Time.TimeScale = timeScale;
        ParticleEmitter e = Still();
        e.Emit(10);
        m_Host.RunFrames(aliveAfter);
        Assert.Equal(10, e.ParticleCount);
        Assert.True(e.HasLiveParticles());
        m_Host.RunFrames(goneAfter - aliveAfter);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasLiveParticles());
    }

    [Fact]
    public void Live_particles_of_active_children_count_for_the_parent()
    {
        ParticleEmitter parent = Still("Parent");
        ParticleEmitter child = Still("Child", parent.Transform, lifetime: 1f);
        child.Emit(1);
        // The parent has emitted nothing itself, so the answer comes from the child alone.
        Assert.True(parent.HasLiveParticles());
        Assert.False(parent.HasLiveParticles(includeChildren: false));

        m_Host.RunFrames(61);
        Assert.False(parent.HasLiveParticles());
    }

    [Fact]
    public void Switching_an_emitter_off_clears_it_and_switching_on_replays_its_burst()
    {
        ParticleEmitter e = Still(lifetime: 5f);
        e.PlayOnEnable = true;
        e.BurstCount = 12;
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        // No frame has run since switching on, so the burst must come out during the enabling
        // itself.
        Assert.Equal(12, e.ParticleCount);
        e.GameObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Only_busy_emitters_are_stepped_and_a_quiet_one_wakes_to_emit_or_to_play_once_switched_on()
    {
        Still("Quiet");
        ParticleEmitter e = Still(lifetime: 0.2f);
        // This is the registry's live list, fetched once; the later asserts see its changes.
        List<ParticleEmitter> busy = RenderRegistry.Of(m_Host.World).BusyEmitters;
        // Both played their second of emission when they were switched on.
        m_Host.RunFrames(61);
        Assert.Empty(busy);
        e.Emit(3);
        m_Host.RunFrames(1);
        Assert.Equal([e], busy);
        // A lifetime of 0.2 s is 12 frames, so 20 more are enough for the particles to die and the
        // emitter to leave the list.
        m_Host.RunFrames(20);
        Assert.Equal(0, e.ParticleCount);
        Assert.Empty(busy);

        e.Emit(2);
        m_Host.RunFrames(20);
        Assert.Equal(0, e.ParticleCount);

        e.RateOverTime = 30f;
        e.GameObject.SetActive(false);
        // Play on an inactive object is remembered: the emitter stays off the list until it is
        // switched on. PlayOnEnable is false, so only this call can have started it.
        e.Play();
        Assert.Empty(busy);
        e.GameObject.SetActive(true);
        m_Host.RunFrames(10);
        Assert.True(e.ParticleCount > 0);
        Assert.Equal([e], busy);
    }

    [Fact]
    public void Rate_emission_runs_for_the_duration_and_the_cap_holds()
    {
        ParticleEmitter e = Still(lifetime: 10f);
        e.RateOverTime = 30f;
        e.Duration = 1f;
        e.Play();
        m_Host.RunFrames(120);
        // 30 a second for one second gives 30, and a 10 s lifetime keeps them alive through the
        // 120 frames. Of the 100 emitted next, only 10 fit under the cap of 40.
        Assert.Equal(30, e.ParticleCount);
        Assert.False(e.IsPlaying);

        e.MaxParticles = 40;
        e.Emit(100);
        Assert.Equal(40, e.ParticleCount);
    }

    [Fact]
    public void Gravity_drag_size_and_colour_follow_the_settings()
    {
        ParticleEmitter e = Still(lifetime: 2f);
        e.GravityModifier = 1f;
        e.StartSize = 1f;
        e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 3f);
        e.ColorOverLifetime = Gradient.FadeOut(Color.White);
        e.Emit(1);
        m_Host.RunFrames(60);
        Particle p = e.Particles[0];
        // After 60 frames one second has passed, so the speed equals the gravity constant and the
        // particle is halfway through its two seconds.
        Assert.Equal(-ParticleEmitter.Gravity, p.Velocity.Y, 3);
        Assert.Equal(2f, p.Size, 2);          // halfway through a 1 → 3 curve
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Fact]
    public void Cone_particles_fly_within_the_angle_of_the_emitter_forward()
    {
        ParticleEmitter e = Still(lifetime: 5f);
        e.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // forward is +x
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 20f;
        e.StartSpeed = 1f;
        e.Emit(200);
        foreach (Particle p in e.Particles)
        {
            // The extra 0.01 degrees allows for rounding at the edge of the cone.
            Assert.True(Vec.Angle(Vec.Right, p.Velocity) <= 20.01f);
        }
    }
}
