/*
 * Checks the time manager, which passes each frame's time to update and interval receivers,
 * delivers queued events and tells resume receivers how long the game was away. The nested classes
 * record the calls they get, and the tests step the world by hand to pin down the frame in which a
 * call or a removal lands. Nothing is dispatched before StartGame; StartedTimeManager supplies a
 * manager past that point, while the resume tests prepare stored data with SecondLaunch and call
 * StartGame themselves. Frame time and the world's clock are advanced separately.
 */
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests;

public sealed class TimeManagerTests : IDisposable
{
    private readonly GameWorld m_World = new();
    /// <summary>
    /// One log shared by receivers, event targets and the component, so that the order between them
    /// can be checked.
    /// </summary>
    private readonly List<string> m_Calls = new();

    public void Dispose() => m_World.Dispose();

    private sealed class Receiver(string name, List<string> calls) : IUpdateTime
    {
        /// <summary>
        /// Runs inside the manager's pass, after the call is logged, so a test can register or
        /// remove receivers in the middle of it.
        /// </summary>
        public Action? OnUpdate;
        public int Count;

        public void ProcessUpdate(float timePassed)
        {
            Count++;
            calls.Add(name);
            OnUpdate?.Invoke();
        }
    }

    private sealed class IntervalReceiver(float interval) : IUpdateIntervals
    {
        public float Interval = interval;
        /// <summary>
        /// Keeps frame numbers and not just a count, to show in which frame a call came.
        /// </summary>
        public readonly List<int> CalledInFrames = new();
        public int Removed;
        /// <summary>
        /// Runs while the manager is dropping receivers, so a test can ask for another removal at
        /// that moment.
        /// </summary>
        public Action? OnRemoved;

        public void ProcessInterval() => CalledInFrames.Add(Time.FrameCount);
        public float GetInterval() => Interval;
        public void RemovedFromIntervals()
        {
            Removed++;
            OnRemoved?.Invoke();
        }
    }

    private sealed class EventTarget(string name, List<string> calls) : IGlobalEvent
    {
        public void EventTriggered(eGlobalEvents type) => calls.Add(name + ":" + type);
    }

    /// <summary>
    /// Only counts. EventTarget builds a string per call, which would spoil the allocation test.
    /// </summary>
    private sealed class CountingTarget : IGlobalEvent
    {
        public int Count;
        public void EventTriggered(eGlobalEvents type) => Count++;
    }

    private sealed class ResumeReceiver : IResumeTime
    {
        public readonly List<TimeSpan> Calls = new();
        public void ResumeGame(TimeSpan timePassed) => Calls.Add(timePassed);
    }

    /// <summary>
    /// Updated by the engine like any component and never registered with the time manager.
    /// </summary>
    private sealed class LateComponent : Component
    {
        public List<string>? Calls;
        protected override void Update() => Calls!.Add("component");
    }

    [Fact]
    public void Receivers_run_in_registration_order_before_ordinary_components()
    {
        // The component is created first, yet the time manager's execution order puts it behind the receivers.
        new GameObject("Late").AddComponent(new LateComponent { Calls = m_Calls });
        cTimeManager time = m_World.StartedTimeManager();
        var a = new Receiver("a", m_Calls);
        var b = new Receiver("b", m_Calls);
        time.RegisterForUpdate(a);
        time.RegisterForUpdate(b);
        // Registering twice has no effect: "a" appears once per step below.
        time.RegisterForUpdate(a);
        m_World.Host.Step();
        m_World.Host.Step();
        Assert.Equal(["a", "b", "component", "a", "b", "component"], m_Calls);
    }

