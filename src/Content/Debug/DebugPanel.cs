using INotifyPropertyChanged = System.ComponentModel.INotifyPropertyChanged;
using PropertyChangedEventHandler = System.ComponentModel.PropertyChangedEventHandler;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Content.Debug;

/// <summary>
/// The debug options panel over the game: F1 opens and closes it, Escape closes it. While it is open a readout shows the values
/// its actions change (coins, unclaimed offline hours, the offline cap), rewritten only when one of them moves.
/// </summary>
public sealed class DebugPanel : Component
{
    public const KeyCode ToggleKey = KeyCode.F1;

    public object m_Options = DebugOptions.Current;
    public GameObject m_Body = null!;
    public Label? m_Readout;
    // Each editable property with the label that shows it and, for typed values, the text field around that label.
    public readonly List<(DebugOptionProperty property, Label value, InputField? field)> m_Fields = new();
    public readonly List<cDebugInputFieldCallbacks> m_InputFields = new();

    private int m_ShownCoins = -1;
    private double m_ShownHours = -1;
    private int m_ShownMaxHours = -1;
    private bool m_ShownClearRequest;
    private cCameraManager.eCameraType? m_ShownCamera;
    private PropertyChangedEventHandler? m_OnChanged;

    public bool IsOpen => m_Body.ActiveSelf;

    protected override void Awake()
    {
        GameObject.World.SetService(this);
        m_OnChanged = (_, _) => RefreshFields();
        if (m_Options is INotifyPropertyChanged observable) observable.PropertyChanged += m_OnChanged;
    }

    protected override void OnDestroy()
    {
        if (IsOpen && Core.InputManager != null) Core.InputManager.m_DebugPanelActive = false;
        if (m_Options is INotifyPropertyChanged observable) observable.PropertyChanged -= m_OnChanged;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetOpen(!IsOpen);
        // The panel lies over everything: Escape closes it first, and the game under it does not also pause or go back.
        else if (IsOpen && Input.TakeBackPress()) SetOpen(false);
        if (!IsOpen) return;
        RefreshReadout();
        // The camera fields show the live camera's values: a new shot (title, gameplay, scope) brings new ones.
        cCameraManager.eCameraType? live = Core.CameraManager?.GetActiveCameraType();
        if (live != m_ShownCamera) RefreshInputFields();
    }

    public void RefreshInputFields()
    {
        m_ShownCamera = Core.CameraManager?.GetActiveCameraType();
        foreach (cDebugInputFieldCallbacks field in m_InputFields) field.SetPlaceholderText();
    }

    public void SetOpen(bool open)
    {
        if (open == IsOpen) return;
        m_Body.SetActive(open);
        cInputManager? input = Core.InputManager;
        if (input != null) input.m_DebugPanelActive = open;
        if (open)
        {
            RefreshFields();
            RefreshInputFields();
            m_ShownCoins = -1;
            RefreshReadout();
        }
    }

    /// <summary>Runs an action of the options object the way its button does.</summary>
    public void Run(DebugOptionAction action)
    {
        action.Invoke(m_Options);
        RefreshFields();
    }

    public void RefreshFields()
    {
        foreach ((DebugOptionProperty property, Label value, InputField? field) in m_Fields)
        {
            if (field == null) value.Text = property.Format(m_Options);
            else if (!field.IsFocused) field.SetTextWithoutNotify(property.Format(m_Options));
        }
    }

    private void RefreshReadout()
    {
        if (m_Readout == null) return;
        cSaveDataManager? saveData = Core.SaveDataManager;
        cSettings? settings = Core.Settings;
        int coins = saveData != null ? saveData.GetCurrency(eCurrency.COINS) : 0;
        double hours = saveData != null ? saveData.m_SaveData.m_OfflineEarningsHours : 0;
        int maxHours = settings != null ? settings.m_OfflineEarningsMaxHours : 0;
        bool clearRequested = Prefs.GetInt(cSaveDataManager.PREFS_CLEAR_SAVE_DATA, 0) == 1;
        if (coins == m_ShownCoins && hours == m_ShownHours && maxHours == m_ShownMaxHours && clearRequested == m_ShownClearRequest) return;
        m_ShownCoins = coins;
        m_ShownHours = hours;
        m_ShownMaxHours = maxHours;
        m_ShownClearRequest = clearRequested;
        string readout = saveData == null
            ? "No save data in this scene"
            : "Coins " + coins + "   Offline hours " + Invariant.Format(hours) + "   Cap " + maxHours + " h";
        m_Readout.Text = clearRequested ? readout + "\nSave data clears at the next launch" : readout;
    }
}
