using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The player-name field: shows the stored name, and stores the text on every change unless it is empty or only
/// white space, so clearing the field never loses the name.
/// </summary>
public class cPlayerNameInput : Component
{
    public const string PREFS_PLAYER_NAME = cSaveDataManager.PREFS_PLAYER_NAME;

    public InputField? m_MainInputField;

    protected override void Start()
    {
        m_MainInputField = GetComponent<InputField>();
        if (m_MainInputField == null)
        {
            Log.Warning("The player name field has no text input; names are not stored.", this);
            return;
        }
        m_MainInputField.OnValueChanged.AddListener(OnValueChanged);
        string name = Prefs.GetString(PREFS_PLAYER_NAME, "");
        if (!string.IsNullOrEmpty(name)) m_MainInputField.Text = name;
    }

    public void OnValueChanged(string text)
    {
        if (!string.IsNullOrWhiteSpace(text)) Prefs.SetString(PREFS_PLAYER_NAME, text);
    }
}