    [Fact]
    public void Frame_step_stays_off_until_the_game_starts()
    {
        m_World.AddSaveDataManager();
        cTimeManager time = m_World.AddTimeManager();
        var a = new Receiver("a", m_Calls);
        time.RegisterForUpdate(a);
        m_World.Host.RunFrames(3);
        // The receiver is registered, but without StartGame three frames pass it by.
        Assert.Equal(0, a.Count);
        // Coming back from the background during boot must not start the dispatcher either.
        m_World.Host.World.SetPaused(true);
        m_World.Host.World.SetPaused(false);
        m_World.Host.Step();
        Assert.Equal(0, a.Count);
        time.StartGame();
        m_World.Host.RunFrames(2);
        Assert.Equal(2, a.Count);
    }

    [Fact]
    public void Removal_inside_a_callback_takes_effect_next_frame_and_later_receivers_still_run()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var a = new Receiver("a", m_Calls);
        var b = new Receiver("b", m_Calls);
        // Both removals are asked for during a's call, before b has had its turn. They wait for
        // the next frame, so b is still called once in this one.
        a.OnUpdate = () => { time.RemoveFromUpdate(a); time.RemoveFromUpdate(b); };
        time.RegisterForUpdate(a);
        time.RegisterForUpdate(b);
        m_World.Host.Step();
        m_World.Host.Step();
        Assert.Equal(["a", "b"], m_Calls);
        Assert.Empty(time.m_UpdateReceivers);
        // The list walked each frame and the record of who is registered must be emptied together,
        // or a later registration would be judged wrongly.
        Assert.Empty(time.m_ReceiversRegistered);
    }

    [Fact]
    public void Remove_then_register_in_one_frame_keeps_one_registration()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var a = new Receiver("a", m_Calls);
        time.RegisterForUpdate(a);
        time.RemoveFromUpdate(a);
        // Registering again takes back the waiting removal: one call per frame below, neither
        // dropped nor doubled.
        time.RegisterForUpdate(a);
        m_World.Host.RunFrames(2);
        Assert.Equal(2, a.Count);
        Assert.Single(time.m_UpdateReceivers);
    }

    [Fact]
    public void A_receiver_registered_during_the_pass_is_called_in_that_pass()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var late = new Receiver("late", m_Calls);
        var a = new Receiver("a", m_Calls);
        // The pass also reaches receivers added at the end of the list while it is running.
        a.OnUpdate = () => time.RegisterForUpdate(late);
        time.RegisterForUpdate(a);
        m_World.Host.Step();
        Assert.Equal(["a", "late"], m_Calls);
    }

    [Fact]
    public void Removing_and_registering_an_interval_receiver_in_one_frame_still_removes_it()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var r = new IntervalReceiver(0.1f);
        time.RegisterForIntervals(r);
        time.RemoveFromIntervals(r);
        // Unlike update receivers, interval receivers cannot take back a waiting removal by
        // registering again.
        time.RegisterForIntervals(r);
        // Each step is longer than the 0.1 s interval, so a receiver left in the list would have
        // been called.
        m_World.Host.RunFrames(3, 0.25f);
        Assert.Equal(1, r.Removed);
        Assert.Empty(r.CalledInFrames);
        Assert.Empty(time.m_IntervalReceivers);
        Assert.Empty(time.m_IntervalTimers);
    }

    [Fact]
    public void Interval_removals_keep_timers_parallel_and_call_back_last_first()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var r = new[] { new IntervalReceiver(0.3f), new IntervalReceiver(0.2f), new IntervalReceiver(0.1f), new IntervalReceiver(0.4f) };
        foreach (IntervalReceiver receiver in r) time.RegisterForIntervals(receiver);
        // Only the 0.1 s interval is exceeded: its timer keeps 0.15 - 0.1 = 0.05, the others stand
        // at 0.15.
        m_World.Host.Step(0.15f);
        Assert.Equal([0.15f, 0.15f, 0.05f, 0.15f], time.m_IntervalTimers.ToArray(), new FloatTolerance());
        // Taking out indexes 0 and 2 moves the remaining receivers, so each timer has to move
        // along with its receiver.
        time.RemoveFromIntervals(r[0]);
        time.RemoveFromIntervals(r[2]);
        m_World.Host.Step(0.1f);
        Assert.Equal([r[1], r[3]], time.m_IntervalReceivers);
        // r[1] reached 0.25 > 0.2 and kept the surplus; r[3] carried its own timer across the removal.
        Assert.Equal([0.05f, 0.25f], time.m_IntervalTimers.ToArray(), new FloatTolerance());
        // Only the two removed receivers are told, once each.
        Assert.Equal([1, 0, 1, 0], r.Select(x => x.Removed).ToArray());
    }

    [Fact]
    public void A_removal_asked_for_while_receivers_are_dropped_happens_at_the_next_frame_step()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var first = new IntervalReceiver(10f);
        var second = new IntervalReceiver(10f);
        // Asked for while the removals are being carried out, so it has to wait for the next step
        // rather than join the current round.
        first.OnRemoved = () => time.RemoveFromIntervals(second);
        time.RegisterForIntervals(first);
        time.RegisterForIntervals(second);
        time.RemoveFromIntervals(first);
        m_World.Host.Step(0.1f);
        // One step later only the first receiver has gone; the second follows in the step after.
        Assert.Equal([second], time.m_IntervalReceivers);
        m_World.Host.Step(0.1f);
        Assert.Equal(1, second.Removed);
        Assert.Empty(time.m_IntervalReceivers);
        Assert.Empty(time.m_IntervalTimers);
    }

    [Fact]
    public void Interval_calls_come_only_once_the_timer_exceeds_the_interval()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var r = new IntervalReceiver(0.5f);
        time.RegisterForIntervals(r);
        int first = Time.FrameCount + 1;
        // The timer reads 0.25, 0.5, then 0.75, which exceeds 0.5, calls and leaves 0.25. From
        // there a call comes every second frame.
        m_World.Host.RunFrames(9, 0.25f);
        // 0.5 in frame 2 is not strictly greater than the interval.
        Assert.Equal([first + 2, first + 4, first + 6, first + 8], r.CalledInFrames);
        // Nine frames are 2.25 s; four calls take 0.5 each, leaving 0.25.
        Assert.Equal(0.25f, time.m_IntervalTimers[0], 1e-5f);
    }

    [Fact]
    public void A_long_frame_gives_one_call_and_the_surplus_is_paid_out_in_the_following_frames()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var r = new IntervalReceiver(0.5f);
        time.RegisterForIntervals(r);
        m_World.Host.World.Step(2f); // the world itself: a host cuts a frame this long
        Assert.Single(r.CalledInFrames);
        Assert.Equal(1.5f, time.m_IntervalTimers[0], 1e-5f);
        m_World.Host.RunFrames(3, 0.01f);
        // At most one call per frame: 1.51 leaves 1.01, 1.02 leaves 0.52 and 0.53 leaves 0.03, so
        // three small frames bring three more calls.
        Assert.Equal(4, r.CalledInFrames.Count);
        m_World.Host.RunFrames(3, 0.01f);
        // The surplus is spent; the timer reaches only 0.06, far below the interval.
        Assert.Equal(4, r.CalledInFrames.Count);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Receivers_get_the_frame_time_times_the_multiplier(float multiplier, float expected)
    {
        cTimeManager time = m_World.StartedTimeManager();
        time.m_TimeMultiplier = multiplier;
        var timer = new cTimer();
        // With one second to run, the progress equals the scaled time: 0.5 s times 2 is 1, and a
        // multiplier of 0 holds the timer still.
        timer.SetTimeRemaining(1f);
        // The callback may be null, even when the timer runs out, as it does with a multiplier of
        // 2.
        timer.ActivateTimer(null);
        m_World.Host.World.Step(0.5f); // longer than a host hands over
        Assert.Equal(expected, timer.GetPorgress(), 1e-5f);
    }

    [Fact]
    public void Timer_finishes_once_unregisters_and_can_run_again()
    {
        cTimeManager time = m_World.StartedTimeManager();
        int finished = 0;
        var timer = new cTimer();
        timer.SetTimeRemaining(0.5f);
        timer.ActivateTimer(() => finished++);
        m_World.Host.Step(0.25f);
        Assert.True(timer.IsActive());
        Assert.Equal(0.5f, timer.GetPorgress(), 1e-5f);
        // Runs to 0.55 s of 0.5; the progress stops at exactly 1.
        m_World.Host.Step(0.3f);
        Assert.Equal(1, finished);
        Assert.False(timer.IsActive());
        Assert.Equal(1f, timer.GetPorgress());
        // The finished timer asked to be removed during the last pass, which takes effect in this
        // one; it must not finish a second time.
        m_World.Host.Step(0.3f);
        Assert.Empty(time.m_UpdateReceivers);
        Assert.Equal(1, finished);

        timer.SetTimeRemaining(0.2f);
        timer.ActivateTimer(() => finished++);
        m_World.Host.Step(0.25f);
        Assert.Equal(2, finished);
        // A timer that was never given a time reads 0 progress.
        Assert.Equal(0f, new cTimer().GetPorgress());
    }

    [Fact]
    public void Events_triggered_by_receivers_arrive_the_same_frame_others_at_the_end_of_the_next_step()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var x = new EventTarget("x", m_Calls);
        var y = new EventTarget("y", m_Calls);
        time.RegisterEvent(x, eGlobalEvents.EXAMPLE);
        time.RegisterEvent(y, eGlobalEvents.EXAMPLE);
        // Event registrations are not checked for duplicates, so x is told twice per event, unlike
        // an update receiver.
        time.RegisterEvent(x, eGlobalEvents.EXAMPLE);

        time.TriggerEvent(eGlobalEvents.EXAMPLE);
        // Triggering only queues the event; nobody is told until a step runs.
        Assert.Empty(m_Calls);
        var trigger = new Receiver("update", m_Calls);
        m_World.Host.Step();
        Assert.Equal(["x:EXAMPLE", "y:EXAMPLE", "x:EXAMPLE"], m_Calls);

        m_Calls.Clear();
        // Triggered during the update pass, the event is delivered later in the same step. The
        // receiver removes itself so that it triggers just once.
        trigger.OnUpdate = () => { time.TriggerEvent(eGlobalEvents.EXAMPLE); time.RemoveFromUpdate(trigger); };
        time.RegisterForUpdate(trigger);
        // One removal drops both registrations of x.
        time.RemoveEvent(x, eGlobalEvents.EXAMPLE);
        m_World.Host.Step();
        Assert.Equal(["update", "y:EXAMPLE"], m_Calls);
        Assert.DoesNotContain(x, time.m_RegisteredEvents);
        // Targets and event types are kept in two lists matched by index, so their lengths must
        // agree after a removal.
        Assert.Equal(time.m_GlobalEvents.Count, time.m_GlobalEventsType.Count);
        Assert.Empty(time.m_MarkedForTrigger);
    }

    [Fact]
    public void Frame_step_with_ten_thousand_receivers_allocates_nothing()
    {
        cTimeManager time = m_World.StartedTimeManager();
        var receivers = new Receiver[10_000];
        for (int i = 0; i < receivers.Length; i++)
        {
            receivers[i] = new Receiver("r", m_Calls);
            time.RegisterForUpdate(receivers[i]);
        }
        var intervals = new IntervalReceiver[1000];
        for (int i = 0; i < intervals.Length; i++)
        {
            // An interval far longer than the test, so the timers are counted up each frame but
            // never call.
            intervals[i] = new IntervalReceiver(1000f);
            time.RegisterForIntervals(intervals[i]);
        }
        var timer = new cTimer();
        var target = new CountingTarget();
        time.RegisterEvent(target, eGlobalEvents.EXAMPLE);
        m_World.Host.Step();
        m_Calls.Clear();
        // Churn as the game does: a timer comes and goes every frame, removals are pending every frame.
        for (int frame = 0; frame < 5; frame++) ChurnFrame(time, receivers, timer, frame);

        // Counted after the first step and five warm-up rounds, by which time the lists have grown
        // to the size they need. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 20; frame++) ChurnFrame(time, receivers, timer, frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The ten thousand receivers plus the running timer: the churned receiver is back in the
        // list and the timer is in it once, though activated every round.
        Assert.Equal(10_001, time.m_UpdateReceivers.Count);
        // One event per churn round, 5 before the measurement and 20 in it.
        Assert.Equal(25, target.Count);
    }

    /// <summary>
    /// One round of removal, timer restart, event, step and registration. The receiver is removed
    /// before the step and registered after it, so the removal is carried out in between and the
    /// list is back at its size for the next round.
    /// </summary>
    private void ChurnFrame(cTimeManager time, Receiver[] receivers, cTimer timer, int frame)
    {
        Receiver churned = receivers[frame % receivers.Length];
        time.RemoveFromUpdate(churned);
        timer.SetTimeRemaining(10f);
        timer.ActivateTimer(null);
        time.TriggerEvent(eGlobalEvents.EXAMPLE);
        m_World.Host.Step();
        time.RegisterForUpdate(churned);
        // Empties the log but keeps its capacity; if it grew from round to round, its own
        // allocations would be counted.
        m_Calls.Clear();
    }

    [Fact]
    public void First_launch_resume_calls_no_receiver_and_grants_nothing()
    {
        m_World.AddSaveDataManager();
        m_World.AddSettings(new cSettings { m_OfflineEarningsEnabled = true });
        cTimeManager time = m_World.AddTimeManager();
        var resume = new ResumeReceiver();
        time.RegisterForResume(resume);
        time.StartGame();
        // There is no earlier session to measure from, so resume receivers are not called, not
        // even with zero.
        Assert.Empty(resume.Calls);
        Assert.False(m_World.Log.Contains(LogLevel.Info, "GenerateOfflineEarnings"));
        // Having nothing to resume must not keep the frame step from being switched on.
        Assert.True(time.IsFrameStepEnabled);
    }

    /// <summary>
    /// Prepares a launch after an earlier session and leaves StartGame to the caller. The stamp is
    /// the saved time the absence is measured from, and levelsDone decides whether offline earnings
    /// can be offered.
    /// </summary>
    private cTimeManager SecondLaunch(bool offlineEarnings, int levelsDone, string stamp, ResumeReceiver resume)
    {
        // Both prefs must be there before the save data manager is added, which makes it take this
        // for a later launch.
        m_World.Host.World.Prefs.SetFloat("_versionNumber", 0.2f);
        m_World.Host.World.Prefs.SetInt("_sessionsOverall", 1);
        Holdout.Game.SaveData.cSaveDataManager save = m_World.AddSaveDataManager();
        save.m_SaveData.m_Level = levelsDone;
        save.m_SaveData.m_TimeStamp = stamp;
        m_World.AddSettings(new cSettings { m_OfflineEarningsEnabled = offlineEarnings });
        cTimeManager time = m_World.AddTimeManager();
        // Registered before StartGame, because the resume calls are made during it.
        time.RegisterForResume(resume);
        return time;
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 5, false)]
    public void Later_launch_resume_tells_receivers_and_offers_offline_earnings_after_a_won_level(bool enabled, int levelsDone, bool grants)
    {
        var resume = new ResumeReceiver();
        cTimeManager time = SecondLaunch(enabled, levelsDone, "12/18/2026 00:23:11", resume);
        time.StartGame();
        // The world's clock starts at 02:23:11, two hours after the stamp.
        Assert.Equal([TimeSpan.FromHours(2)], resume.Calls);
        // Earnings need both the setting and at least one level done; receivers are told the time
        // away either way.
        Assert.Equal(grants, m_World.Log.Contains(LogLevel.Warning, "OFFLINE EARNINGS (hours: 2): 40"));
    }

    [Fact]
    public void A_stamp_in_the_future_gives_negative_time()
    {
        var resume = new ResumeReceiver();
        SecondLaunch(true, 1, "12/18/2026 03:23:11", resume).StartGame();
        // The difference is passed on as it is, not raised to zero, so receivers must be ready for
        // a negative time.
        Assert.Equal([TimeSpan.FromHours(-1)], resume.Calls);
    }

    [Fact]
    public void An_unparsable_stamp_counts_as_no_time_away()
    {
        var resume = new ResumeReceiver();
        // Year first and with a T, not the month/day form the other stamps use, so parsing fails
        // and the time away is taken as zero.
        SecondLaunch(false, 0, "2026-12-18T00:23:11", resume).StartGame();
        Assert.Equal([TimeSpan.Zero], resume.Calls);
        Assert.True(m_World.Log.Contains(LogLevel.Error, "Resume game: parsing timestamp failed!"));
    }

    [Fact]
    public void A_missing_stamp_is_repaired_and_saved_two_seconds_later()
    {
        var resume = new ResumeReceiver();
        cTimeManager time = SecondLaunch(false, 0, "", resume);
        Holdout.Game.SaveData.cSaveDataManager save = Core.SaveDataManager;
        time.StartGame();
        Assert.Equal([TimeSpan.Zero], resume.Calls);
        // The current time is put in the record during StartGame; the save itself comes later.
        Assert.Equal("12/18/2026 02:23:11", save.GetTimeStamp());
        Assert.True(m_World.Log.Contains(LogLevel.Error, "[harmless] Resume game, timestamp null or empty: 12/18/2026 02:23:11"));

        // The delayed save refreshes the stamp: only after the two seconds does it move to the new time.
        m_World.Clock.Advance(TimeSpan.FromMinutes(1));
        // Ten frames make 1.9 s, just short of the delay; two more bring it to 2.28 s. Frames
        // drive the delay, while the stamp comes from the clock, which has moved one minute.
        m_World.Host.RunFrames(10, 0.19f);
        Assert.Equal("12/18/2026 02:23:11", save.GetTimeStamp());
        m_World.Host.RunFrames(2, 0.19f);
        Assert.Equal("12/18/2026 02:24:11", save.GetTimeStamp());
    }

    [Fact]
    public void Coming_back_from_the_background_resumes_with_the_time_since_the_pause_save()
    {
        var resume = new ResumeReceiver();
        // The stamp equals the clock's start, so the launch itself reports zero.
        SecondLaunch(false, 0, "12/18/2026 02:23:11", resume).StartGame();
        // Pausing writes a fresh stamp, from which the thirty minutes are measured on return.
        m_World.Host.World.SetPaused(true);
        m_World.Clock.Advance(TimeSpan.FromMinutes(30));
        m_World.Host.World.SetPaused(false);
        Assert.Equal([TimeSpan.Zero, TimeSpan.FromMinutes(30)], resume.Calls);
    }

    [Fact]
    public void Resume_receivers_register_once_and_leave_at_once()
    {
        var a = new ResumeReceiver();
        var b = new ResumeReceiver();
        cTimeManager time = SecondLaunch(false, 0, "12/18/2026 02:23:11", a);
        // SecondLaunch has registered a already; this second registration must not bring a second
        // call.
        time.RegisterForResume(a);
        time.RegisterForResume(b);
        time.RemoveFromResume(b);
        // Removing a receiver that is no longer registered does nothing.
        time.RemoveFromResume(b);
        time.StartGame();
        Assert.Single(a.Calls);
        Assert.Empty(b.Calls);
    }

    /// <summary>
    /// Compares timers that carry rounding errors from repeated adding and subtracting.
    /// </summary>
    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values that count as equal must share a hash code; with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
