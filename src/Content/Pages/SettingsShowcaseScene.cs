using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>
/// The real game with the settings page opened over the title as soon as the title shows (<c>--scene Settings</c>),
/// so the page can be judged in the window, on the player's own data folder, without a click.
/// </summary>
public static class SettingsShowcaseScene
{
    public const string Name = "Settings";

    public static void Register(World world) => world.Scenes.Register(Name, _ =>
    {
        var director = new GameObject("SettingsShowcase");
        director.DontDestroyOnLoad();
        director.AddComponent<Director>();
    });

    /// <summary>Boots the game as usual, then presses the settings button's page open once the title is up.</summary>
    private sealed class Director : Component
    {
        private bool m_Booted;
        private bool m_Opened;

        protected override void Update()
        {
            if (!m_Booted)
            {
                m_Booted = true;
                GameObject.World.Scenes.LoadScene(GameInstaller.StartScene);
                return;
            }
            if (m_Opened) return;
            cGameManager? game = Core.GameManager;
            cUIManager? ui = Core.UIManager;
            if (game == null || ui == null || game.m_State != cGameManager.eState.TITLE_SCREEN || ui.IsTransitioning()) return;
            m_Opened = ui.ShowPage(cPage.ePage.SETTINGS_SCREEN);
        }
    }
}
