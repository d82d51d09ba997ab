/*
 * Tests MemoryProbe in two ways: Field on a fixed text laid out like Linux's smaps_rollup, and
 * Read on the live process. The second test compares readings from before and after a native
 * allocation, so whatever else the process allocates or frees in between shifts its numbers.
 */
namespace Holdout.Desktop.Tests;

public sealed class MemoryProbeTests
{
    private const string Rollup =
        "55d0c0a00000-7ffc1d5f2000 ---p 00000000 00:00 0                          [rollup]\n" +
        "Rss:              276140 kB\n" +
        "Pss:              270001 kB\n" +
        "Pss_Anon:         150000 kB\n" +
        "Anonymous:        151234 kB\n" +
        "Swap:                  0 kB";

    [Theory]
    [InlineData("Rss:", 276140)]
    [InlineData("Anonymous:", 151234)]
    [InlineData("Swap:", 0)] // the last line, with no line end after it
    [InlineData("Pss_Anon:", 150000)] // not confused with Pss:
    [InlineData("Shmem:", -1)] // absent
    public void Reads_a_field_of_the_rollup_in_kB(string name, long expected)
    {
        byte[] text = System.Text.Encoding.ASCII.GetBytes(Rollup);
        // A missing field gives -1 because 0 is a real reading, as the Swap row shows.
        long value = MemoryProbe.Field(text, System.Text.Encoding.ASCII.GetBytes(name));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void A_reading_adds_up_and_sees_native_memory_taken()
    {
        using var probe = new MemoryProbe();
        MemorySample before = probe.Read();
        Assert.True(before.ResidentMiB > 0f);
        Assert.True(before.ManagedMiB > 0f);
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(before.ResidentMiB, before.AnonymousMiB + before.FileMiB, 0.01f);

        // 64 MiB from the C heap, touched so it is resident, shows in the anonymous pages and the allocator's count.
        const int Size = 64 << 20;
        IntPtr block = System.Runtime.InteropServices.Marshal.AllocHGlobal(Size);
        try
        {
            unsafe { new Span<byte>((void*)block, Size).Fill(1); }
            MemorySample after = probe.Read();
            // The margin of 16 MiB leaves room for pages given back elsewhere in the process
            // between the readings.
            Assert.True(after.AnonymousMiB - before.AnonymousMiB > 48f, $"anonymous {before.AnonymousMiB} -> {after.AnonymousMiB}");
            float mallocBefore = before.MallocUsedMiB + before.MallocMappedMiB, mallocAfter = after.MallocUsedMiB + after.MallocMappedMiB;
            // Used and mapped are added because glibc may serve a block this large with pages of
            // its own, outside the heap. A sum of 0 beforehand is taken as no count from the
            // allocator, and the check is skipped.
            if (mallocBefore > 0f) Assert.True(mallocAfter - mallocBefore > 60f, $"C heap {mallocBefore} -> {mallocAfter}");
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal(block);
        }
    }
}
