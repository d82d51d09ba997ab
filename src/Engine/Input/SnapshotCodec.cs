/*
 * Turns a series of input snapshots into frame-to-frame differences and back. Write and TryRead
 * must handle the parts in the same order, because nothing in the bytes marks where a part begins.
 * Both rely on a running snapshot: Write compares with before and refreshes it at the end, while
 * TryRead edits frame in place, so frames have to be read from the first one on without skipping.
 * ReplayInput keeps one such snapshot and hands out copies of it. The private helpers decide which
 * parts are written.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One frame of input in a recording, written as what changed since the frame before: two bytes of flags,
/// then the parts that changed; the one-frame events (presses, typed text) are written whenever there are any.
/// An idle frame is two bytes. Floats are written as their bits, so a position reads back exactly. Keys,
/// gamepad buttons and axes are numbered by the recording's own tables of their names (in its header), so a
/// build that adds or reorders them still reads older recordings.
/// </summary>
internal static class SnapshotCodec
{
    /// <summary>
    /// These bits are stored in the recording, so changing a value makes existing files read
    /// wrongly. A new part needs its own bit, that bit in KnownFlags, and matching code in Write
    /// and TryRead.
    /// </summary>
    public const ushort ScreenChanged = 0x001;
    public const ushort MouseMoved = 0x002;
    public const ushort ButtonsChanged = 0x004;
    public const ushort KeysChanged = 0x008;
    public const ushort ContactsChanged = 0x010;
    public const ushort Typed = 0x020;
    public const ushort KeysPressed = 0x040;
    public const ushort PadPlugged = 0x080;
    public const ushort PadButtonsChanged = 0x100;
    public const ushort PadAxesChanged = 0x200;
    public const ushort PadPressed = 0x400;
    /// <summary>
    /// The eleven flags above combined; TryRead rejects a frame with any other bit set, which
    /// includes EndOfFrames.
    /// </summary>
    public const ushort KnownFlags = 0x7FF;

    /// <summary>The reason given when the bytes stop inside a frame.</summary>
    public const string CutShort = "it ends in the middle of a frame";

    /// <summary>Ends the frames; no frame has every flag set.</summary>
    public const ushort EndOfFrames = 0xFFFF;

    /// <summary>Writes <paramref name="now"/> as the change from <paramref name="before"/>, then makes <paramref name="before"/> a copy of it.</summary>
    public static void Write(RecordingWriter w, InputSnapshot now, InputSnapshot before)
    {
        // All flags and counts are worked out first, since the flags come before the parts and
        // each count before its list. State is compared with before, while presses and typed text
        // are tested on now alone, as they last one frame.
        ushort flags = 0;
        if (now.ScreenWidth != before.ScreenWidth || now.ScreenHeight != before.ScreenHeight) flags |= ScreenChanged;
        if (!SameBits(now.MousePosition, before.MousePosition)) flags |= MouseMoved;
        if (ButtonBits(now) != ButtonBits(before)) flags |= ButtonsChanged;
        int changedKeys = CountChangedKeys(now, before);
        if (changedKeys > 0) flags |= KeysChanged;
        if (!SameContacts(now, before)) flags |= ContactsChanged;
        if (now.TypedCount > 0) flags |= Typed;
        int keyPresses = Count(now.KeyPresses);
        if (keyPresses > 0) flags |= KeysPressed;
        if (now.GamepadConnected != before.GamepadConnected) flags |= PadPlugged;
        int padChanged = CountChanged(now.GamepadButtons, before.GamepadButtons);
        if (padChanged > 0) flags |= PadButtonsChanged;
        int axesChanged = CountChanged(now.GamepadAxes, before.GamepadAxes);
        if (axesChanged > 0) flags |= PadAxesChanged;
        int padPresses = Count(now.GamepadPresses);
        if (padPresses > 0) flags |= PadPressed;

        w.WriteUShort(flags);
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
            // Only indexes are stored, with no up or down state: the reader flips the key it has.
            // The test must match CountChangedKeys, or the count written above would disagree with
            // the list.
            bool[] a = now.Keys, b = before.Keys;
            for (int k = 0; k < a.Length; k++)
            {
                if (a[k] != b[k]) w.WriteUShort((ushort)k);
            }
        }
        if ((flags & ContactsChanged) != 0)
        {
            // Contacts go out as a whole list, not as a difference, so one moving finger writes
            // all of them again at 13 bytes each.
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
            // In runs of at most 255; a full run says another follows (perhaps empty), so a long paste fits.
            ReadOnlySpan<char> typed = now.TypedText;
            // 300 characters go out as runs of 255 and 45; exactly 255 go out as 255 and 0, the
            // empty run telling the reader to stop. Each UTF-16 code unit takes two bytes.
            int at = 0, run;
            do
            {
                run = Math.Min(255, typed.Length - at);
                w.WriteByte((byte)run);
                for (int i = 0; i < run; i++) w.WriteUShort(typed[at + i]);
                at += run;
            } while (run == 255);
        }
        if ((flags & KeysPressed) != 0)
        {
            // Presses are kept apart from held keys, so a key pressed and released between two
            // frames, which leaves Keys unchanged, is still recorded.
            w.WriteUShort((ushort)keyPresses);
            for (int k = 0; k < now.KeyPresses.Length; k++) if (now.KeyPresses[k]) w.WriteUShort((ushort)k);
        }
        if ((flags & PadPlugged) != 0) w.WriteByte(now.GamepadConnected ? (byte)1 : (byte)0);
        if ((flags & PadButtonsChanged) != 0)
        {
            // The count and the indexes take one byte each here, against two for keys, so this
            // numbering fits up to 255 buttons.
            w.WriteByte((byte)padChanged);
            for (int b = 0; b < now.GamepadButtons.Length; b++) if (now.GamepadButtons[b] != before.GamepadButtons[b]) w.WriteByte((byte)b);
        }
        if ((flags & PadAxesChanged) != 0)
        {
            w.WriteByte((byte)axesChanged);
            for (int a = 0; a < now.GamepadAxes.Length; a++)
            {
                // Has to be the same test as in CountChanged, or the count would not match the
                // entries. An axis going from 0 to -0 is written, as the bits differ.
                if (SameBits(now.GamepadAxes[a], before.GamepadAxes[a])) continue;
                w.WriteByte((byte)a);
                w.WriteFloat(now.GamepadAxes[a]);
            }
        }
        if ((flags & PadPressed) != 0)
        {
            w.WriteByte((byte)padPresses);
            for (int b = 0; b < now.GamepadPresses.Length; b++) if (now.GamepadPresses[b]) w.WriteByte((byte)b);
        }
        // Must come last, because the parts above still compare with before. The next call then
        // measures its changes from this frame.
        Copy(now, before);
    }

    /// <summary>
    /// Reads one frame into <paramref name="frame"/>, which holds the frame before. The maps turn the recording's
    /// key, gamepad button and axis numbers into this build's (−1: one this build does not have, ignored).
    /// False with a reason when the bytes do not make a frame.
    /// </summary>
    public static bool TryRead(ref RecordingReader r, InputSnapshot frame, InputRecording.Tables maps, out string? error)
    {
        error = null;
        // The code below only adds presses and typed text, so those of the last frame are dropped
        // first. The other state stays as the base for the changes. A later failure leaves frame
        // partly updated and no longer a valid base for reading on.
        frame.ClearEvents();
        int[] keyMap = maps.Keys;
        if (!r.TryReadUShort(out ushort flags)) return Fail(out error, CutShort);
        // The length of an unknown part is unknown too, so nothing after it could be located;
        // flags of 0x800, for instance, fail here.
        if ((flags & ~KnownFlags) != 0) return Fail(out error, "a frame holds input this version does not know");
        if ((flags & ScreenChanged) != 0)
        {
            if (!r.TryReadInt(out int w) || !r.TryReadInt(out int h)) return Fail(out error, CutShort);
            // 0 and 65536 are both accepted. Width and height are checked before either is stored.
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
            // The byte carries the state of all the buttons, so each is set outright, released
            // ones included.
            for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) frame.SetMouseButton(b, (bits & (1 << b)) != 0);
        }
        if ((flags & KeysChanged) != 0)
        {
            if (!r.TryReadUShort(out ushort count)) return Fail(out error, CutShort);
            // An index is read and checked even when the map gives -1, which keeps the reader in
            // step with the bytes. A known key is toggled, so one listed twice in a frame would
            // end where it began.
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
            // Checked before the old contacts are cleared or new ones added. A count of 0 is valid
            // and leaves no fingers down.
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
            // Mirrors the writer's runs: a run of 255 means another length byte follows, and any
            // shorter one, 0 included, ends the text.
            byte run;
            do
            {
                if (!r.TryReadByte(out run)) return Fail(out error, CutShort);
                for (int i = 0; i < run; i++)
                {
                    if (!r.TryReadUShort(out ushort c)) return Fail(out error, CutShort);
                    frame.AddTyped((char)c);
                }
            } while (run == 255);
        }
        if ((flags & KeysPressed) != 0)
        {
            if (!r.TryReadUShort(out ushort count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadUShort(out ushort k)) return Fail(out error, CutShort);
                if (k >= keyMap.Length) return Fail(out error, "a frame names a key that is not in the recording's key table");
                if (keyMap[k] >= 0) frame.KeyPresses[keyMap[k]] = true;
            }
        }
        if ((flags & PadPlugged) != 0)
        {
            if (!r.TryReadByte(out byte plugged)) return Fail(out error, CutShort);
            frame.GamepadConnected = plugged != 0;
        }
        if ((flags & PadButtonsChanged) != 0)
        {
            if (!r.TryReadByte(out byte count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadByte(out byte b)) return Fail(out error, CutShort);
                if (b >= maps.PadButtons.Length) return Fail(out error, "a frame names a gamepad button that is not in the recording's table");
                int button = maps.PadButtons[b];
                if (button >= 0) frame.GamepadButtons[button] = !frame.GamepadButtons[button];
            }
        }
        if ((flags & PadAxesChanged) != 0)
        {
            if (!r.TryReadByte(out byte count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadByte(out byte a) || !r.TryReadFloat(out float value)) return Fail(out error, CutShort);
                if (a >= maps.PadAxes.Length) return Fail(out error, "a frame names a gamepad axis that is not in the recording's table");
                // Axes carry their new value, not a difference. It is read before the map is
                // consulted, so an unmapped axis still uses up its five bytes.
                if (maps.PadAxes[a] >= 0) frame.GamepadAxes[maps.PadAxes[a]] = value;
            }
        }
        if ((flags & PadPressed) != 0)
        {
            if (!r.TryReadByte(out byte count)) return Fail(out error, CutShort);
            for (int i = 0; i < count; i++)
            {
                if (!r.TryReadByte(out byte b)) return Fail(out error, CutShort);
                if (b >= maps.PadButtons.Length) return Fail(out error, "a frame names a gamepad button that is not in the recording's table");
                // Presses go through the same button map as held buttons, but are set rather than
                // toggled.
                if (maps.PadButtons[b] >= 0) frame.GamepadPresses[maps.PadButtons[b]] = true;
            }
        }
        return true;
    }

    /// <summary>Makes <paramref name="to"/> the same as <paramref name="from"/> (events included).</summary>
    public static void Copy(InputSnapshot from, InputSnapshot to) => from.CopyTo(to);

    /// <summary>
    /// Sets the reason and gives false in one expression, so a failing check can return straight
    /// from TryRead.
    /// </summary>
    private static bool Fail(out string? error, string reason)
    {
        error = reason;
        return false;
    }

    /// <summary>
    /// Plain == would call 0 and -0 equal and NaN different from itself, so an axis at NaN would be
    /// written again each frame.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static int Count(bool[] values)
    {
        int n = 0;
        for (int i = 0; i < values.Length; i++) if (values[i]) n++;
        return n;
    }

    private static int CountChanged(bool[] a, bool[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) n++;
        return n;
    }

    /// <summary>
    /// The loop runs over the length of a, so b must be at least as long.
    /// </summary>
    private static int CountChanged(float[] a, float[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++) if (!SameBits(a[i], b[i])) n++;
        return n;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// Packs button b into bit b: buttons 0 and 1 held give 3. One byte has room for eight buttons.
    /// </summary>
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

    /// <summary>
    /// Compares entry by entry, so the same fingers in another order count as changed. Checking the
    /// counts first keeps the index valid for both lists.
    /// </summary>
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
