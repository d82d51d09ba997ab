using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A one-line text field: a click focuses it, typed characters and backspace edit it, Enter or a press
/// elsewhere ends the edit. Shows <see cref="Placeholder"/> while empty.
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

    /// <summary>Applies this frame's typing; the event system calls it on the focused field.</summary>
    internal void ApplyTyping(IPointerFeed feed)
    {
        if (feed.SubmitPressed)
        {
            EndEdit();
            return;
        }
        int backspaces = feed.Backspaces;
        ReadOnlySpan<char> typed = feed.TypedText;
        if (backspaces == 0 && typed.IsEmpty) return;
        m_Edit ??= new System.Text.StringBuilder();
        m_Edit.Clear().Append(m_Text);
        if (backspaces > 0) m_Edit.Length = Math.Max(0, m_Edit.Length - backspaces);
        for (int i = 0; i < typed.Length; i++)
        {
            if (char.IsControl(typed[i])) continue;
            if (CharacterLimit > 0 && m_Edit.Length >= CharacterLimit) break;
            m_Edit.Append(typed[i]);
        }
        SetText(m_Edit.ToString(), true);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == m_Text) return;
        m_Text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = m_Text;
        if (Placeholder != null) Placeholder.Enabled = m_Text.Length == 0;
    }
}
