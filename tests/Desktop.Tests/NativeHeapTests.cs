using System.Runtime.InteropServices;
using Holdout.Engine;

namespace Holdout.Desktop.Tests;

/// <summary>Resident memory is process-wide, so these run alone.</summary>
[CollectionDefinition(nameof(NativeMemory), DisableParallelization = true)]
public sealed class NativeMemory;

[Collection(nameof(NativeMemory))]
public sealed class NativeHeapTests
{
    [Fact]
    public void Trimming_gives_back_the_free_pages_between_live_blocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var probe = new MemoryProbe();
        // 96 KiB blocks come from the heap itself (under glibc's threshold for mapping a block on its own). Every
        // eighth stays alive, so the freed runs between them are gaps in the heap that freeing alone never returns.
        const int Count = 1024, Size = 96 * 1024;
        var blocks = new IntPtr[Count];
        for (int i = 0; i < Count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(Size);
            unsafe { new Span<byte>((void*)blocks[i], Size).Fill(7); }
        }
        try
        {
            for (int i = 0; i < Count; i++)
            {
                if (i % 8 == 0) continue;
                Marshal.FreeHGlobal(blocks[i]);
                blocks[i] = IntPtr.Zero;
            }
            float before = probe.Read().AnonymousMiB;
            Assert.True(NativeHeap.Trim());
            float after = probe.Read().AnonymousMiB;
            Assert.True(before - after > 40f, $"anonymous {before:0.0} -> {after:0.0} MiB");
            // What stays free after the trim is still counted free, but play trims only when a lot of it is.
            Assert.True(NativeHeap.Info()!.Value.FreeBytes > 64L << 20);
            Assert.True(NativeHeap.TrimIfFree(64L << 20));
            Assert.False(NativeHeap.TrimIfFree(long.MaxValue));
        }
        finally
        {
            foreach (IntPtr b in blocks) if (b != IntPtr.Zero) Marshal.FreeHGlobal(b);
        }
    }

    [Fact]
    public void Once_configured_a_megabyte_block_gets_its_own_pages_even_after_a_bigger_one_was_freed()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.Configure());
        // Left to itself, glibc would now raise its threshold to 4 MiB and serve the next block from the heap.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(4 << 20));
        IntPtr block = Marshal.AllocHGlobal(2 << 20);
        try
        {
            // glibc marks a block with pages of its own in the size word just before it. Asked of the block itself,
            // not of the process's mapped total, which a thread freeing a mapped block of its own could lower meanwhile.
            const long MappedFlag = 2;
            Assert.True((Marshal.ReadInt64(block, -8) & MappedFlag) != 0, "the 2 MiB block came from the heap, not pages of its own");
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
    }

    [Fact]
    public void A_burst_of_scene_loads_and_unloads_settles_once()
    {
        using var host = new HeadlessHost();
        World world = host.World;
        world.Scenes.Register("Stage", scene => new GameObject("Ground"));
        var watch = new SceneChangeWatch();
        int settled = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                if (watch.Settled(world)) settled++;
            }
        }
        // The game asks from inside a frame; the host looks once that frame's step is over.
        void Ask(Action request)
        {
            request();
            if (watch.Settled(world)) settled++;
        }

        Frames(5);
        Assert.Equal(0, settled); // nothing asked for yet

        Ask(() => world.Scenes.LoadSceneAsync("Stage"));
        Assert.Equal(0, settled);
        Ask(() =>
        {
            world.Scenes.UnloadSceneAsync("Stage"); // asked while the load is still pending: one change, not two
            world.Scenes.LoadSceneAsync("Stage");
        });
        Frames(10);
        Assert.Equal(1, settled);
        Assert.NotNull(world.Scenes.GetSceneByName("Stage"));

        Ask(() => world.Scenes.UnloadSceneAsync("Stage"));
        Frames(10);
        Assert.Equal(2, settled);
    }
}
