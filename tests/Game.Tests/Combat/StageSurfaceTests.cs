/*
 * Checks that the catalogue's stages and their kinds of props react properly to shots and to
 * enemies. BuildStage puts a stage's scenery into a CombatWorld, far from that world's own floor,
 * and the tests then fire real projectiles, collect collider layers or drop a paratrooper there.
 * Layers carry the meaning throughout: they select the impact effect and decide whether an enemy
 * is held up. One test uses a single hand-made prop on the normal fighting ground instead of a
 * stage.
 */
using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

/// <summary>The stages' own ground and props, shot at with the game's real projectiles and effects.</summary>
public sealed class StageSurfaceTests
{
    /// <summary>Far from the fighting ground's own floor, so every shot here strikes the stage.</summary>
    private static readonly Vector3 StageAt = new(1000f, 0f, 0f);

    /// <summary>
    /// Can be called repeatedly in one world. An unknown scene name throws at First.
    /// </summary>
    private static cStage BuildStage(CombatWorld w, string sceneName)
    {
        Material material = LevelContent.CreatePropMaterial();
        // The first sand obstacle stands for the whole set: if its template is present, the
        // obstacles were registered by an earlier call and are not registered again.
        if (w.Host.World.Templates.Get(ObstacleSets.Sand[0]) == null) ObstacleSets.Register(w.Host.World.Templates, material);
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage stage = StageSceneBuilder.Build(layout, material, w.Host.World.Templates);
        // Only the scenery is wanted here, not a stage of a running level.
        stage.Enabled = false;
        // The stage is moved after it is built, and one step runs before it is returned, so shots
        // meet the colliders at their new place.
        stage.Transform.Position = StageAt;
        w.RunSteps(1);
        return stage;
    }

    /// <summary>
    /// Yields one row per catalogue entry, so a stage added to the catalogue is tested without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> StageScenes()
    {
        foreach (StageLayout layout in StageCatalog.All) yield return new object[] { layout.SceneName };
    }

    [Theory]
    [MemberData(nameof(StageScenes))]
    public void A_shot_into_a_stages_sand_or_snow_shows_the_ground_impact(string sceneName)
    {
        using var w = new CombatWorld();
        cStage stage = BuildStage(w, sceneName);
        Collider ground = stage.Transform.Find("Ground")!.GameObject.GetComponent<BoxCollider>()!;
        // The layer enemies land and walk on is the ground surface.
        Assert.Equal(cLayers.GROUND, ground.GameObject.Layer);
        Assert.Equal(cLayers.SURFACE_GROUND, ground.GameObject.Layer);

        // Down from the firing position (on a sniper's ridge, too) into the open ground ahead.
        Vector3 p = stage.m_PlayerTarget.Position;
        // From 1.6 above the firing position the shot slopes down to the stage's base height, 20
        // ahead and 0.5 aside. The absent rock impact shows that no rock or hard prop was struck
        // first.
        w.Fire(eObjectType.PLAYER_BULLET, p + new Vector3(0f, 1.6f, 0f), new Vector3(p.X + 0.5f, StageAt.Y, p.Z + 20f), 1);
        w.RunSteps(6);
        Assert.Equal(1, w.ActiveCount(eObjectType.IMPACT_GROUND_FX));
        Assert.Equal(0, w.ActiveCount(eObjectType.IMPACT_ROCK_FX));
    }

