/*
 * Steps through one byte range of a shared array, from start up to but not including end, decoding
 * little-endian values at Position. Integer reads check the whole width first, so a failed one
 * gives 0 and leaves Position alone; the float, vector and text reads are built on them. It is a
 * mutable struct, so pass it by ref: a copy advances on its own.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Holdout.Engine;

/// <summary>Reads what <see cref="RecordingWriter"/> wrote, from a whole file in memory; every read says whether the bytes were there.</summary>
internal struct RecordingReader(byte[] data, int start, int end)
{
    public int Position { get; private set; } = start;

    public readonly bool AtEnd => Position >= end;

    public bool TryReadByte(out byte value)
    {
        if (Position + 1 > end)
        {
            value = 0;
            return false;
        }
        value = data[Position++];
        return true;
    }

    public bool TryReadUShort(out ushort value)
    {
        if (Position + 2 > end)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(Position));
        Position += 2;
        return true;
    }

    public bool TryReadInt(out int value)
    {
        if (Position + 4 > end)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(Position));
        Position += 4;
        return true;
    }

    public bool TryReadLong(out long value)
    {
        if (Position + 8 > end)
        {
            value = 0;
            return false;
        }
        value = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(Position));
        Position += 8;
        return true;
    }

    public bool TryReadFloat(out float value)
    {
        bool ok = TryReadInt(out int bits);
        value = BitConverter.Int32BitsToSingle(bits);
        return ok;
    }

    public bool TryReadVector(out Vector2 value)
    {
        // The single & runs both reads even if the first fails, so x and y are both assigned. With
        // 4 to 7 bytes left, x is consumed and the result is still false.
        bool ok = TryReadFloat(out float x) & TryReadFloat(out float y);
        value = new Vector2(x, y);
        return ok;
    }

    public bool TryReadText(out string? text)
    {
        text = null;
        if (!TryReadUShort(out ushort length)) return false;
        // 0xFFFF marks null and succeeds with no bytes following. A false result after this point
        // has already consumed the two length bytes.
        if (length == ushort.MaxValue) return true;
        if (Position + length > end) return false;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data, Position, length);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        Position += length;
        return true;
    }
}
