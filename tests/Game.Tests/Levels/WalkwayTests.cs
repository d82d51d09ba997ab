using System.Numerics;
using Holdout.Content;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The soldier walks straight down the middle of the road from one firing position to the next, and the camera
/// follows close behind: scenery standing on that line is walked through and fills the screen from inside.
/// </summary>
public sealed class WalkwayTests : IDisposable
{
    private const float HalfWidth = 1.2f;   // the soldier's shoulders and the camera beside him
    private const float Knee = 0.5f;        // lower dressing (tyre tracks, a flat rock) is stepped over

    private readonly HeadlessHost m_Host = new();

    public WalkwayTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    public static IEnumerable<object[]> WalkedStages()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (Array.IndexOf(layout.Types, eLevelType.NORMAL) >= 0) yield return new object[] { layout.SceneName };
        }
    }

    [Theory]
    [MemberData(nameof(WalkedStages))]
    public void No_scenery_stands_on_the_road_between_firing_positions(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        AsyncOperation op = m_Host.World.Scenes.LoadSceneAsync(sceneName);
        Assert.True(m_Host.RunUntil(() => op.IsDone, 5));
        var roots = new List<GameObject>();
        m_Host.World.Scenes.GetOpenScene(m_Host.World.Scenes.OpenSceneCount - 1).GetRootObjects(roots);
        Transform stage = roots[0].Transform;

        var renderers = new List<MeshRenderer>();
        roots[0].GetComponentsInChildren(renderers);
        var blocked = new List<string>();
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.GameObject.Name != "Scenery" || renderer.Mesh == null) continue;
            Matrix4x4 toStage = renderer.Transform.LocalToWorld * InverseOf(stage.LocalToWorld);
            ForEachTriangle(renderer.Mesh, toStage, (a, b, c) =>
            {
                float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                if (top < Knee) return;
                // Walked: in from the stage's start to the firing position, then on past its end to the next one.
                for (float z = 0f; z <= layout.Length + 20f; z += 0.5f)
                {
                    if (z > layout.PlayerZ - 1f && z < layout.PlayerZ + 2f) continue;
                    for (float x = -HalfWidth; x <= HalfWidth; x += 0.4f)
                    {
                        if (DrawnGround.HeightAt(a, b, c, x, z) is float y && y > Knee)
                        {
                            blocked.Add($"({x:0.0}, {y:0.0}, {z:0.0})");
                            return;
                        }
                    }
                }
            });
        }
        Assert.True(blocked.Count == 0, $"{sceneName}: scenery on the road at {string.Join(", ", blocked.Take(5))}");
    }

    private static Matrix4x4 InverseOf(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;

    private static void ForEachTriangle(Mesh mesh, Matrix4x4 toStage, Action<Vector3, Vector3, Vector3> visit)
    {
        int count = mesh.Indices.Length > 0 ? mesh.Indices.Length : mesh.Vertices.Length;
        for (int i = 0; i + 2 < count; i += 3)
        {
            int ia = mesh.Indices.Length > 0 ? mesh.Indices[i] : i;
            int ib = mesh.Indices.Length > 0 ? mesh.Indices[i + 1] : i + 1;
            int ic = mesh.Indices.Length > 0 ? mesh.Indices[i + 2] : i + 2;
            visit(Vector3.Transform(mesh.Vertices[ia], toStage), Vector3.Transform(mesh.Vertices[ib], toStage), Vector3.Transform(mesh.Vertices[ic], toStage));
        }
    }
}
