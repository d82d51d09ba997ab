using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Wraps a debug text field that edits one camera or input value. The placeholder is filled a second after
/// start, once the cameras and the tuning table have settled.
/// </summary>
public partial class cDebugInputFieldCallbacks : Component
{
    public const float PLACEHOLDER_DELAY = 1f;

    public eDebugInputField m_DebugInputField;
    public Label? m_PlaceholderText;

    protected override void Start()
    {
        Invoke(nameof(SetPlaceholderText), SetPlaceholderText, PLACEHOLDER_DELAY);
    }

    // Both hooks do nothing yet: the field is wired so that a tuning session can hook a camera or input value
    // up to it without touching the page that carries it.
    public void SetPlaceholderText()
    {
    }

    public void ValueEntered(string inputValue)
    {
    }
}
