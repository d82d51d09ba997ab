using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One frame of input in a recording, written as what changed since the frame before: a byte of flags, then
/// the parts that changed. An idle frame is one byte. Floats are written as their bits, so a position reads
/// back exactly. Keys are numbered by the recording's own key table (<see cref="InputRecording.KeyNames"/>),
/// so a build that adds or reorders keys still reads older recordings.
/// </summary>
internal static class SnapshotCodec
{
    public const byte ScreenChanged = 0x01;
    public const byte MouseMoved = 0x02;
    public const byte ButtonsChanged = 0x04;
    public const byte KeysChanged = 0x08;
    public const byte ContactsChanged = 0x10;
    public const byte Typed = 0x20;
    public const byte KnownFlags = 0x3F;

    /// <summary>The reason given when the bytes stop inside a frame.</summary>
    public const string CutShort = "it ends in the middle of a frame";

    /// <summary>Ends the frames; no frame has every flag set.</summary>
    public const byte EndOfFrames = 0xFF;

    /// <summary>Writes <paramref name="now"/> as the change from <paramref name="before"/>, then makes <paramref name="before"/> a copy of it.</summary>
    public static void Write(RecordingWriter w, InputSnapshot now, InputSnapshot before)
    {
        byte flags = 0;
        if (now.ScreenWidth != before.ScreenWidth || now.ScreenHeight != before.ScreenHeight) flags |= ScreenChanged;
        if (!SameBits(now.MousePosition, before.MousePosition)) flags |= MouseMoved;
        if (ButtonBits(now) != ButtonBits(before)) flags |= ButtonsChanged;
        int changedKeys = CountChangedKeys(now, before);
        if (changedKeys > 0) flags |= KeysChanged;
        if (!SameContacts(now, before)) flags |= ContactsChanged;
        if (now.TypedCount > 0) flags |= Typed;

        w.WriteByte(flags);
        if ((flags & ScreenChanged) != 0)
        {
            w.WriteInt(now.ScreenWidth);
            w.WriteInt(now.ScreenHeight);
        }
        if ((flags & MouseMoved) != 0) w.WriteVector(now.MousePosition);
        if ((flags & ButtonsChanged) != 0) w.WriteByte(ButtonBits(now));
        if ((flags & KeysChanged) != 0)
        {
            // The keys that flipped, by index in the key table (the table is KeyCode's order when writing).
            w.WriteUShort((ushort)changedKeys);
            bool[] a = now.Keys, b = before.Keys;
            for (int k = 0; k < a.Length; k++)
            {
                if (a[k] != b[k]) w.WriteUShort((ushort)k);
            }
        }
        if ((flags & ContactsChanged) != 0)
        {
            w.WriteByte((byte)now.ContactCount);
            for (int i = 0; i < now.ContactCount; i++)
            {
                w.WriteInt(now.ContactId(i));
                w.WriteVector(now.ContactPosition(i));
                w.WriteByte(now.ContactCanceled(i) ? (byte)1 : (byte)0);
            }
        }
        if ((flags & Typed) != 0)
        {
            ReadOnlySpan<char> typed = now.TypedText;
            w.WriteByte((byte)typed.Length);
            for (int i = 0; i < typed.Length; i++) w.WriteUShort(typed[i]);
        }
        Copy(now, before);
    }

