using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>
/// The real game with the settings page opened as soon as the game has settled (<c>--scene Settings</c>): over the
/// title for a returning player, over the first level's start on a first launch, after the first-launch question
/// has been answered. So the page can be judged in the window, on the player's own data folder, without a click.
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

    /// <summary>Boots the game as usual, then opens the settings page once the title (or the first level's start) is up.</summary>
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
            if (game == null || ui == null || GDPRPopupMarker.Instance != null || ui.IsTransitioning()) return;
            if (game.m_State is not (cGameManager.eState.TITLE_SCREEN or cGameManager.eState.FIRST_LEVEL_START)) return;
            m_Opened = ui.ShowPage(cPage.ePage.SETTINGS_SCREEN);
        }
    }
}
