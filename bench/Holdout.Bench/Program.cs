/*
 * Picks one benchmark from the first command-line argument and ends the process with that run's
 * result as exit code. The comparison is exact and case-sensitive, so an unknown or missing mode
 * word falls through to BenchmarkDotNet, which gets the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Holdout.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The renderer needs a window, so it runs as its own timed loop rather than under BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "render")
        {
            // Exit does not return, so no later check runs. The slice drops the mode word: "render
            // 60 5" passes "60" and "5", and "render" alone passes an empty array.
            Environment.Exit(RenderBenchmark.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "bare-window")
        {
            // Anything typed after this mode word is ignored.
            Environment.Exit(BareWindow.Run());
        }
        if (args.Length > 0 && args[0] == "desktop")
        {
            Environment.Exit(DesktopBenchmark.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "scripted")
        {
            Environment.Exit(ScriptedFrames.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "combat")
        {
            Environment.Exit(CombatScaling.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "combat-physics")
        {
            Environment.Exit(CombatPhysicsPhases.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "memory")
        {
            Environment.Exit(LevelMemory.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "collections")
        {
            Environment.Exit(LevelLoadCollections.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "autoplay")
        {
            Environment.Exit(AutoplayBalance.Run(args[1..]));
        }
        if (args.Length > 0 && args[0] == "balance")
        {
            Environment.Exit(BalanceReport.Run(args[1..]));
        }
        // The mode word comes from BalanceReport itself, so changing it there changes what is
        // matched here.
        if (args.Length > 0 && args[0] == BalanceReport.ChildMode)
        {
            Environment.Exit(BalanceReport.RunOne(args[1..]));
        }
        // Reached only when no mode matched, including when there are no arguments.
        RunBenchmarkDotNet(args);
    }

    // Apart, so a start-up run (bare-window) does not load BenchmarkDotNet at all.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunBenchmarkDotNet(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
