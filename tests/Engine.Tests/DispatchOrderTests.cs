using Holdout.Engine;

namespace Holdout.Engine.Tests;

/// <summary>
/// Each step visits only the components that take it, in execution order and then creation order, however
/// often they are switched off and on, between frames or from inside a step.
/// </summary>
public sealed class DispatchOrderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private static readonly List<string> s_Calls = new();

    public DispatchOrderTests() => s_Calls.Clear();
    public void Dispose() => m_Host.Dispose();

    private abstract class Probe : Component
    {
        public int Number;
        public abstract string Steps { get; }
    }

    private sealed class UpdateOnly : Probe
    {
        public override string Steps => "U";
        protected internal override void Update() => s_Calls.Add("U" + Number);
    }

    private sealed class LateOnly : Probe
    {
        public override string Steps => "L";
        protected internal override void LateUpdate() => s_Calls.Add("L" + Number);
    }

    [ExecutionOrder(-1)]
    private sealed class EarlyEverything : Probe
    {
        public override string Steps => "FUL";
        protected internal override void FixedUpdate() => s_Calls.Add("F" + Number);
        protected internal override void Update() => s_Calls.Add("U" + Number);
        protected internal override void LateUpdate() => s_Calls.Add("L" + Number);
    }

    private sealed class FixedAndLate : Probe
    {
        public override string Steps => "FL";
        protected internal override void FixedUpdate() => s_Calls.Add("F" + Number);
        protected internal override void LateUpdate() => s_Calls.Add("L" + Number);
    }

    /// <summary>Switches its enabled targets off and at once on again in its update: they keep their places.</summary>
    private sealed class Blinker : Component
    {
        public readonly List<Component> Targets = new();
        protected internal override void Update()
        {
            foreach (Component c in Targets)
            {
                if (!c.Enabled) continue;
                c.Enabled = false;
                c.Enabled = true;
            }
        }
    }

    [Fact]
    public void Steps_follow_order_and_creation_through_random_switching()
    {
        var probes = new List<Probe>();
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("p" + i);
            Probe p = (i % 4) switch
            {
                0 => go.AddComponent<UpdateOnly>(),
                1 => go.AddComponent<LateOnly>(),
                2 => go.AddComponent<EarlyEverything>(),
                _ => go.AddComponent<FixedAndLate>(),
            };
            p.Number = i;
            probes.Add(p);
        }
        Blinker blinker = new GameObject("blinker").AddComponent<Blinker>();
        for (int i = 0; i < 40; i += 3) blinker.Targets.Add(probes[i]);

        for (int frame = 0; frame < 60; frame++)
        {
            // Components and whole objects go off and on between frames, in random order.
            for (int k = 0; k < 8; k++)
            {
                Probe p = probes[rng.Next(probes.Count)];
                if (rng.Next(2) == 0) p.Enabled = !p.Enabled;
                else p.GameObject.SetActive(!p.GameObject.ActiveSelf);
            }
            s_Calls.Clear();
            m_Host.Step(0.02f);
            Assert.True(Expected(probes).SequenceEqual(s_Calls), $"frame {frame}: {string.Join(",", s_Calls)} / {string.Join(",", Expected(probes))}");
        }
    }

    /// <summary>One fixed step, then the frame, then the late step; early components first in each.</summary>
    private static List<string> Expected(List<Probe> probes)
    {
        var calls = new List<string>();
        foreach (char step in "FUL")
        {
            foreach (bool early in new[] { true, false })
            {
                foreach (Probe p in probes)
                {
                    if (!p.IsActiveAndEnabled || (p is EarlyEverything) != early || !p.Steps.Contains(step)) continue;
                    calls.Add(step + p.Number.ToString());
                }
            }
        }
        return calls;
    }

    [Theory]
    [InlineData(3, 100)]   // a few leave: they linger in the list, skipped, until more follow
    [InlineData(40, 60)]   // many leave: the list lets them go after the step
    [InlineData(100, 0)]
    public void Components_that_leave_are_skipped_at_once_and_dropped_from_the_list_once_many_have_left(int leaving, int listedAfter)
    {
        var probes = new List<Probe>();
        for (int i = 0; i < 100; i++)
        {
            Probe p = new GameObject("p" + i).AddComponent<UpdateOnly>();
            p.Number = i;
            probes.Add(p);
        }
        m_Host.Step(0.02f);

        for (int i = 0; i < leaving; i++)
        {
            if (i % 2 == 0) probes[i * 97 % 100].GameObject.Destroy();
            else probes[i * 97 % 100].Enabled = false;
        }
        s_Calls.Clear();
        m_Host.Step(0.02f);

        Assert.Equal(100 - leaving, s_Calls.Count);
        Assert.True(Expected(probes).SequenceEqual(s_Calls));
        Assert.Equal(listedAfter, m_Host.World.Dispatch.UpdateListLength);
    }

    [Fact]
    public void A_component_switched_off_in_one_step_and_on_in_another_keeps_its_place_in_both()
    {
        var a = new GameObject("a").AddComponent<FixedAndLate>();
        var b = new GameObject("b").AddComponent<FixedAndLate>();
        var c = new GameObject("c").AddComponent<FixedAndLate>();
        a.Number = 0; b.Number = 1; c.Number = 2;
        m_Host.Step(0.02f);

        // Off after the fixed step has been compacted, on again before the late step looks.
        b.Enabled = false;
        m_Host.Step(0.02f);
        b.Enabled = true;
        s_Calls.Clear();
        m_Host.Step(0.02f);

        Assert.Equal(["F0", "F1", "F2", "L0", "L1", "L2"], s_Calls);
        Assert.Equal(3, m_Host.World.LiveComponentCount);
    }
}
