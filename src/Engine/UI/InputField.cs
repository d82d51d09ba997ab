using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A one-line text field: a click focuses it, typed characters and backspace edit it (Ctrl+Backspace a word at a
/// time), Enter or a press elsewhere ends the edit. Shows <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string m_Text = "";
    private System.Text.StringBuilder? m_Edit;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => m_Text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public void Focus()
    {
        if (!AcceptsPointer) return;
        IsFocused = true;
        EventSystem.Current(GameObject.World)?.SetFocus(this);
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        EventSystem.Current(GameObject.World)?.SetFocus(null);
        OnEndEdit.Invoke(m_Text);
    }

    public override void OnPointerUp(Vector2 screenPosition, bool releasedOver)
    {
        base.OnPointerUp(screenPosition, releasedOver);
        if (releasedOver) Focus();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) EndEdit();
    }

    protected override void Start() => Refresh();

    /// <summary>
    /// Applies this frame's typing, in the order it came; the event system calls it on the focused field. Enter ends
    /// the edit there, and what was typed after it goes nowhere (the field no longer has the keyboard).
    /// </summary>
    internal void ApplyTyping(IPointerFeed feed)
    {
        ReadOnlySpan<char> typed = feed.TypedText;
        if (typed.IsEmpty) return;
        m_Edit ??= new System.Text.StringBuilder();
        m_Edit.Clear().Append(m_Text);
        bool submit = false;
        foreach (char c in typed)
        {
            if (c == InputSnapshot.BackspaceMark) RemoveLast(m_Edit);
            else if (c == InputSnapshot.WordBackspaceMark) RemoveWord(m_Edit);
            else if (c == InputSnapshot.ReturnMark || c == '\n')
            {
                submit = true;
                break;
            }
            // A character past the limit is refused, but a Backspace after it still makes room for the next one.
            else if (IsTypeable(c) && (CharacterLimit <= 0 || m_Edit.Length < CharacterLimit)) m_Edit.Append(c);
        }
        if (!m_Edit.Equals(m_Text.AsSpan())) SetText(m_Edit.ToString(), true);
        if (submit) EndEdit();
    }

    /// <summary>Characters the field holds: no control characters, no half of a pair the keyboard path cannot type.</summary>
    private static bool IsTypeable(char c) => !char.IsControl(c) && !char.IsSurrogate(c);

    /// <summary>Backspace takes the last character, both halves of it when it is a pair.</summary>
    private static void RemoveLast(System.Text.StringBuilder edit)
    {
        int n = edit.Length;
        if (n == 0) return;
        edit.Length = n >= 2 && char.IsLowSurrogate(edit[n - 1]) && char.IsHighSurrogate(edit[n - 2]) ? n - 2 : n - 1;
    }

    /// <summary>Ctrl+Backspace takes the spaces before the caret, then the word before them, as desktop text boxes do.</summary>
    private static void RemoveWord(System.Text.StringBuilder edit)
    {
        int n = edit.Length;
        while (n > 0 && char.IsWhiteSpace(edit[n - 1])) n--;
        while (n > 0 && !char.IsWhiteSpace(edit[n - 1])) n--;
        edit.Length = n;
    }

    private void SetText(string value, bool notify)
    {
        value = Clean(value);
        if (value == m_Text) return;
        m_Text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Text set from outside (a saved name, a script) keeps to what typing could make: control characters and halves of
    /// broken pairs are left out, and the limit holds without cutting a pair in two.
    /// </summary>
    private string Clean(string value)
    {
        bool clean = true;
        for (int i = 0; i < value.Length && clean; i++) clean = Keeps(value, i);
        if (!clean)
        {
            var kept = new System.Text.StringBuilder(value.Length);
            for (int i = 0; i < value.Length; i++) if (Keeps(value, i)) kept.Append(value[i]);
            value = kept.ToString();
        }
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            int cut = CharacterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        return value;
    }

    private static bool Keeps(string value, int i)
    {
        char c = value[i];
        if (char.IsHighSurrogate(c)) return i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(value[i - 1]);
        return !char.IsControl(c);
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = m_Text;
        if (Placeholder != null) Placeholder.Enabled = m_Text.Length == 0;
    }
}
