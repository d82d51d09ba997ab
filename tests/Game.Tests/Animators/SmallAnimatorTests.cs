/*
 * Exercises the small self-running effects: random variant choice, text flash, light blink,
 * constant rotation, the landing pulse and self-removing particles. Each test creates its objects
 * in the GameWorld held by m_World, advances its host by chosen time steps and compares the
 * visible result with a formula or a hand-traced value. The particle tests also cover where a
 * finished effect goes: back into the object pool or just inactive.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Animators;

public sealed class SmallAnimatorTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Which of the four stays on is left open, so the number of active objects is checked. With a
    /// single entry the choice is forced and can be checked directly.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Enable_random_leaves_exactly_one_object_on(int count)
    {
        var objects = new GameObject?[count];
        for (int i = 0; i < count; i++) objects[i] = new GameObject("Variant" + i);
        new GameObject("Random").AddComponent(new cEnableRandom { m_RandomObjects = objects });
        int on = 0;
        foreach (GameObject? o in objects) if (o!.ActiveSelf) on++;
        Assert.Equal(1, on);
        if (count == 1) Assert.True(objects[0]!.ActiveSelf);
    }

    [Fact]
    public void Text_flash_follows_the_absolute_sine_with_its_phase_of_ninety_radians_and_repeats_each_second()
    {
        var go = new GameObject("Prompt");
        go.AddComponent<RectTransform>();
        Label label = go.AddComponent(new Label { Color = new Color(1f, 0.5f, 0f) });
        go.AddComponent<cTextFlash>();
        var alphas = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            m_World.Host.Step(0.25f);
            alphas.Add(label.Color.A);
        }
        for (int i = 0; i < alphas.Count; i++)
        {
            // Rebuilds the time within a one-second cycle from the frame index. Showing a full
            // second as 1 instead of 0 does not change the expected value, as the absolute sine
            // repeats after half a turn.
            float t = ((i + 1) * 0.25f) % 1f;
            if (t == 0f) t = 1f;
            Assert.Equal(MathF.Abs(MathF.Sin(t * MathF.PI + 90f)), alphas[i], 1e-4f);
        }
        // Four steps of 0.25 s are one full cycle. The green check that follows shows that the
        // flash leaves the colour channels alone and changes alpha.
        Assert.Equal(alphas[0], alphas[4], 1e-4f);
        Assert.Equal(0.5f, label.Color.G);
    }

    [Fact]
    public void Light_blink_reads_its_curve_over_a_repeating_cycle()
    {
        var go = new GameObject("Beacon");
        Light light = go.AddComponent<Light>();
        go.AddComponent(new cLightBlink { m_Light = light, m_Curve = Curve.Linear(0f, 0f, 1f, 4f), m_Speed = 2f });
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            m_World.Host.Step(0.2f);
            seen.Add(MathF.Round(light.Intensity, 3));
        }
        // Each 0.2 s step moves the phase by 0.4 at speed 2. The phases 0.4, 0.8, 1.2 and 1.6 wrap
        // to 0.4, 0.8, 0.2 and 0.6, and the curve multiplies them by 4.
        Assert.Equal([1.6f, 3.2f, 0.8f, 2.4f], seen);
    }

    [Fact]
    public void Auto_rotation_turns_by_its_speed_in_degrees_every_frame_whatever_the_frame_time()
    {
        var go = new GameObject("Fan");
        go.AddComponent(new cTransformAutoRotation { m_AnimationSpeed = 3f });
        // Two very different frame times must turn the fan by 3 degrees each. Scaling by elapsed
        // time would give about 1.5 degrees in total instead of 6.
        m_World.Host.Step(0.01f);
        m_World.Host.Step(0.5f);
        Assert.Equal(6f, go.Transform.LocalEulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void The_landing_pulse_swells_three_times_as_fast_as_it_settles_and_then_switches_off()
    {
        var go = new GameObject("CounterIcon");
        RectTransform rect = go.AddComponent<RectTransform>();
        cCollectionReactionAnim pulse = go.AddComponent(new cCollectionReactionAnim
        {
            m_Image = rect,
            m_ScaleCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
        });
        // Adding the component must leave it idle; Execute is what starts the pulse.
        Assert.False(pulse.Enabled);
        pulse.Execute();

        // Short steps keep the sampling error of the peak and end times, under a millisecond per
        // step, within the 2 ms tolerance. The one-second limit ends the loop if the pulse does
        // not switch itself off.
        const float dt = 1f / 1200f;
        float elapsed = 0f, peakAt = 0f, peak = 0f;
        while (pulse.Enabled && elapsed < 1f)
        {
            m_World.Host.Step(dt);
            elapsed += dt;
            if (rect.Transform.LocalScale.X > peak)
            {
                peak = rect.Transform.LocalScale.X;
                peakAt = elapsed;
            }
        }
        Assert.Equal(1.25f, peak, 2e-3f);
        // The curve peaks at its midpoint, so the rise takes a third of the 0.1 s used by the
        // fall, and the whole pulse lasts about 0.133 s. The scale must finish at exactly one, or
        // repeated pulses would leave the icon resized.
        Assert.Equal(0.1f / 3f, peakAt, 2e-3f);
        Assert.Equal(0.1f / 3f + 0.1f, elapsed, 2e-3f);
        Assert.Equal(new Vector3(1f, 1f, 1f), rect.Transform.LocalScale);
    }

    [Theory]
    [InlineData(eObjectType.COIN_FX)]
    [InlineData(eObjectType.NOT_SET)]
    public void A_finished_particle_effect_goes_back_to_its_pool_or_just_switches_off(eObjectType type)
    {
        var template = new Template("Sparks", parent =>
        {
            var go = new GameObject("Sparks", parent);
            go.AddComponent(new ParticleEmitter { BurstCount = 5, StartLifetime = new FloatRange(0.3f, 0.3f), Duration = 0.1f });
            go.AddComponent(new cAutoDestructParticleSystem { m_PooledType = type });
            return go;
        });
        cObjectDataManager pools = new GameObject("Pools").AddComponent(new cObjectDataManager
        {
            m_ObjectsList = [new cObjectDataManager.cObjectData { Type = eObjectType.COIN_FX, Template = template, PoolSize = 1 }],
        });
        // Fills the pool with its one object, which Pop then takes out, so the idle count is 0
        // while the effect plays.
        pools.m_Pool.CreateObjectsPool();
        GameObject effect = pools.m_Pool.Pop(eObjectType.COIN_FX)!;
        effect.SetActive(true);

        // Particles live 0.3 s, so at 0.2 s the effect is still busy, and by 0.5 s the whole burst
        // has expired.
        m_World.Host.RunSeconds(0.2f);
        Assert.True(effect.ActiveSelf);
        m_World.Host.RunSeconds(0.3f);
        Assert.False(effect.ActiveSelf);
        // With the pooled type set the object is returned and the idle count goes back to 1. With
        // NOT_SET it is switched off as well, but the pool stays empty.
        Assert.Equal(type == eObjectType.COIN_FX ? 1 : 0, pools.m_Pool.IdleCount(eObjectType.COIN_FX));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_particle_effect_waits_for_its_child_emitters_even_one_added_after_it_was_built(bool addedLater)
    {
        var effect = new GameObject("Explosion");
        effect.AddComponent(new ParticleEmitter { BurstCount = 5, StartLifetime = new FloatRange(0.3f, 0.3f), Duration = 0.1f });
        var smoke = new GameObject("Smoke");
        smoke.AddComponent(new ParticleEmitter { BurstCount = 5, StartLifetime = new FloatRange(1.5f, 1.5f), Duration = 0.1f });
        if (!addedLater) smoke.Transform.SetParent(effect.Transform, false);
        effect.AddComponent(new cAutoDestructParticleSystem());
        // Attaches the smoke after the self-destruct component is in place, so a child list
        // gathered when that component was added would miss it.
        if (addedLater) smoke.Transform.SetParent(effect.Transform, false);

        // The parent's own particles are gone well before 1 s, so the object stays on because of
        // the smoke, which lives 1.5 s. At 2 s both have finished.
        m_World.Host.RunSeconds(1f);
        Assert.True(effect.ActiveSelf);
        m_World.Host.RunSeconds(1f);
        Assert.False(effect.ActiveSelf);
    }
}
