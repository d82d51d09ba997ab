using System.Diagnostics;

namespace Holdout.Bench;

/// <summary>The closing lines of a headless run: garbage collections per generation and the peak resident memory.</summary>
public static class RunReport
{
    public static void PrintMemory()
    {
        Console.WriteLine($"gc collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        Console.WriteLine($"peak resident memory: {self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB");
    }
}
