using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The settings page: switches for sound, music and haptics, the aim sensitivity bar, and the back button that
/// closes the page and saves.
/// Sound and music live in the audio manager, haptics in the save data manager and the haptics service; the
/// preferences store keeps all three across launches.
/// </summary>
public class cSetttingsScreen : Component
{
    public AudioSource? m_ClickSound;
    public string m_ToggleOn = SpriteNames.ToggleOn;
    public string m_ToggleOff = SpriteNames.ToggleOff;
    public Button? m_BackButton;
    public Button? m_SoundButton;
    public Image? m_SoundToggle;
    public Button? m_MusicButton;
    public Image? m_MusicToggle;
    public Button? m_HapticsButton;
    public Image? m_HapticsToggle;
    public Slider? m_SensitivitySlider;
    public Label? m_SensitivityText;

    private Action<float>? m_SensitivityChanged;
    private float m_ShownSensitivity = float.NaN;

    protected override void Awake()
    {
        m_BackButton?.OnClick.AddListener(BackButtonPressed);
        m_SoundButton?.OnClick.AddListener(SoundButtonPressed);
        m_MusicButton?.OnClick.AddListener(MusicButtonPressed);
        m_HapticsButton?.OnClick.AddListener(HapticsButtonPressed);
        m_SensitivityChanged = SensitivityChanged;
        m_SensitivitySlider?.OnValueChanged.AddListener(m_SensitivityChanged);
    }

    protected override void OnEnable()
    {
        cAudioManager? audio = Core.AudioManager;
        ShowSwitch(m_SoundToggle, audio == null || audio.m_AudioEnabled);
        ShowSwitch(m_MusicToggle, audio == null || audio.m_MusicEnabled);
        ShowSwitch(m_HapticsToggle, Core.SaveDataManager?.IsHapticsEnabled() ?? true);
        float sensitivity = cAimSensitivity.Get();
        m_SensitivitySlider?.SetValueWithoutNotify(sensitivity);
        ShowSensitivity(sensitivity);
    }

    /// <summary>The bar moved: the factor is stored and in force at once, shown to one decimal.</summary>
    public void SensitivityChanged(float value) => ShowSensitivity(cAimSensitivity.Set(value));

    // The text is rebuilt only when the factor changed, so opening the page allocates nothing.
    private void ShowSensitivity(float value)
    {
        if (m_SensitivityText == null || value == m_ShownSensitivity) return;
        m_ShownSensitivity = value;
        m_SensitivityText.Text = value.ToString("0.0", Invariant.Culture) + "x";
    }

    public void SoundButtonPressed()
    {
        cAudioManager? audio = Core.AudioManager;
        if (audio == null) return;
        bool enabled = !audio.m_AudioEnabled;
        ShowSwitch(m_SoundToggle, enabled);
        audio.ToggleAudio(enabled);
        // Played after the switch, so turning sound back on is heard and turning it off is not.
        if (m_ClickSound != null)
        {
            m_ClickSound.Mute = !enabled;
            m_ClickSound.Play();
        }
    }

    public void MusicButtonPressed()
    {
        cAudioManager? audio = Core.AudioManager;
        if (audio == null) return;
        audio.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        bool enabled = !audio.m_MusicEnabled;
        audio.ToggleMusicGlobal(enabled);
        ShowSwitch(m_MusicToggle, enabled);
    }

    public void HapticsButtonPressed()
    {
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        var save = Core.SaveDataManager;
        if (save == null) return;
        save.ToggleHaptics();
        bool enabled = save.IsHapticsEnabled();
        ShowSwitch(m_HapticsToggle, enabled);
        Haptics.Enabled = enabled;
    }

    public void BackButtonPressed()
    {
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        Core.UIManager?.HidePage(cPage.ePage.SETTINGS_SCREEN);
        Core.SaveDataManager?.SaveGame();
    }

    private void ShowSwitch(Image? toggle, bool on)
    {
        if (toggle != null) toggle.Sprite = on ? m_ToggleOn : m_ToggleOff;
    }
}
