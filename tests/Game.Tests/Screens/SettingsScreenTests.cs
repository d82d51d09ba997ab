/*
 * Works the settings page through its slider, buttons and name field and checks what reaches the
 * audio manager, the prefs, the save file and the haptics service. The constructor runs Launch,
 * which builds a world on the test's own folder and opens the page; Relaunch quits that world and
 * runs Launch again on the same folder, so a value that comes back has gone through storage.
 * Launch replaces the world, haptics, UI and screen fields, so a widget fetched before a Relaunch
 * belongs to the world that was quit.
 */
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Screens;

/// <summary>The real settings page over the audio manager, the save data manager and a recording haptics service.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Made once per test object and kept across Relaunch, which is what lets the second world find
    /// the first one's data; the GUID keeps tests from reading each other's.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-settings-" + Guid.NewGuid().ToString("N"));
    private GameWorld m_World = null!;
    private RecordingHaptics m_Haptics = null!;
    private cSetttingsScreen m_Screen = null!;
    private cUIManager m_UI = null!;

    public SettingsScreenTests() => Launch();

    public void Dispose() => m_World.Dispose();

    /// <summary>One launch of the game on the test's data folder, the settings page open and settled.</summary>
    private void Launch()
    {
        m_World = new GameWorld(folder: m_Folder);
        m_Haptics = new RecordingHaptics();
        m_World.Host.World.SetService<IHaptics>(m_Haptics);
        m_World.AddSaveDataManager();
        var audio = new GameObject("AudioManager");
        // Kept inactive until the click sound is in the list, so that the manager finds it there
        // when the object is switched on.
        audio.SetActive(false);
        cAudioManager manager = audio.AddComponent<cAudioManager>();
        manager.m_SoundsList.Add(new cAudioManager.sSoundData
        {
            m_SoundId = cAudioManager.Sound.BUTTON_PRESS,
            m_AudioClip = new cAudioManagerClip("click") { m_AudioClips = { AudioClip.Silence("click", 0.2f) } },
        });
        audio.SetActive(true);
        // As the game manager does at start: the service follows the saved switch.
        Haptics.Enabled = Core.SaveDataManager.IsHapticsEnabled();

        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        m_UI = root.AddComponent<cUIManager>();
        SettingsPage.Build(root.Transform);
        m_Screen = root.GetComponentInChildren<cSetttingsScreen>(includeInactive: true)!;
        Assert.True(m_UI.ShowPage(cPage.ePage.SETTINGS_SCREEN));
        // One second of frames lets the opening transition end before a test presses anything.
        m_World.Host.RunFrames(60, Frame);
    }

    private void Relaunch()
    {
        // The old world is ended before the new one opens the same folder.
        m_World.Quit();
        Launch();
    }

    /// <summary>
    /// Button and image are taken from the current screen, so this has to be called again after a
    /// Relaunch. State is a delegate read afresh on each call; for haptics it is true only if both
    /// the saved flag and the service are on. Names other than "sound" and "music" give the haptics
    /// switch.
    /// </summary>
    private (Button Button, Image Toggle, Func<bool> State) Switch(string name) => name switch
    {
        "sound" => (m_Screen.m_SoundButton!, m_Screen.m_SoundToggle!, () => Core.AudioManager.m_AudioEnabled),
        "music" => (m_Screen.m_MusicButton!, m_Screen.m_MusicToggle!, () => Core.AudioManager.m_MusicEnabled),
        _ => (m_Screen.m_HapticsButton!, m_Screen.m_HapticsToggle!, () => Core.SaveDataManager.IsHapticsEnabled() && m_Haptics.Enabled),
    };

    [Fact]
    public void The_aim_sensitivity_bar_stores_its_factor_and_shows_it_on_the_next_launch()
    {
        Slider bar = m_Screen.m_SensitivitySlider!;
        Assert.Equal(cAimSensitivity.DEFAULT, bar.Value);
        Assert.Equal("1.0x", m_Screen.m_SensitivityText!.Text);
        Assert.True(bar.Interactable);

        bar.Value = 1.75f;
        // The label rounds to one decimal, 1.75 to "1.8x", while the stored factor stays 1.75.
        Assert.Equal("1.8x", m_Screen.m_SensitivityText.Text);
        Assert.Equal(1.75f, Prefs.GetFloat(cAimSensitivity.PREFS_AIM_SENSITIVITY));

        m_Screen.BackButtonPressed();
        Relaunch();
        // Read through m_Screen again, since Relaunch has put a new page there.
        Assert.Equal(1.75f, m_Screen.m_SensitivitySlider!.Value);
        Assert.Equal("1.8x", m_Screen.m_SensitivityText!.Text);
    }

    [Theory]
    [InlineData("sound", cSaveDataManager.PREFS_AUDIO_ENABLED)]
    [InlineData("music", cSaveDataManager.PREFS_MUSIC_ENABLED)]
    [InlineData("haptics", cSaveDataManager.PREFS_HAPTICS_ENABLED)]
    public void A_switch_turns_its_setting_off_and_back_on_and_the_choice_survives_a_restart(string name, string key)
    {
        var (button, toggle, state) = Switch(name);
        Assert.True(state());
        Assert.Equal(SpriteNames.ToggleOn, toggle.Sprite);

        button.OnClick.Invoke();
        Assert.False(state());
        Assert.Equal(SpriteNames.ToggleOff, toggle.Sprite);
        // The fallback of 1 makes a missing key fail: only a stored 0 passes.
        Assert.Equal(0, Prefs.GetInt(key, 1));
        // The state above would already be false with just the saved flag off; this asks that the
        // service itself was switched off too.
        if (name == "haptics") Assert.False(m_Haptics.Enabled);

        m_Screen.m_BackButton!.OnClick.Invoke();
        Relaunch();
        (button, toggle, state) = Switch(name);
        Assert.False(state());
        Assert.Equal(SpriteNames.ToggleOff, toggle.Sprite);

        // Switching back on happens in the second world, so the button must work from a loaded
        // "off" as well as from the default "on".
        button.OnClick.Invoke();
        Assert.True(state());
        Assert.Equal(SpriteNames.ToggleOn, toggle.Sprite);
    }

    [Fact]
    public void The_sound_click_comes_after_the_switch_so_only_switching_sound_on_is_heard()
    {
        AudioSource click = m_Screen.m_ClickSound!;
        m_Screen.m_SoundButton!.OnClick.Invoke();
        // The click source starts on this press too, but by then the sound is off and the source
        // is muted.
        Assert.True(click.IsPlaying);
        Assert.True(click.Mute);

        m_Screen.m_SoundButton.OnClick.Invoke();
        Assert.True(click.IsPlaying);
        Assert.False(click.Mute);
    }

    [Fact]
    public void Music_and_haptics_buttons_click_before_they_switch()
    {
        m_Screen.m_HapticsButton!.OnClick.Invoke();
        // Each click played through the manager takes a channel. No frame runs between the two
        // presses, so the first click still holds its channel and the count goes from 1 to 2.
        Assert.Single(Core.AudioManager.m_UsedChannels);
        m_Screen.m_MusicButton!.OnClick.Invoke();
        Assert.Equal(2, Core.AudioManager.m_UsedChannels.Count);
        // Music is off by now, yet its click got a channel, as the click is asked for before the
        // switch.
        Assert.False(Core.AudioManager.m_MusicEnabled);
    }

    [Fact]
    public void Back_closes_the_page_and_saves_the_game()
    {
        string file = Path.Combine(m_Folder, cSaveData.FILE_NAME);
        // Removes any save made during the launch, so the file found below can only come from the
        // back button.
        File.Delete(file);
        m_Screen.m_BackButton!.OnClick.Invoke();
        // Checked before a frame runs: the save is written within the click itself, while the page
        // needs the frames below to close.
        Assert.True(File.Exists(file));
        m_World.Host.RunFrames(60, Frame);
        Assert.False(m_UI.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
    }

    [Fact]
    public void Reopening_the_page_shows_the_switches_where_they_were_left()
    {
        // Changed at the manager and not through the page's button, so the page has to read the
        // state again when it is shown.
        Core.AudioManager.ToggleMusicGlobal(false);
        m_UI.HidePage(cPage.ePage.SETTINGS_SCREEN);
        m_World.Host.RunFrames(60, Frame);
        m_UI.ShowPage(cPage.ePage.SETTINGS_SCREEN);
        // No frame runs after ShowPage, so the sprites must be set during that call.
        Assert.Equal(SpriteNames.ToggleOff, m_Screen.m_MusicToggle!.Sprite);
        Assert.Equal(SpriteNames.ToggleOn, m_Screen.m_SoundToggle!.Sprite);
    }
    /// <summary>
    /// The longest name the field takes, in the widest letters, stays inside the field: the text shrinks as it
    /// grows, down to a size at which even sixteen W's fit (a W is about one font size wide).
    /// </summary>
    [Fact]
    public void The_longest_name_shrinks_to_stay_inside_its_field()
    {
        InputField field = m_UI.GetComponentInChildren<InputField>(includeInactive: true)!;
        // Forty letters are more than the field takes; the text is cut to CharacterLimit.
        field.Text = new string('W', 40);
        Label text = field.TextComponent!;
        Assert.Equal(field.CharacterLimit, text.Text.Length);
        // Without auto-sizing the smallest font size would say nothing about the text as drawn.
        Assert.True(text.AutoSize);
        const float widestLetter = 1f;
        // The bound is worked out, not measured: letters times one font size each, at the smallest
        // size, must not exceed the field's width.
        Assert.True(field.CharacterLimit * widestLetter * text.MinFontSize <= text.GetComponent<RectTransform>()!.SizeDelta.X,
            $"{field.CharacterLimit} letters at {text.MinFontSize} do not fit {text.GetComponent<RectTransform>()!.SizeDelta.X}");
    }
}