    /// <summary>
    /// Reads one frame into <paramref name="frame"/>, which holds the frame before. <paramref name="keyMap"/> turns
    /// the recording's key numbers into this build's (−1: a key this build does not have, ignored). False with
    /// a reason when the bytes do not make a frame.
    /// </summary>
    public static bool TryRead(ref RecordingReader r, InputSnapshot frame, int[] keyMap, out string? error)
    {
        error = null;
        frame.ClearTyped();
        if (!r.TryReadByte(out byte flags)) return Fail(out error, CutShort);
        if ((flags & ~KnownFlags) != 0) return Fail(out error, "a frame holds input this version does not know");
        if ((flags & ScreenChanged) != 0)
        {
            if (!r.TryReadInt(out int w) || !r.TryReadInt(out int h)) return Fail(out error, CutShort);
            if (w < 0 || h < 0 || w > 65536 || h > 65536) return Fail(out error, "a frame has an impossible screen size");
            frame.ScreenWidth = w;
            frame.ScreenHeight = h;
        }
        if ((flags & MouseMoved) != 0)
        {
            if (!r.TryReadVector(out Vector2 mouse)) return Fail(out error, CutShort);
            frame.MousePosition = mouse;
        }
        if ((flags & ButtonsChanged) != 0)
        {
            if (!r.TryReadByte(out byte bits)) return Fail(out error, CutShort);
            for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) frame.SetMouseButton(b, (bits & (1 << b)) != 0);
        }
        if ((flags & KeysChanged) != 0)
        {
            if (!r.TryReadUShort(out ushort count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadUShort(out ushort k)) return Fail(out error, CutShort);
                if (k >= keyMap.Length) return Fail(out error, "a frame names a key that is not in the recording's key table");
                int key = keyMap[k];
                if (key >= 0) frame.Keys[key] = !frame.Keys[key];
            }
        }
        if ((flags & ContactsChanged) != 0)
        {
            if (!r.TryReadByte(out byte count)) return Fail(out error, CutShort);
            if (count > InputSnapshot.MaxContacts) return Fail(out error, "a frame has more fingers than a screen takes");
            frame.ClearContacts();
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadInt(out int id) || !r.TryReadVector(out Vector2 p) || !r.TryReadByte(out byte canceled))
                {
                    return Fail(out error, CutShort);
                }
                frame.AddContact(id, p, canceled != 0);
            }
        }
        if ((flags & Typed) != 0)
        {
            if (!r.TryReadByte(out byte count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadUShort(out ushort c)) return Fail(out error, CutShort);
                frame.AddTyped((char)c);
            }
        }
        return true;
    }

    /// <summary>Makes <paramref name="to"/> the same as <paramref name="from"/> (typed text included).</summary>
    public static void Copy(InputSnapshot from, InputSnapshot to)
    {
        to.ScreenWidth = from.ScreenWidth;
        to.ScreenHeight = from.ScreenHeight;
        to.MousePosition = from.MousePosition;
        Array.Copy(from.MouseButtons, to.MouseButtons, InputSnapshot.MouseButtonCount);
        Array.Copy(from.Keys, to.Keys, to.Keys.Length);
        to.ClearContacts();
        for (int i = 0; i < from.ContactCount; i++) to.AddContact(from.ContactId(i), from.ContactPosition(i), from.ContactCanceled(i));
        to.ClearTyped();
        ReadOnlySpan<char> typed = from.TypedText;
        for (int i = 0; i < typed.Length; i++) to.AddTyped(typed[i]);
    }

    private static bool Fail(out string? error, string reason)
    {
        error = reason;
        return false;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static byte ButtonBits(InputSnapshot s)
    {
        int bits = 0;
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) if (s.MouseButtons[b]) bits |= 1 << b;
        return (byte)bits;
    }

    private static int CountChangedKeys(InputSnapshot a, InputSnapshot b)
    {
        int n = 0;
        for (int k = 0; k < a.Keys.Length; k++) if (a.Keys[k] != b.Keys[k]) n++;
        return n;
    }

    private static bool SameContacts(InputSnapshot a, InputSnapshot b)
    {
        if (a.ContactCount != b.ContactCount) return false;
        for (int i = 0; i < a.ContactCount; i++)
        {
            if (a.ContactId(i) != b.ContactId(i) || !SameBits(a.ContactPosition(i), b.ContactPosition(i)) || a.ContactCanceled(i) != b.ContactCanceled(i)) return false;
        }
        return true;
    }
}
