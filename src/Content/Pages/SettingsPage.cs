using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The settings page: the sound, music and haptics switches and the back button.</summary>
public static class SettingsPage
{
    private static readonly (string Name, string Sprite)[] s_Switches =
    [
        ("SOUND", SpriteNames.Speaker),
        ("MUSIC", SpriteNames.Music),
        ("HAPTICS", SpriteNames.Vibration),
    ];

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.SETTINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        Backdrop(content, "Shade", Shade);
        Image panel = Box(content, "Panel", Panel, Centre, Vector2.Zero, new Vector2(880f, 980f), corner: 48f);
        Text(panel.Transform, "Title", "SETTINGS", 88f, TextColor, Top, new Vector2(0f, -100f), new Vector2(840f, 120f), bold: true);
        for (int i = 0; i < s_Switches.Length; i++)
        {
            var position = new Vector2(0f, 200f - i * 170f);
            Icon(panel.Transform, s_Switches[i].Name + "Icon", s_Switches[i].Sprite, TextColor, Centre, position + new Vector2(-300f, 0f), 90f);
            Text(panel.Transform, s_Switches[i].Name + "Label", s_Switches[i].Name, 56f, TextColor, Centre, position + new Vector2(-60f, 0f), new Vector2(340f, 90f), TextAnchor.MiddleLeft, bold: true);
            UiKit.Button(panel.Transform, s_Switches[i].Name + "Button", "ON", Centre, position + new Vector2(270f, 0f), new Vector2(200f, 110f),
                cButton.eButton.GENERIC, Accent, fontSize: 48f);
        }
        UiKit.Button(panel.Transform, "BackButton", "BACK", Bottom, new Vector2(0f, 80f), new Vector2(480f, 140f),
            cButton.eButton.GENERIC, PanelLight, respondToBack: true, onClick: () => Core.UIManager?.HidePage(cPage.ePage.SETTINGS_SCREEN));
    });
}
