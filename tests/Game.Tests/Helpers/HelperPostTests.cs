using System.Numerics;
using Holdout.Content;
using Holdout.Content.Helpers;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Helpers;

/// <summary>
/// Every helper post of a stage where helpers fight stands on what is drawn under it (the ground, a sniper's rock),
/// clear of the player and of the other posts, and so does the point its helper walks in from. The rock of a sniper's perch carries no collider, so the check goes
/// by the drawn surfaces.
/// </summary>
public sealed class HelperPostTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public HelperPostTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    public static IEnumerable<object[]> StagesWithHelpers()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (!layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    [Theory]
    [MemberData(nameof(StagesWithHelpers))]
    public void Each_helper_post_stands_on_the_drawn_ground_clear_of_the_player_and_the_others(string sceneName)
    {
        AsyncOperation op = m_Host.World.Scenes.LoadSceneAsync(sceneName);
        Assert.True(m_Host.RunUntil(() => op.IsDone, 5));
        var roots = new List<GameObject>();
        m_Host.World.Scenes.GetOpenScene(m_Host.World.Scenes.OpenSceneCount - 1).GetRootObjects(roots);
        cStage stage = roots[0].GetComponent<cStage>()!;
        Transform helpers = stage.m_HelpersManager!.Transform;
        Vector3 player = stage.m_PlayerTarget.Position;

        var posts = new List<Vector3>();
        foreach (string name in new[] { HelperTemplates.RiflePost, HelperTemplates.AntiAirPost, HelperTemplates.ExplosivePost })
        {
            Transform? post = helpers.Find(name);
            Assert.NotNull(post);
            posts.Add(post!.Position);
        }
        List<MeshRenderer> surfaces = DrawnGround.SurfacesUnderHelpers(roots[0]);

        foreach (eIncrementalUpgrade type in new[] { eIncrementalUpgrade.HELPER_RIFLE, eIncrementalUpgrade.HELPER_ANTI_AIR, eIncrementalUpgrade.HELPER_EXPLOSIVE })
        {
            // Where each helper starts its walk in must be solid too.
            Transform intro = helpers.Find("HelperIntro_" + type)!;
            float? from = DrawnGround.DropToSurface(surfaces, intro.Position, out _);
            Assert.True(from is float f && f <= 0.3f, $"{sceneName}: the {type} helper starts its walk {from?.ToString("0.00") ?? "over nothing"} m above what is drawn under it");
        }
        for (int i = 0; i < posts.Count; i++)
        {
            float? drop = DrawnGround.DropToSurface(surfaces, posts[i], out string under);
            Assert.True(drop is float d && d <= 0.3f, $"{sceneName}: post {i} at {posts[i]} stands {drop?.ToString("0.00") ?? "over nothing"} m above {under}");
            Assert.True(Flat(posts[i] - player) >= 1.5f, $"{sceneName}: post {i} is {Flat(posts[i] - player):0.00} m from the player");
            for (int j = i + 1; j < posts.Count; j++) Assert.True(Flat(posts[i] - posts[j]) >= 1.8f, $"{sceneName}: posts {i} and {j} overlap");
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
