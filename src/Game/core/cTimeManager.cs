using System.Runtime.InteropServices;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The game's own frame dispatcher: one loop over plain lists instead of an engine callback per small object.
/// Removals are deferred to the start of the next frame step so receivers can unregister from inside a callback.
/// It also works out the time spent away from the last save's time stamp when the game resumes.
/// </summary>
[ExecutionOrder(-1)]
public class cTimeManager : Component
{
    private const int EVENT_CAPACITY = 64;

    public float m_TimeMultiplier = 1f;

    public readonly List<IUpdateTime> m_UpdateReceivers = new();
    public readonly List<IResumeTime> m_ResumeReceivers = new();
    public readonly List<IUpdateIntervals> m_IntervalReceivers = new();
    public readonly List<float> m_IntervalTimers = new();
    public readonly HashSet<IUpdateTime> m_UpdateForRemoval = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<IUpdateIntervals> m_IntervalForRemoval = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each listed interval receiver's registration number. The numbers rise along <see cref="m_IntervalReceivers"/>
    /// (kept beside it in <see cref="m_IntervalNumbers"/>), so a receiver's place is found by a binary search: with
    /// thousands of shots registered, neither a registration nor a frame with removals looks at every receiver.
    /// </summary>
    private readonly Dictionary<IUpdateIntervals, long> m_IntervalNumberOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<long> m_IntervalNumbers = new();
    private readonly List<int> m_DroppedIntervals = new();
    private long m_NextIntervalNumber;
    public readonly HashSet<IUpdateTime> m_ReceiversRegistered = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<IGlobalEvent> m_RegisteredEvents = new(ReferenceEqualityComparer.Instance);
    public readonly List<IGlobalEvent> m_GlobalEvents = new(EVENT_CAPACITY);
    public readonly List<eGlobalEvents> m_GlobalEventsType = new(EVENT_CAPACITY);
    public readonly List<IGlobalEvent> m_MarkedForTrigger = new(EVENT_CAPACITY);
    public readonly List<eGlobalEvents> m_TriggerType = new(EVENT_CAPACITY);

    /// <summary>False until the first resume; receivers are not called before the game has started.</summary>
    public bool IsFrameStepEnabled => Enabled;

    protected override void Awake()
    {
        Core.TimeManager = this;
        Enabled = false;
    }

    protected override void Update() => FrameStep(Engine.Time.DeltaTime);

    /// <summary>One dispatch of the given engine frame time (scaled by the engine's time scale already).</summary>
    internal void FrameStep(float frameTime)
    {
        float dt = frameTime * m_TimeMultiplier;
        DropPendingUpdateReceivers();
        DropPendingIntervalReceivers();

        // Lengths are read again at every index: receivers registered during a pass are called in that pass.
        // Each call reads its receiver, one of thousands of shots spread over the heap: they are asked for ahead.
        for (int i = 0; i < m_UpdateReceivers.Count; i++)
        {
            if (i + Prefetch.Distance < m_UpdateReceivers.Count) Prefetch.Object(m_UpdateReceivers[i + Prefetch.Distance]);
            m_UpdateReceivers[i].ProcessUpdate(dt);
        }

        for (int i = 0; i < m_IntervalReceivers.Count; i++)
        {
            if (i + Prefetch.Distance < m_IntervalReceivers.Count) Prefetch.Object(m_IntervalReceivers[i + Prefetch.Distance], 4);
            float timer = m_IntervalTimers[i] + dt;
            float interval = m_IntervalReceivers[i].GetInterval();
            // Strictly greater: a timer that just reaches the interval waits one more frame. The surplus carries over.
            if (timer > interval)
            {
                m_IntervalTimers[i] = timer - interval;
                m_IntervalReceivers[i].ProcessInterval();
            }
            else
            {
                m_IntervalTimers[i] = timer;
            }
        }

        if (m_MarkedForTrigger.Count > 0)
        {
            for (int i = 0; i < m_MarkedForTrigger.Count; i++) m_MarkedForTrigger[i].EventTriggered(m_TriggerType[i]);
            m_MarkedForTrigger.Clear();
            m_TriggerType.Clear();
        }
    }

    public void RegisterForUpdate(IUpdateTime receiver)
    {
        if (!m_ReceiversRegistered.Add(receiver))
        {
            m_UpdateForRemoval.Remove(receiver);
            return;
        }
        m_UpdateReceivers.Add(receiver);
    }

    public void RemoveFromUpdate(IUpdateTime receiver) => m_UpdateForRemoval.Add(receiver);

