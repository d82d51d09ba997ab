using BenchmarkDotNet.Attributes;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// The time manager's frame step over many small receivers, as projectiles and animations use it.
/// OperationsPerInvoke is the receiver count, so the reported mean is the cost per receiver.
/// The baseline is a plain loop over the same receivers, the least any dispatcher can cost.
/// </summary>
[MemoryDiagnoser]
public class TimeManagerBenchmark
{
    private const int RECEIVERS = 10_000;

    private HeadlessHost m_Host = null!;
    private cTimeManager m_TimeManager = null!;
    private Receiver[] m_Receivers = null!;

    private sealed class Receiver : IUpdateTime, IUpdateIntervals
    {
        public float Total;
        public int Intervals;
        public void ProcessUpdate(float timePassed) => Total += timePassed;
        public void ProcessInterval() => Intervals++;
        public float GetInterval() => 0.05f;
        public void RemovedFromIntervals() { }
    }

    [Params(false, true)]
    public bool WithIntervals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Core.ClearRegistry();
        m_Host = new HeadlessHost(new WorldOptions());
        new GameObject("SaveData").AddComponent<Holdout.Game.SaveData.cSaveDataManager>();
        new GameObject("Settings").AddComponent<cSettings>();
        m_TimeManager = new GameObject("TimeManager").AddComponent<cTimeManager>();
        m_TimeManager.StartGame();
        m_Receivers = new Receiver[RECEIVERS];
        for (int i = 0; i < RECEIVERS; i++)
        {
            m_Receivers[i] = new Receiver();
            m_TimeManager.RegisterForUpdate(m_Receivers[i]);
            if (WithIntervals) m_TimeManager.RegisterForIntervals(m_Receivers[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RECEIVERS)]
    public void DirectLoop()
    {
        Receiver[] receivers = m_Receivers;
        for (int i = 0; i < receivers.Length; i++)
        {
            receivers[i].ProcessUpdate(1f / 60f);
            if (WithIntervals && receivers[i].Total > receivers[i].GetInterval()) receivers[i].ProcessInterval();
        }
    }

    [Benchmark(OperationsPerInvoke = RECEIVERS)]
    public void FrameStep() => m_TimeManager.FrameStep(1f / 60f);
}
