using System.Numerics;
using Holdout.Content;
using Holdout.Content.Helpers;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;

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
        var surfaces = new List<MeshRenderer>();
        roots[0].GetComponentsInChildren(surfaces);
        surfaces.RemoveAll(r => r.Mesh == null || r.GameObject.Name == "Post" || r.GetComponentInParent<cHelper>(true) != null);

        foreach (eIncrementalUpgrade type in new[] { eIncrementalUpgrade.HELPER_RIFLE, eIncrementalUpgrade.HELPER_ANTI_AIR, eIncrementalUpgrade.HELPER_EXPLOSIVE })
        {
            // Where each helper starts its walk in must be solid too.
            Transform intro = helpers.Find("HelperIntro_" + type)!;
            float? from = DropToSurface(surfaces, intro.Position);
            Assert.True(from is float f && f <= 0.3f, $"{sceneName}: the {type} helper starts its walk {from?.ToString("0.00") ?? "over nothing"} m above what is drawn under it");
        }
        for (int i = 0; i < posts.Count; i++)
        {
            float? drop = DropToSurface(surfaces, posts[i]);
            Assert.True(drop is float d && d <= 0.3f, $"{sceneName}: post {i} at {posts[i]} stands {drop?.ToString("0.00") ?? "over nothing"} m above what is drawn under it");
            Assert.True(Flat(posts[i] - player) >= 1.5f, $"{sceneName}: post {i} is {Flat(posts[i] - player):0.00} m from the player");
            for (int j = i + 1; j < posts.Count; j++) Assert.True(Flat(posts[i] - posts[j]) >= 1.8f, $"{sceneName}: posts {i} and {j} overlap");
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>How far under <paramref name="feet"/> the highest drawn surface lies (from half a metre above to ten below).</summary>
    internal static float? DropToSurface(List<MeshRenderer> surfaces, Vector3 feet)
    {
        float? best = null;
        foreach (MeshRenderer r in surfaces)
        {
            Matrix4x4 world = r.Transform.LocalToWorld;
            Vector3[] v = r.Mesh!.Vertices;
            int[] index = r.Mesh.Indices;
            for (int t = 0; t + 2 < index.Length; t += 3)
            {
                if (HeightAt(Vector3.Transform(v[index[t]], world), Vector3.Transform(v[index[t + 1]], world), Vector3.Transform(v[index[t + 2]], world), feet.X, feet.Z) is not float y) continue;
                if (y > feet.Y + 0.5f || y < feet.Y - 10f) continue;
                if (best == null || y > best) best = y;
            }
        }
        return best == null ? null : feet.Y - best;
    }

    private static float? HeightAt(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return null;
        float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        if (l1 < 0f || l2 < 0f || l3 < 0f) return null;
        return l1 * a.Y + l2 * b.Y + l3 * c.Y;
    }
}