    /// <summary>A receiver already listed stays as it is: a pending removal still happens at the next frame step.</summary>
    public void RegisterForIntervals(IUpdateIntervals receiver)
    {
        if (!m_IntervalNumberOf.TryAdd(receiver, m_NextIntervalNumber)) return;
        m_IntervalNumbers.Add(m_NextIntervalNumber++);
        int capacity = m_IntervalReceivers.Capacity;
        m_IntervalReceivers.Add(receiver);
        m_IntervalTimers.Add(0f);
        // The lookups grow when the list does, and as far: never at a moment the list alone would not have.
        if (m_IntervalReceivers.Capacity != capacity)
        {
            m_IntervalNumberOf.EnsureCapacity(m_IntervalReceivers.Capacity);
            m_DroppedIntervals.Capacity = Math.Max(m_DroppedIntervals.Capacity, m_IntervalReceivers.Capacity);
        }
    }

    public void RemoveFromIntervals(IUpdateIntervals receiver) => m_IntervalForRemoval.Add(receiver);

    public void RegisterForResume(IResumeTime receiver)
    {
        if (!m_ResumeReceivers.Contains(receiver)) m_ResumeReceivers.Add(receiver);
    }

    public void RemoveFromResume(IResumeTime receiver)
    {
        int index = m_ResumeReceivers.LastIndexOf(receiver);
        if (index >= 0) m_ResumeReceivers.RemoveAt(index);
    }

    /// <summary>The same pair registered twice is delivered twice.</summary>
    public void RegisterEvent(IGlobalEvent target, eGlobalEvents type)
    {
        m_RegisteredEvents.Add(target);
        m_GlobalEvents.Add(target);
        m_GlobalEventsType.Add(type);
    }