    [Fact]
    public void The_stages_props_stand_on_the_layers_of_what_they_are_made_of_so_every_surface_impact_occurs()
    {
        using var w = new CombatWorld();
        var layers = new Dictionary<eZone, HashSet<int>> { [eZone.SAND] = new(), [eZone.SNOW] = new() };
        var colliders = new List<Collider>();
        foreach (StageLayout layout in StageCatalog.All)
        {
            cStage stage = BuildStage(w, layout.SceneName);
            // The list is reused, so it is emptied before it takes the colliders of the next
            // stage, which may belong to the other zone.
            colliders.Clear();
            stage.GetComponentsInChildren(colliders, true);
            foreach (Collider c in colliders)
            {
                if (!c.IsTrigger) layers[layout.Zone].Add(c.GameObject.Layer);
            }
            // All stages are built at the same spot, so this one is removed before the next
            // arrives.
            stage.GameObject.Destroy();
        }
        // One layer for each impact effect. Hard props are left out because they share the rock
        // effect. It is enough for either zone to have the layer; the loop below is stricter for
        // three of them.
        int[] everyImpact = [cLayers.SURFACE_METAL, cLayers.SURFACE_WIRE, cLayers.SURFACE_GRASS, cLayers.SURFACE_ROCK, cLayers.SURFACE_GROUND];
        foreach (int layer in everyImpact)
        {
            Assert.True(layers[eZone.SAND].Contains(layer) || layers[eZone.SNOW].Contains(layer), $"no stage has anything on layer {layer}");
        }
        foreach (eZone zone in layers.Keys)
        {
            Assert.Contains(cLayers.SURFACE_METAL, layers[zone]);
            Assert.Contains(cLayers.SURFACE_GRASS, layers[zone]);
            Assert.Contains(cLayers.SURFACE_HARD_PROP, layers[zone]);
        }
    }

    [Theory]
    [InlineData(cLayers.SURFACE_METAL, eObjectType.IMPACT_METAL_FX)]
    [InlineData(cLayers.SURFACE_WIRE, eObjectType.IMPACT_WIRE_FX)]
    [InlineData(cLayers.SURFACE_GRASS, eObjectType.IMPACT_GRASS_FX)]
    [InlineData(cLayers.SURFACE_HARD_PROP, eObjectType.IMPACT_ROCK_FX)]
    public void Props_stop_shots_with_their_impact_but_never_hold_up_an_enemy(int layer, eObjectType impact)
    {
        using var w = new CombatWorld();
        var prop = new GameObject("Prop") { Layer = layer };
        // With a height of 1.2 and its centre at 0.6 the prop stands on the floor, across the
        // runner's straight path from z = 26 to z = 8.
        prop.Transform.Position = new Vector3(0f, 0.6f, 20f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(3f, 1.2f, 1f) });
        cEnemy runner = w.Spawn(eEnemyType.BASIC, new Vector3(0f, 0f, 26f), new Vector3(0f, 0f, 8f));
        w.RunSeconds(4f);
        Assert.True(runner.Transform.Position.Z < 15f, $"the runner is held at z = {runner.Transform.Position.Z}");

        // Fired from the far side, the shot meets the prop at z = 20.5 before it could reach the
        // runner, who is already below z = 15. The runner's full hit points confirm that the prop
        // stopped it.
        w.Fire(eObjectType.PLAYER_BULLET, new Vector3(0f, 0.6f, 40f), new Vector3(0f, 0.6f, 0f), 1);
        w.RunSteps(6);
        Assert.Equal(0, w.ActiveCount(eObjectType.PLAYER_BULLET));
        Assert.Equal(1, w.ActiveCount(impact));
        Assert.Equal(runner.m_StartHP, runner.m_HP!.m_HP);
    }

    [Fact]
    public void A_paratrooper_lands_on_a_stages_ground()
    {
        using var w = new CombatWorld();
        cStage stage = BuildStage(w, StageCatalog.All[0].SceneName);
        Vector3 drop = stage.m_PlayerTarget.Position + new Vector3(0f, 0f, 30f);
        cEnemy trooper = w.Spawn(eEnemyType.PARATROOPER, drop, drop - new Vector3(0f, 0f, 20f));
        Assert.True(w.Host.RunUntil(() => trooper.m_OnGround, 2500, CombatWorld.Step));
        Assert.False(trooper.m_Dead);
        // The stage's base height is 0, so this range rules out a trooper that fell through the
        // ground or came to rest high on something.
        Assert.InRange(trooper.Transform.Position.Y, -0.5f, 2f);
    }
}
