using System.Numerics;
using Holdout.Content;
using Holdout.Content.Player;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>
/// The first level opens on the soldier standing in the lower middle of the screen with its prompt over the scene:
/// the prompt's words keep clear of him and of the aiming hint, whatever the shape of the window.
/// </summary>
public sealed class OpeningShotLayoutTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 5 });

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1600, 900)]
    public void The_tap_to_play_prompt_keeps_off_the_soldier(int width, int height)
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = new ScriptedInput(width, height);
        GameInstaller.Start(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
        Assert.True(m_Host.RunUntil(() => Core.GameplayScreen?.m_TapToPlayText?.ActiveInHierarchy == true, 1200), "the first level's prompt never came up");
        Assert.Equal(eState.FIRST_LEVEL_START, Core.GameManager.m_State);
        m_Host.RunSeconds(2f);

        UiRect prompt = Core.GameplayScreen!.m_TapToPlayText!.GetComponent<RectTransform>()!.ScreenBounds;
        UiRect soldier = SoldierOnScreen(Camera.MainOf(m_Host.World)!, width, height);
        Assert.True(soldier.Width > 0f && soldier.Height > 0f, "the soldier is not in the opening shot");
        Assert.False(prompt.Overlaps(soldier), $"the prompt {prompt} lies over the soldier {soldier}");
        UiRect hint = Core.GameplayScreen.m_FTUEHandHolder!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.False(prompt.Overlaps(hint), $"the prompt {prompt} lies over the aiming hint {hint}");
        Assert.True(prompt.YMax <= height, "the prompt runs off the top of the screen");
    }

    /// <summary>The screen box, in pixels with y up, of the soldier's drawn parts that lie in front of the lens.</summary>
    private UiRect SoldierOnScreen(Camera camera, int width, int height)
    {
        GameObject model = m_Host.World.FindObjectOfType<FirstPersonHide>()!.GameObject;
        if (!DrawnBounds.InViewport(camera, model, out Vector2 min, out Vector2 max, out _)) return default;
        Vector2 size = new(width, height);
        return UiRect.FromMinMax(Vector2.Clamp(min, Vector2.Zero, Vector2.One) * size, Vector2.Clamp(max, Vector2.Zero, Vector2.One) * size);
    }
}