    public void RemoveEvent(IGlobalEvent target, eGlobalEvents type)
    {
        if (!m_RegisteredEvents.Contains(target)) return;
        bool otherTypeLeft = false;
        for (int i = m_GlobalEvents.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_GlobalEvents[i], target)) continue;
            if (m_GlobalEventsType[i] == type)
            {
                m_GlobalEvents.RemoveAt(i);
                m_GlobalEventsType.RemoveAt(i);
            }
            else
            {
                otherTypeLeft = true;
            }
        }
        if (!otherTypeLeft) m_RegisteredEvents.Remove(target);
    }

    /// <summary>Queues a delivery to every subscriber of the type, for the end of the next frame step.</summary>
    public void TriggerEvent(eGlobalEvents type)
    {
        for (int i = 0; i < m_GlobalEvents.Count; i++)
        {
            if (m_GlobalEventsType[i] != type) continue;
            m_MarkedForTrigger.Add(m_GlobalEvents[i]);
            m_TriggerType.Add(type);
        }
    }

    public void StartGame() => ResumeGame(false);

    /// <summary>Measures the time since the last save, tells the resume receivers and enables the frame step.</summary>
    public void ResumeGame(bool newSession)
    {
        cSaveDataManager? saveData = Core.SaveDataManager;
        if (saveData == null)
        {
            Engine.Log.Error("Resume game: no save data manager, so no time away can be measured.", this);
            Enabled = true;
            return;
        }

        string? stamp = saveData.GetTimeStamp();
        Engine.Log.Info("Resume game: " + stamp, this);
        if (string.IsNullOrEmpty(stamp))
        {
            saveData.CreateTimeStamp();
            stamp = saveData.GetTimeStamp();
            Engine.Log.Error("[harmless] Resume game, timestamp null or empty: " + stamp, this);
            saveData.TriggerDelayedAutoSave();
        }

        DateTime now = Core.GetTimeNow();
        if (!Invariant.TryParseExact(stamp, Core.TIME_STAMP_FORMAT, out DateTime stampTime))
        {
            stampTime = now;
            Engine.Log.Error("Resume game: parsing timestamp failed!", this);
        }

        // Negative when the device clock was set back since the save.
        TimeSpan timePassed = now - stampTime;

        if (!saveData.IsFirstRun())
        {
            for (int i = 0; i < m_ResumeReceivers.Count; i++) m_ResumeReceivers[i]?.ResumeGame(timePassed);

            cSettings? settings = Core.Settings;
            if (settings != null && settings.m_OfflineEarningsEnabled && saveData.m_SaveData.m_Level >= 1)
                GenerateOfflineEarnings(timePassed.TotalHours);
        }

        Enabled = true;
    }

    /// <summary>
    /// Turns the hours away (plus any unclaimed hours of an earlier visit) into coins. Small amounts are paid
    /// silently; from the page trigger on the hours are stored and the offline earnings page pays them on claim.
    /// </summary>
    public void GenerateOfflineEarnings(double totalHours)
    {
        cSaveDataManager? saveData = Core.SaveDataManager;
        cSettings? settings = Core.Settings;
        if (saveData == null || settings == null)
        {
            Engine.Log.Error("Offline earnings need the save data and the tuning table; nothing is paid.", this);
            return;
        }

        double hours = saveData.m_SaveData.m_OfflineEarningsHours + totalHours;
        int amount = cOfflineEarningsScreen.GetEarnings(hours);
        Engine.Log.Warning("OFFLINE EARNINGS (hours: " + Invariant.Format(hours) + "): " + amount, this);

        if (amount >= settings.m_OfflineEarningsPoupupTrigger)
        {
            saveData.m_SaveData.m_OfflineEarningsHours = hours;
            saveData.SaveGame();
            cUIManager? ui = Core.UIManager;
            // A page already open (the game went away and came back before the claim) shows the new amount.
            if (ui != null && !ui.ShowPage(cPage.ePage.OFFLINE_EARNINGS_SCREEN)) ui.RefreshPage(cPage.ePage.OFFLINE_EARNINGS_SCREEN);
        }
        else if (amount >= 1)
        {
            saveData.AddCurrency(eCurrency.COINS, amount);
            saveData.SaveGame();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only reaches an enabled manager: a pause report during boot, before the first resume, is ignored.
        if (!paused && Enabled) ResumeGame(false);
    }

    private void DropPendingUpdateReceivers()
    {
        if (m_UpdateForRemoval.Count == 0) return;
        // One stable compaction pass instead of a removal per receiver; the order of the rest is kept.
        int write = 0;
        for (int read = 0; read < m_UpdateReceivers.Count; read++)
        {
            IUpdateTime receiver = m_UpdateReceivers[read];
            if (m_UpdateForRemoval.Contains(receiver)) m_ReceiversRegistered.Remove(receiver);
            else m_UpdateReceivers[write++] = receiver;
        }
        m_UpdateReceivers.RemoveRange(write, m_UpdateReceivers.Count - write);
        m_UpdateForRemoval.Clear();
    }

    private void DropPendingIntervalReceivers()
    {
        if (m_IntervalForRemoval.Count == 0) return;
        List<int> dropped = m_DroppedIntervals;
        dropped.Clear();
        ReadOnlySpan<long> numbers = CollectionsMarshal.AsSpan(m_IntervalNumbers);
        foreach (IUpdateIntervals receiver in m_IntervalForRemoval)
        {
            if (m_IntervalNumberOf.TryGetValue(receiver, out long number)) dropped.Add(IndexOfNumber(numbers, number));
        }
        // Removals asked for from inside the callbacks below wait for the next frame step.
        m_IntervalForRemoval.Clear();
        if (dropped.Count == 0) return;

        // Last to first, so each receiver hears RemovedFromIntervals in that order; the gaps are closed afterwards.
        dropped.Sort();
        for (int k = dropped.Count - 1; k >= 0; k--)
        {
            int i = dropped[k];
            IUpdateIntervals receiver = m_IntervalReceivers[i];
            receiver.RemovedFromIntervals();
            m_IntervalNumberOf.Remove(receiver);
            m_IntervalReceivers[i] = null!;
        }

        // Only what lies behind the first gap moves; receivers registered by the callbacks are at the end and move too.
        Span<IUpdateIntervals> receivers = CollectionsMarshal.AsSpan(m_IntervalReceivers);
        Span<float> timers = CollectionsMarshal.AsSpan(m_IntervalTimers);
        Span<long> order = CollectionsMarshal.AsSpan(m_IntervalNumbers);
        int write = dropped[0];
        for (int read = write; read < receivers.Length; read++)
        {
            if (receivers[read] == null) continue;
            receivers[write] = receivers[read];
            timers[write] = timers[read];
            order[write] = order[read];
            write++;
        }
        int count = receivers.Length - write;
        m_IntervalReceivers.RemoveRange(write, count);
        m_IntervalTimers.RemoveRange(write, count);
        m_IntervalNumbers.RemoveRange(write, count);
    }

    /// <summary>Where <paramref name="number"/> sits among the rising registration numbers (it is known to be there).</summary>
    private static int IndexOfNumber(ReadOnlySpan<long> numbers, long number)
    {
        int lo = 0, hi = numbers.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (numbers[mid] < number) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
