/*
 * Checks delayed calls and coroutines on a Probe component, which counts hits and records how far
 * its routine got. Time passes only when a test steps the host, so the tests can stop just before
 * and just after a call or wait falls due. Both kinds of work end with their owner: destroying it
 * drops its delayed calls, and deactivating it stops its routines.
 */
using System.Collections;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class SchedulingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private sealed class Probe : Component
    {
        public int Hits;
        public readonly List<string> Steps = new();
        public void Hit() => Hits++;

        public IEnumerator Routine()
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitForSeconds(1f);
            Steps.Add("after a second");
        }
    }

    [Fact]
    public void Delayed_calls_run_on_the_scaled_clock_and_can_be_cancelled()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Invoke("hit", probe.Hit, 0.5f);
        // Both entries call the same method; cancelling goes by the label, so dropping "other"
        // leaves "hit" waiting.
        probe.Invoke("other", probe.Hit, 0.5f);
        probe.CancelInvoke("other");
        m_Host.World.Time.TimeScale = 0.5f;
        // At half speed 0.9 s counts as 0.45 s, short of the 0.5 s delay; the 0.2 s that follow
        // bring it to 0.55 s.
        m_Host.RunSeconds(0.9f, 0.1f);
        Assert.Equal(0, probe.Hits);
        Assert.True(probe.IsInvoking("hit"));
        m_Host.RunSeconds(0.2f, 0.1f);
        Assert.Equal(1, probe.Hits);
        Assert.False(probe.IsInvoking("hit"));
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_component_never_run()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Invoke("hit", probe.Hit, 0.1f);
        probe.GameObject.Destroy();
        m_Host.RunSeconds(1f);
        Assert.Equal(0, probe.Hits);
    }

    [Fact]
    public void Routines_step_once_per_frame_wait_on_scaled_seconds_and_stop_when_switched_off()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.StartCoroutine(probe.Routine());
        // StartCoroutine runs the routine up to its first yield at once, before a frame has
        // passed.
        Assert.Equal(new[] { "begin" }, probe.Steps);
        m_Host.Step(0.1f);
        Assert.Equal(2, probe.Steps.Count);
        // The one-second wait begins in the frame stepped above: 0.8 s is too short, and 0.3 s
        // more makes 1.1 s.
        m_Host.RunSeconds(0.8f, 0.1f);
        Assert.Equal(2, probe.Steps.Count);
        m_Host.RunSeconds(0.3f, 0.1f);
        Assert.Equal("after a second", probe.Steps[^1]);

        var other = new GameObject("q").AddComponent<Probe>();
        other.StartCoroutine(other.Routine());
        other.GameObject.SetActive(false);
        // Switching the object on again does not resume the routine, so "begin" stays its only
        // step.
        other.GameObject.SetActive(true);
        m_Host.RunFrames(5);
        Assert.Single(other.Steps);
    }
}
