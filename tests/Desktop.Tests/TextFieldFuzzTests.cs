/*
 * Plays random frames of typing, pasting, clicking and outside assignment into a real InputField
 * in a headless host and compares it with a plain StringBuilder model. The generators build arrays
 * of FrameInput; Run sends each stroke to the scripted raylib input and applies the same stroke to
 * the model, then steps the host and compares text and focus. The model and the focused flag are
 * the expected state, so an action added on the device side needs its counterpart in the model, in
 * the same order. AssertSound checks the rules that hold whatever the model says.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop.Tests;

/// <summary>
/// Any typing at all, through the window's own translation of raylib's queues, leaves the name field sound: within
/// its limit, no control characters or broken pairs, the label showing the text, and the text what the keys typed
/// in the order they came.
/// </summary>
public sealed class TextFieldFuzzTests
{
    /// <summary>
    /// Counted in UTF-16 units, so a surrogate pair takes two of the sixteen. The field, the model
    /// and AssertSound all use this one value.
    /// </summary>
    private const int Limit = 16;

    private enum Kind { Key, Backspace, Enter, Paste }

    /// <summary>
    /// Character is read for Kind.Key alone; the other kinds carry 0.
    /// </summary>
    private readonly record struct KeyStroke(Kind Kind, int Character);

    /// <summary>
    /// One frame: key strokes (a paste pastes the frame's clipboard), characters no key accounts for, a held Backspace
    /// repeating, then maybe a click and the text set from outside.
    /// </summary>
    private readonly record struct FrameInput(KeyStroke[] Strokes, string Clipboard, string Loose, bool Repeat, int Click, string? SetFromOutside)
    {
        /// <summary>Readable when a case fails: the strokes with their characters escaped.</summary>
        public override string ToString()
        {
            var text = new StringBuilder("[");
            foreach (KeyStroke k in Strokes)
            {
                text.Append(k.Kind switch
                {
                    Kind.Key => $"U+{k.Character:X4}",
                    _ => k.Kind.ToString(),
                }).Append(' ');
            }
            return text.Append($"] clipboard {Escape(Clipboard)} loose {Escape(Loose)} repeat {Repeat} click {Click} set {(SetFromOutside == null ? "-" : Escape(SetFromOutside))}").ToString();
        }

        private static string Escape(string s)
        {
            var e = new StringBuilder("\"");
            foreach (char c in s.Length > 40 ? s[..40] : s) e.Append(c is >= ' ' and < '\u007f' ? c.ToString() : $"\\u{(int)c:X4}");
            return e.Append(s.Length > 40 ? $"...({s.Length})\"" : "\"").ToString();
        }
    }

    /// <summary>
    /// The second choice draws single characters from its list, so the two halves of the pair
    /// arrive alone or in the wrong order as often as together. The third is far longer than the
    /// field can hold.
    /// </summary>
    private static readonly Gen<string> s_AnyText = Gen.Frequency(
        (6, Gen.String[Gen.Char, 0, 24]),
        (2, Gen.String[Gen.Char["ab\r\n\t\b\0\u0085\u200B\uD83D\uDE00\uD800"], 0, 40]),
        (1, Gen.String[Gen.Char, 300, 3000]));

    /// <summary>
    /// Five typed keys in six are printable ASCII; the sixth can be any codepoint, surrogates and
    /// those beyond the basic plane included. The range starts at 1 because a queued 0 would read
    /// as an empty queue.
    /// </summary>
    private static readonly Gen<KeyStroke> s_Stroke = Gen.Frequency(
        (8, Gen.Frequency((5, Gen.Int[0x20, 0x7E]), (1, Gen.Int[1, 0x10FFFF])).Select(c => new KeyStroke(Kind.Key, c))),
        (3, Gen.Const(new KeyStroke(Kind.Backspace, 0))),
        (1, Gen.Const(new KeyStroke(Kind.Enter, 0))),
        (1, Gen.Const(new KeyStroke(Kind.Paste, 0))));

    /// <summary>
    /// A null SetFromOutside means no assignment, which differs from assigning an empty string.
    /// Zeros in the loose text become 'a' for the queue's sake.
    /// </summary>
    private static readonly Gen<FrameInput> s_Frame = Gen.Select(
        s_Stroke.Array[0, 12],
        s_AnyText,
        Gen.Frequency((4, Gen.Const("")), (1, Gen.String[Gen.Char, 1, 6].Select(t => t.Replace('\0', 'a')))),
        Gen.Frequency((5, Gen.Const(false)), (1, Gen.Const(true))),
        Gen.Frequency((6, Gen.Const(0)), (1, Gen.Const(1)), (1, Gen.Const(2))),
        Gen.Frequency((12, Gen.Const((string?)null)), (1, s_AnyText.Select(t => (string?)t))),
        (strokes, clipboard, loose, repeat, click, set) => new FrameInput(strokes, clipboard, loose, repeat, click, set));

    [Fact]
    public void Any_typing_pasting_and_clicking_keeps_the_field_sound()
    {
        s_Frame.Array[1, 25].Sample(Run, iter: 300, threads: 1);
    }

    private static void Run(FrameInput[] frames)
    {
        using var host = new HeadlessHost();
        var raylib = new ScriptedRaylibInput();
        // Only raylib itself is scripted; the real DesktopInput sits between it and the field, so
        // its translation is tested too.
        InputState.Of(host.World).Source = new DesktopInput(raylib);
        (InputField field, Label label, Graphic placeholder) = BuildField();
        Step(host, raylib);
        field.Focus();

        var model = new StringBuilder();
        // Mirrors the Focus call above. After this only Enter and clicks change it.
        bool focused = true;
        foreach (FrameInput frame in frames)
        {
            raylib.Clipboard = frame.Clipboard;
            foreach (KeyStroke stroke in frame.Strokes)
            {
                // The device gets the stroke even when the field has lost focus, and the model
                // does not. Typing A, Enter, B in one frame must therefore leave just A.
                Play(raylib, stroke);
                if (!focused) continue;
                switch (stroke.Kind)
                {
                    case Kind.Key: TypeInto(model, stroke.Character); break;
                    case Kind.Backspace: Backspace(model); break;
                    case Kind.Enter: focused = false; break;
                    case Kind.Paste:
                        // A paste counts as typing its characters one by one, so the limit cuts
                        // its tail: with 14 characters in the field, pasting "abcd" adds "ab".
                        foreach (char c in FirstLine(frame.Clipboard)) TypeInto(model, c);
                        break;
                }
            }
            raylib.Type(frame.Loose); // raylib never queues a 0: it means the queue is empty
            // A character beyond the basic plane is seen here as two surrogates and TypeInto drops
            // both, the same result as refusing the whole codepoint.
            if (focused) foreach (char c in frame.Loose) TypeInto(model, c);
            if (frame.Repeat)
            {
                raylib.HeldAndRepeating(KeyboardKey.Backspace);
                // The repeat counts as one more Backspace, after all the frame's strokes and loose
                // characters.
                if (focused) Backspace(model);
            }
            Step(host, raylib);
            raylib.Hold(KeyboardKey.Backspace, down: false);

            Assert.Equal(model.ToString(), field.Text);
            Assert.Equal(focused, field.IsFocused);
            AssertSound(field, label, placeholder);

            if (frame.Click != 0)
            {
                // Press and release on the field (1) or away from it (2), a frame each.
                raylib.Mouse = frame.Click == 1 ? new Vector2(270f, 480f) : new Vector2(20f, 20f);
                raylib.MouseDown = true;
                Step(host, raylib);
                raylib.MouseDown = false;
                Step(host, raylib);
                // A click on the field also brings back the focus that Enter took away.
                focused = frame.Click == 1;
                Assert.Equal(focused, field.IsFocused);
            }
            if (frame.SetFromOutside != null)
            {
                field.Text = frame.SetFromOutside;
                AssertSound(field, label, placeholder);
                // The model does not predict how an assigned text is cleaned. It takes over what
                // the field kept, once AssertSound has passed it, and later frames build on that.
                model.Clear().Append(field.Text);
            }
        }
    }

    private static void AssertSound(InputField field, Label label, Graphic placeholder)
    {
        string text = field.Text;
        Assert.InRange(text.Length, 0, Limit);
        for (int i = 0; i < text.Length; i++)
        {
            Assert.False(char.IsControl(text[i]), $"control character {(int)text[i]:X4} in the field");
            // Both directions are checked, so a lone half fails at either end of the text as well
            // as in the middle.
            if (char.IsHighSurrogate(text[i])) Assert.True(i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]), "a broken pair");
            if (char.IsLowSurrogate(text[i])) Assert.True(i > 0 && char.IsHighSurrogate(text[i - 1]), "a broken pair");
        }
        Assert.Equal(text, label.Text);
        Assert.Equal(text.Length == 0, placeholder.Enabled);
    }

    private static void Play(ScriptedRaylibInput raylib, KeyStroke stroke)
    {
        switch (stroke.Kind)
        {
            case Kind.Key:
                // Which key does not matter to the field as long as it is one that types.
                raylib.Tap(KeyboardKey.A);
                raylib.TypeCodepoint(stroke.Character);
                break;
            case Kind.Backspace: raylib.Tap(KeyboardKey.Backspace); break;
            case Kind.Enter: raylib.Tap(KeyboardKey.Enter); break;
            case Kind.Paste:
                raylib.Hold(KeyboardKey.LeftControl);
                raylib.Tap(KeyboardKey.V);
                // Control goes up again within the same frame, so a key that follows the paste
                // must be typed and not taken as a shortcut. That holds only if the order of
                // events inside a frame is kept.
                raylib.Hold(KeyboardKey.LeftControl, down: false);
                break;
        }
    }

    /// <summary>What the keyboard path can type of a codepoint: one character of the basic plane, not a control.</summary>
    private static void TypeInto(StringBuilder model, int codepoint)
    {
        // The range tests come before the cast, which keeps only the low 16 bits: 0x10041 would
        // otherwise be typed as 'A'.
        if (codepoint is >= 0xD800 and <= 0xDFFF || codepoint >= 0x10000 || char.IsControl((char)codepoint) || model.Length >= Limit) return;
        model.Append((char)codepoint);
    }

    private static void Backspace(StringBuilder model)
    {
        int n = model.Length;
        if (n == 0) return;
        // A pair goes as a whole: length 3 ending in a pair becomes 1. TypeInto lets no surrogates
        // in, so pairs reach the model only through text set from outside.
        model.Length = n >= 2 && char.IsLowSurrogate(model[n - 1]) && char.IsHighSurrogate(model[n - 2]) ? n - 2 : n - 1;
    }

    /// <summary>
    /// The order of the cuts counts: first the line, then the length, then the surrogates.
    /// Surrogates use up part of the length limit although they are dropped afterwards. Control
    /// characters other than line breaks stay in and are left to TypeInto, and a clipboard that
    /// starts with a line break pastes nothing.
    /// </summary>
    private static string FirstLine(string clipboard)
    {
        int end = clipboard.IndexOfAny(['\r', '\n']);
        string line = end < 0 ? clipboard : clipboard[..end];
        if (line.Length > DesktopInput.MaxPasteLength) line = line[..DesktopInput.MaxPasteLength];
        var kept = new StringBuilder();
        foreach (char c in line) if (!char.IsSurrogate(c)) kept.Append(c);
        return kept.ToString();
    }

    private static void Step(HeadlessHost host, ScriptedRaylibInput raylib)
    {
        host.Step();
        raylib.EndFrame();
    }

    private static (InputField, Label, Graphic) BuildField()
    {
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("Events").AddComponent<EventSystem>();
        var fieldObject = new GameObject("Field", canvas.Transform);
        fieldObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
        fieldObject.AddComponent<Holdout.Engine.Image>();
        Label label = new GameObject("Text", fieldObject.Transform).AddComponent<Label>();
        Label placeholder = new GameObject("Placeholder", fieldObject.Transform).AddComponent<Label>();
        placeholder.Text = "Your name";
        // The label, the placeholder and the limit are set before the component is added, so the
        // field has them from the moment it is attached.
        InputField field = fieldObject.AddComponent(new InputField { TextComponent = label, Placeholder = placeholder, CharacterLimit = Limit });
        return (field, label, placeholder);
    }
}
