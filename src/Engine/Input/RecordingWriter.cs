using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Holdout.Engine;

/// <summary>
/// Little-endian writing into a fixed buffer that is emptied into the file when full, so recording a frame
/// allocates nothing. Keeps a running checksum (64-bit FNV-1a) of everything it has written.
/// </summary>
internal sealed class RecordingWriter(Stream stream) : IDisposable
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private readonly byte[] m_Buffer = new byte[64 * 1024];
    private int m_Used;
    private ulong m_Checksum = FnvOffset;

    /// <summary>Checksum of every byte written so far.</summary>
    public ulong Checksum
    {
        get
        {
            Flush();
            return m_Checksum;
        }
    }

    public void WriteByte(byte value)
    {
        if (m_Used == m_Buffer.Length) Flush();
        m_Buffer[m_Used++] = value;
    }

    public void WriteUShort(ushort value)
    {
        Reserve(2);
        BinaryPrimitives.WriteUInt16LittleEndian(m_Buffer.AsSpan(m_Used), value);
        m_Used += 2;
    }

    public void WriteInt(int value)
    {
        Reserve(4);
        BinaryPrimitives.WriteInt32LittleEndian(m_Buffer.AsSpan(m_Used), value);
        m_Used += 4;
    }

    public void WriteLong(long value)
    {
        Reserve(8);
        BinaryPrimitives.WriteInt64LittleEndian(m_Buffer.AsSpan(m_Used), value);
        m_Used += 8;
    }

    public void WriteFloat(float value) => WriteInt(BitConverter.SingleToInt32Bits(value));

    public void WriteVector(Vector2 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
    }

    /// <summary>UTF-8 with a two-byte length; null is written as 0xFFFF.</summary>
    public void WriteText(string? text)
    {
        if (text == null)
        {
            WriteUShort(ushort.MaxValue);
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length >= ushort.MaxValue) throw new ArgumentException("Text too long for a recording.", nameof(text));
        WriteUShort((ushort)bytes.Length);
        foreach (byte b in bytes) WriteByte(b);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) WriteByte(b);
    }

    /// <summary>Writes the buffer out to the file and folds it into the checksum.</summary>
    public void Flush()
    {
        if (m_Used == 0) return;
        ulong h = m_Checksum;
        for (int i = 0; i < m_Used; i++) h = (h ^ m_Buffer[i]) * FnvPrime;
        m_Checksum = h;
        stream.Write(m_Buffer, 0, m_Used);
        m_Used = 0;
    }

    /// <summary>The checksum of the same bytes as <see cref="Checksum"/>, worked out on a whole file's contents.</summary>
    public static ulong ChecksumOf(ReadOnlySpan<byte> bytes)
    {
        ulong h = FnvOffset;
        foreach (byte b in bytes) h = (h ^ b) * FnvPrime;
        return h;
    }

    private void Reserve(int bytes)
    {
        if (m_Used + bytes > m_Buffer.Length) Flush();
    }

    public void Dispose()
    {
        Flush();
        stream.Dispose();
    }
}
