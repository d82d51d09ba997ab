using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Holdout.Engine;

namespace Holdout.Desktop.Tests;

/// <summary>Native blocks of megabytes: run beside the C heap's own tests, never during them.</summary>
[Collection(nameof(NativeMemory))]
public sealed class AudioRaylibBackendTests
{
    [Theory]
    [InlineData(1, 22050, 5)]
    [InlineData(2, 44100, 3000)]
    public unsafe void A_loops_wav_image_holds_its_format_and_every_sample(int channels, int rate, int frames)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * 0.9f;
        var clip = new AudioClip("loop", samples, channels, rate);

        (IntPtr data, int size) = AudioRaylibBackend.FloatWav(clip);
        try
        {
            var bytes = new ReadOnlySpan<byte>((void*)data, size);
            Assert.Equal(44 + samples.Length * 4, size);
            Assert.True(bytes[..4].SequenceEqual("RIFF"u8));
            Assert.Equal(size - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
            Assert.True(bytes[8..16].SequenceEqual("WAVEfmt "u8));
            Assert.Equal(3, BinaryPrimitives.ReadInt16LittleEndian(bytes[20..])); // float samples
            Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]));
            Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
            Assert.Equal(rate * channels * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]));
            Assert.Equal(channels * 4, BinaryPrimitives.ReadInt16LittleEndian(bytes[32..]));
            Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
            Assert.True(bytes[36..40].SequenceEqual("data"u8));
            Assert.Equal(samples.Length * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
            for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BinaryPrimitives.ReadSingleLittleEndian(bytes[(44 + i * 4)..]));
        }
        finally
        {
            Marshal.FreeHGlobal(data);
        }
    }

    [Fact]
    public void A_long_loop_is_written_without_a_managed_copy()
    {
        // As the host does: blocks of a megabyte and more get pages of their own, so freeing them leaves no hole in the heap.
        NativeHeap.Configure();
        // Ten seconds of stereo: a managed image of it would be a 3.5 MB large object.
        var clip = new AudioClip("music", new float[10 * 44100 * 2], 2, 44100);
        long least = long.MaxValue;
        // The first pass warms the code up; the runtime's own bookkeeping may still allocate now and then.
        for (int pass = 0; pass < 4; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            (IntPtr data, _) = AudioRaylibBackend.FloatWav(clip);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Marshal.FreeHGlobal(data);
            if (pass > 0) least = Math.Min(least, allocated);
        }
        Assert.True(least < 1024, $"{least} bytes allocated");
    }
}
