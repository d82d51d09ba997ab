/*
 * Assembles the settings page's widgets in code and hands the ones that need driving to a
 * cSetttingsScreen. Build gives PageBuilder the page's flags and a callback; PageBuilder calls it
 * with the content transform, and BuildContent fills that with a shade, a panel, a column of rows
 * and the back button. The switch and sensitivity helpers return their widgets for the screen's
 * fields, while the name row keeps its behaviour on its own field object. The screen component is
 * attached last, once its fields are set.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Content.Audio;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The settings page: the sound, music and haptics switches, the aim sensitivity, the player's name, the version
/// and build number, and the back button that closes the page and saves.
/// </summary>
public static class SettingsPage
{
    public static readonly Vector2 PanelSize = new(900f, 1310f);
    public static readonly Vector2 RowSize = new(760f, 150f);
    public static readonly Vector2 SwitchSize = new(220f, 220f);
    private const float RowSpacing = 20f;
    /// <summary>
    /// Must match the number of rows BuildContent adds: the column's height is worked out from it,
    /// not from its children.
    /// </summary>
    private const int RowCount = 5;
    /// <summary>
    /// The bar runs from 300 to 600 across the 760 wide row, and the factor's box starts at 760 -
    /// 24 - 130 = 606, so a longer bar would run under it.
    /// </summary>
    private const float BarLeft = 300f;
    private static readonly Vector2 BarSize = new(300f, 40f);
    private const float KnobSize = 64f;
    private const int NameLimit = 16;
    private const float NameMinFontSize = 24f;

    /// <summary>
    /// The screen that BuildContent returns is dropped here, because PageBuilder's callback returns
    /// nothing; the component stays on the content object.
    /// </summary>
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.SETTINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content => BuildContent(content));

    public static cSetttingsScreen BuildContent(Transform content)
    {
        // Added first so that it lies behind the panel. It blocks taps by default, which keeps
        // them off whatever is under the page.
        Backdrop(content, "Shade", Shade);
        // Opaque, so the title and the cards behind do not show through the rows.
        Image panel = Box(content, "Panel", Panel.WithAlpha(1f), Centre, new Vector2(0f, 60f), PanelSize, corner: 48f);
        panel.ShadowSize = 24f;
        Text(panel.Transform, "Title", "SETTINGS", 88f, TextColor, Top, new Vector2(0f, -60f), new Vector2(840f, 120f), bold: true);

        // The rows are arranged once by the column, which then switches itself off.
        RectTransform rows = Rect(panel.Transform, "Rows", Top, new Vector2(0f, -200f), new Vector2(RowSize.X, RowCount * RowSize.Y + (RowCount - 1) * RowSpacing));
        // Rows stack in the order they are added, so the calls below set the order on screen and
        // each row passes a zero position. Once the column is off, a row added or resized later is
        // no longer moved into place.
        rows.GameObject.AddComponent(new VerticalLayoutGroup { Spacing = RowSpacing, ChildAlignment = TextAnchor.UpperCenter });
        rows.GameObject.AddComponent<cLayoutGroupDelayedDisable>();

        var screen = new cSetttingsScreen();
        (screen.m_SoundButton, screen.m_SoundToggle) = SwitchRow(rows.Transform, "Sound", "SOUND", SpriteNames.Speaker);
        (screen.m_MusicButton, screen.m_MusicToggle) = SwitchRow(rows.Transform, "Music", "MUSIC", SpriteNames.Music);
        (screen.m_HapticsButton, screen.m_HapticsToggle) = SwitchRow(rows.Transform, "Haptics", "HAPTICS", SpriteNames.Vibration);
        (screen.m_SensitivitySlider, screen.m_SensitivityText) = SensitivityRow(rows.Transform);
        NameRow(rows.Transform);

        // The role is generic, so the click's action comes through the screen's m_BackButton;
        // respondToBack goes with the layout's ReactToBackButton.
        cButton back = UiKit.Button(panel.Transform, "BackButton", "BACK", Bottom, new Vector2(0f, 110f), new Vector2(480f, 140f),
            cButton.eButton.GENERIC, Accent, respondToBack: true);
        screen.m_BackButton = back.m_ButtonComponent;

        Label version = Text(panel.Transform, "Version", "", 34f, Muted, Bottom, new Vector2(0f, 34f), new Vector2(600f, 50f));
        version.GameObject.AddComponent(new cVersionNumber
        {
            m_VersionString = TextResources.ApplicationVersion(),
            m_BuildNumberResource = TextResources.Read(TextResources.BuildNumber),
        });

        // The sound switch clicks through the page's own source, so the click after switching sound on is heard.
        AudioSource click = content.GameObject.AddComponent(new AudioSource { PlayOnAwake = false });
        click.Clip = AudioContent.Bank.Get(Holdout.Content.Audio.SynthBank.UiClick);
        click.Volume = 0.6f;
        screen.m_ClickSound = click;
        // The content is active here, unlike on pages that switch it off first, so the screen can
        // wake as it is added: fields set after this line could come too late.
        return content.GameObject.AddComponent(screen);
    }

    /// <summary>
    /// Returns the button to listen to and the image that shows the state, both on the same object.
    /// The button parts are wired by hand because the switch is a sprite without the face and
    /// caption that UiKit.Button makes.
    /// </summary>
    private static (Engine.Button, Image) SwitchRow(Transform rows, string name, string caption, string sprite)
    {
        Image row = Box(rows, name + "Row", PanelLight, TopLeft, Vector2.Zero, RowSize, corner: 36f);
        row.RaycastTarget = false;
        Icon(row.Transform, "Icon", sprite, TextColor, BottomLeft, new Vector2(40f, (RowSize.Y - 86f) * 0.5f), 86f);
        Text(row.Transform, "Label", caption, 56f, TextColor, BottomLeft, new Vector2(160f, 30f), new Vector2(340f, 90f), TextAnchor.MiddleLeft, bold: true);

        // The switch is taller than its row: (150 - 220) x 0.5 = -35, so it stays centred and
        // overhangs the row by 35 units above and below.
        RectTransform toggleRect = Rect(row.Transform, "Toggle", BottomRight, new Vector2(-24f, (RowSize.Y - SwitchSize.Y) * 0.5f), SwitchSize);
        // Starts with the on sprite whatever the setting is; the image is returned so that the
        // screen can change it.
        Image toggle = toggleRect.GameObject.AddComponent(new Image { Sprite = SpriteNames.ToggleOn });
        Engine.Button widget = toggleRect.GameObject.AddComponent<Engine.Button>();
        toggleRect.GameObject.AddComponent(new cButton { m_Button = cButton.eButton.GENERIC, m_ButtonComponent = widget });
        return (widget, toggle);
    }

    /// <summary>How fast every way of aiming turns the view: a bar from slow to fast and the factor beside it.</summary>
    private static (Slider, Label) SensitivityRow(Transform rows)
    {
        Image row = Box(rows, "AimRow", PanelLight, TopLeft, Vector2.Zero, RowSize, corner: 36f);
        row.RaycastTarget = false;
        Icon(row.Transform, "Icon", SpriteNames.Crosshair, TextColor, BottomLeft, new Vector2(40f, (RowSize.Y - 86f) * 0.5f), 86f);
        Text(row.Transform, "Label", "AIM", 56f, TextColor, BottomLeft, new Vector2(160f, 30f), new Vector2(150f, 90f), TextAnchor.MiddleLeft, bold: true);
        Slider slider = Bar(row.Transform, "SensitivityBar", BottomLeft, new Vector2(BarLeft, (RowSize.Y - BarSize.Y) * 0.5f), BarSize, Accent);
        // Bar puts the slider on the track's own object, so this finds the track's image. Its
        // usual PanelLight is the row's colour too, and the track would hardly show.
        slider.GetComponent<Image>()!.Color = Ink.WithAlpha(0.8f);
        // A round knob rides on the end of the fill, so the bar reads as something to drag.
        RectTransform knob = new GameObject("Knob", slider.Transform).AddComponent<RectTransform>();
        knob.Pivot = Centre;
        knob.AnchoredPosition = Vector2.Zero;
        // The height is only the excess over the bar, 64 - 40 = 24, which makes a 64 unit circle
        // when the handle's anchors span the bar's height.
        knob.SizeDelta = new Vector2(KnobSize, KnobSize - BarSize.Y);
        knob.GameObject.AddComponent(new Image { Color = TextColor, CornerRadius = KnobSize * 0.5f, RaycastTarget = false });
        slider.HandleRect = knob;
        // The range is set before the value so that the default is placed within its final limits,
        // and without notifying, since building the page is not a change by the player.
        slider.MinValue = cAimSensitivity.MIN;
        slider.MaxValue = cAimSensitivity.MAX;
        slider.SetValueWithoutNotify(cAimSensitivity.DEFAULT);
        slider.GameObject.AddComponent(new cSlider { m_SliderComponent = slider });
        Label value = Text(row.Transform, "Value", "1.0x", 48f, TextColor, BottomRight, new Vector2(-24f, 30f), new Vector2(130f, 90f), TextAnchor.MiddleRight, bold: true);
        value.RaycastTarget = false;
        return (slider, value);
    }

    private static void NameRow(Transform rows)
    {
        Image row = Box(rows, "NameRow", PanelLight, TopLeft, Vector2.Zero, RowSize, corner: 36f);
        row.RaycastTarget = false;
        Text(row.Transform, "Label", "NAME", 56f, TextColor, BottomLeft, new Vector2(40f, 30f), new Vector2(220f, 90f), TextAnchor.MiddleLeft, bold: true);

        // The field's left edge is at 760 - 24 - 470 = 266, just clear of the label's box, which
        // ends at 40 + 220 = 260.
        Image field = Box(row.Transform, "NameField", Ink.WithAlpha(0.8f), BottomRight, new Vector2(-24f, 25f), new Vector2(470f, 100f), corner: 24f);
        Label text = Text(field.Transform, "Text", "", 48f, TextColor, Centre, Vector2.Zero, new Vector2(430f, 90f), TextAnchor.MiddleLeft);
        Label placeholder = Text(field.Transform, "Placeholder", "Your name", 48f, Muted.WithAlpha(0.6f), Centre, Vector2.Zero, new Vector2(430f, 90f), TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        // A long name of wide letters shrinks to stay inside the field.
        text.AutoSize = true;
        // At the limit of 16 letters each has 430 / 16, about 27 units, of the box's width.
        // Shrinking stops at half the normal size of 48.
        text.MinFontSize = NameMinFontSize;
        placeholder.RaycastTarget = false;
        field.GameObject.AddComponent(new InputField { TextComponent = text, Placeholder = placeholder, CharacterLimit = NameLimit });
        field.GameObject.AddComponent<cPlayerNameInput>();
    }
}
