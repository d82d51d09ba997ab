using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory ahead of its use. The per-step walks visit
/// thousands of small objects spread over the heap, one after the other; left alone, each visit waits for
/// its own load. Asking a few members ahead lets those loads overlap. A hint only: it changes no value, it
/// cannot fault (a stale address, after the collector moved the object, only wastes the load), and where
/// the processor offers no such hint it does nothing.
/// </summary>
public static class Prefetch
{
    /// <summary>
    /// How many members ahead of the one being stepped a walk asks for (what they point to at half that): at a
    /// thousand enemies a member's step is short beside a load from memory, and eight ahead left the loads late.
    /// </summary>
    public const int Distance = 16;

    /// <summary>The first two cache lines of <paramref name="target"/> (header and leading fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? target)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
    }

    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="target"/>, for a large object or an array walked whole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Object(object? target, int lines) => Lines(target, 0, lines);

    /// <summary>Cache lines <paramref name="from"/> up to <paramref name="to"/> (not included) of <paramref name="target"/>: the rest of a large object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? target, int from, int to)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        for (int i = from; i < to; i++) Sse.Prefetch0(address + i * 64);
    }

    /// <summary>
    /// The cache lines holding bytes <paramref name="first"/> and <paramref name="last"/> of <paramref name="target"/>,
    /// from its start: a stretch of fields shorter than a line, which its two ends then name whole.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Bytes(object? target, int first, int last)
    {
        if (!Sse.IsSupported || target is null) return;
        byte* address = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(address + first);
        Sse.Prefetch0(address + last);
    }

    /// <summary>The cache line holding the start of <paramref name="items"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Span<T>(ReadOnlySpan<T> items)
    {
        if (!Sse.IsSupported || items.IsEmpty) return;
        Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in items[0])));
    }

    /// <summary>The cache lines holding element <paramref name="index"/> of <paramref name="array"/> (its first and last byte).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Element<T>(T[]? array, int index) where T : struct
    {
        if (array is null) return;
        Element(array, index, array.Length);
    }

    /// <summary>
    /// As <see cref="Element{T}(T[], int)"/> for an array whose length the caller keeps beside it: reading the
    /// length would wait for the very memory being asked for, so this reads nothing of the array at all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(T[]? array, int index, int length) where T : struct
    {
        if (!Sse.IsSupported || array is null || (uint)index >= (uint)length) return;
        byte* address = (byte*)Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index));
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + Unsafe.SizeOf<T>() - 1);
    }
}
