using Holdout.Content;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>Stage meshes are baked once per stage kind: a second load of a stage reuses them, other stages have their own.</summary>
public sealed class StageMeshTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public StageMeshTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private Dictionary<string, Mesh> Load(string sceneName)
    {
        Scene scene = m_Host.World.Scenes.LoadScene(sceneName);
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        var meshes = new Dictionary<string, Mesh>();
        foreach (GameObject root in roots)
        {
            foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(true))
            {
                string path = r.GameObject.Name;
                for (Transform? t = r.Transform.Parent; t != null; t = t.Parent) path = t.Name + "/" + path;
                if (r.Mesh != null) meshes[path] = r.Mesh;
            }
        }
        return meshes;
    }

    [Theory]
    [InlineData("Stage_Sand_Outpost", "Stage_Sand_Village")]
    [InlineData("Stage_Snow_Peak", "Stage_Sand_Ridge")]
    public void A_second_load_of_a_stage_reuses_its_landscape_and_another_stage_has_its_own(string sceneName, string otherName)
    {
        Dictionary<string, Mesh> first = Load(sceneName);
        Dictionary<string, Mesh> second = Load(sceneName);
        Dictionary<string, Mesh> other = Load(otherName);

        string ground = sceneName + "/Ground", scenery = sceneName + "/Scenery";
        Assert.True(first[scenery].TriangleCount > 1000);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach ((string path, Mesh mesh) in first)
        {
            // The gun is built per stage and is small; everything else is baked once.
            if (!path.Contains("Gatling")) Assert.Same(mesh, second[path]);
        }
        Assert.NotSame(first[ground], other[otherName + "/Ground"]);
        Assert.NotSame(first[scenery], other[otherName + "/Scenery"]);
    }

    /// <summary>Layer, position and size of every solid prop collider of the loaded stage, in order.</summary>
    private List<(int, System.Numerics.Vector3, System.Numerics.Vector3)> Solids(string sceneName)
    {
        Scene scene = m_Host.World.Scenes.LoadScene(sceneName);
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        Transform holder = roots[0].Transform.Find("SceneryColliders")!;
        var solids = new List<(int, System.Numerics.Vector3, System.Numerics.Vector3)>();
        foreach (BoxCollider box in holder.GameObject.GetComponentsInChildren<BoxCollider>(true))
            solids.Add((box.GameObject.Layer, box.Transform.Position, box.Bounds.Size));
        return solids;
    }

    [Theory]
    [InlineData("Stage_Sand_Outpost")]
    [InlineData("Stage_Snow_Camp")]
    public void Every_load_of_a_stage_gets_the_same_solid_props_though_its_kit_is_filled_once(string sceneName)
    {
        var first = Solids(sceneName);
        var second = Solids(sceneName);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The landscape is baked ahead of the first load, and that load takes it as it stands. The
    /// stage is one of the test's own, so no earlier load in this process has baked it already.
    /// </summary>
    [Fact]
    public void A_prebaked_stage_loads_with_the_landscape_baked_ahead()
    {
        var layout = new StageLayout
        {
            SceneName = "Stage_Sand_Prebaked",
            Zone = Holdout.Game.Enums.eZone.SAND,
            Types = [Holdout.Game.Enums.eLevelType.NORMAL],
            Seed = 5,
            Dress = (k, z, s) => k.Box(new System.Numerics.Vector3(20f, 1f, 40f), System.Numerics.Vector3.One * 2f, z.Rock),
        };
        LevelContent.PrebakeStages([layout]);
        static T NotBaked<T>() => throw new Xunit.Sdk.XunitException("not baked ahead of the load");
        Mesh ground = BakedMeshes.GetOrBake(layout, "Ground", NotBaked<Mesh>);
        BakedProps scenery = BakedMeshes.GetOrBake(layout, "Scenery", NotBaked<BakedProps>);

        cStage stage = StageSceneBuilder.Build(layout, LevelContent.CreatePropMaterial(), m_Host.World.Templates);

        List<MeshRenderer> renderers = stage.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(renderers, r => ReferenceEquals(r.Mesh, ground));
        Assert.Contains(renderers, r => ReferenceEquals(r.Mesh, scenery.Mesh));
    }
}
