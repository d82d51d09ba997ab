using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Screens;

/// <summary>
/// The results page lies over the results camera's shot of the soldier: its panel and its tap prompt leave him in
/// view, standing after a win or fallen after a loss, whole and inside the screen, all the while the camera circles
/// him. The real game, headless.
/// </summary>
public sealed class ResultsFramingTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-resultsframing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    [InlineData(7, true)]
    [InlineData(7, false)]
    public void The_results_page_leaves_the_soldier_whole_in_view(int levelIndex, bool won)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, levelIndex, 5, "level" + levelIndex));
        RealGame.PlayToFirstPosition(run);
        run.Host.RunSeconds(2f, AutoplayRun.FrameTime);
        if (won) Core.GameManager.SetState(cGameManager.eState.LEVEL_COMPLETE);
        else Core.Player.m_HP.DecreaseHP(Core.Player.m_HP.m_HP);
        cResultsScreen results = null!;
        Assert.True(run.RunUntil(() => (results = Core.ResultsScreen) != null && results.GameObject.ActiveInHierarchy && !Core.UIManager.IsTransitioning(), 15f),
            "the results page never settled");

        GameObject model = run.Host.World.FindObjectOfType<FirstPersonHide>()!.GameObject;
        RectTransform panel = (won ? results.m_LevelCompleteHolder : results.m_LevelFailedHolder)!.GetComponent<RectTransform>()!;
        RectTransform prompt = results.m_ContinueText!.GetComponent<RectTransform>()!;
        Vector2 screen = new(540f, 960f);
        int looked = 0;
        // Until the bot taps the page away.
        for (int frame = 0; frame < 300 && !Core.UIManager.IsTransitioning(); frame++)
        {
            run.Host.Step(AutoplayRun.FrameTime);
            if (frame % 5 != 0) continue;
            Assert.True(Box(Camera.MainOf(run.Host.World)!, model, screen, out UiRect soldier), $"frame {frame}: the soldier is not drawn whole in front of the camera");
            Assert.True(soldier.X >= 0f && soldier.XMax <= screen.X && soldier.Y >= 0f && soldier.YMax <= screen.Y,
                $"frame {frame}: the soldier {soldier} runs off the screen");
            Assert.False(soldier.Overlaps(panel.ScreenBounds), $"frame {frame}: the panel {panel.ScreenBounds} lies over the soldier {soldier}");
            Vector3 eye = Camera.MainOf(run.Host.World)!.Transform.Position;
            // Up to half a metre from his middle: what he lies on or against is no cover.
            Vector3 middle = Middle(model);
            float reach = 1f - 0.5f / Vector3.Distance(eye, middle);
            float clear = PropBulks.Of(run.Host.World).FirstHit(eye, middle, 0f);
            Assert.True(clear >= reach, $"frame {frame}: a prop stands between the camera and the soldier, {clear:P0} of the way to him");
            if (prompt.GameObject.ActiveInHierarchy)
                Assert.False(soldier.Overlaps(prompt.ScreenBounds), $"frame {frame}: the prompt {prompt.ScreenBounds} lies over the soldier {soldier}");
            looked++;
        }
        Assert.True(looked >= 20, $"the page was looked at in {looked} frames only");
    }

    /// <summary>The middle of the box round the soldier's parts, in the world.</summary>
    private static Vector3 Middle(GameObject model)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            Vector3 centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, r.Transform.LocalToWorld);
            min = Vector3.Min(min, centre);
            max = Vector3.Max(max, centre);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>The screen box, in pixels with y up, of the soldier's drawn parts; false if none is drawn or one reaches behind the lens.</summary>
    private static bool Box(Camera camera, GameObject model, Vector2 screen, out UiRect box)
    {
        box = default;
        if (!DrawnBounds.InViewport(camera, model, out Vector2 min, out Vector2 max, out int behind) || behind > 0) return false;
        box = UiRect.FromMinMax(min * screen, max * screen);
        return true;
    }
}
