using System.Numerics;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>
/// Every stage scene of the game. Names carry the zone ("Sand", "Snow") because the level list picks stage
/// scenes by the zone's name; each stage also says which level types it serves.
/// </summary>
public static class StageCatalog
{
    private static readonly eLevelType[] Normal = { eLevelType.NORMAL };
    private static readonly eLevelType[] Sniper = { eLevelType.SNIPER };
    private static readonly eLevelType[] Helicopter = { eLevelType.HELICOPTER };

    /// <summary>
    /// A sniper stage reaches just past its farthest spawn areas and dunes: the walk from one perch to the next is
    /// its whole length, and it has to end well inside the player's ten seconds on the move.
    /// </summary>
    private const float SniperLength = 180f;

    /// <summary>
    /// The helicopter stages' targets (declared before the stages that take them). Off the track on both sides, clear of the sweeps the enemies make from their spawn areas to their targets
    /// and of the dressing, and spread over the flight so there is always one coming up.
    /// </summary>
    private static readonly StageTarget[] CanyonTargets =
    {
        new(StageTarget.Kind.WatchTower, new Vector3(-21f, 0f, 30f), 0f),
        new(StageTarget.Kind.FuelDepot, new Vector3(23f, 0f, 55f), -90f),
        new(StageTarget.Kind.FuelDepot, new Vector3(-21f, 0f, 110f), 90f),
        new(StageTarget.Kind.WatchTower, new Vector3(-21f, 0f, 168f), 0f),
        new(StageTarget.Kind.WatchTower, new Vector3(23f, 0f, 176f), 0f),
        new(StageTarget.Kind.FuelDepot, new Vector3(-21f, 0f, 232f), 90f),
    };

    private static readonly StageTarget[] ValleyTargets =
    {
        new(StageTarget.Kind.FuelDepot, new Vector3(22f, 0f, 45f), -90f),
        new(StageTarget.Kind.WatchTower, new Vector3(-22f, 0f, 38f), 0f),
        new(StageTarget.Kind.WatchTower, new Vector3(22f, 0f, 126f), 0f),
        new(StageTarget.Kind.FuelDepot, new Vector3(-24f, 0f, 172f), 90f),
        new(StageTarget.Kind.FuelDepot, new Vector3(25f, 0f, 196f), -90f),
        new(StageTarget.Kind.WatchTower, new Vector3(-22f, 0f, 232f), 0f),
    };

    public static readonly StageLayout[] All =
    {
        new() { SceneName = "Stage_Sand_Outpost", Zone = eZone.SAND, Types = Normal, Seed = 11, Dress = SandOutpost },
        new() { SceneName = "Stage_Sand_Village", Zone = eZone.SAND, Types = Normal, Seed = 12, Dress = SandVillage, TowerPosition = new Vector3(23.5f, 0f, 58f) },
        new() { SceneName = "Stage_Sand_Oasis", Zone = eZone.SAND, Types = Normal, Seed = 13, Dress = SandOasis, HalfWidth = 26f },
        new() { SceneName = "Stage_Sand_Ridge", Zone = eZone.SAND, Types = Sniper, Seed = 14, Dress = SandRidge, PlayerHeight = 9f, SpawnDistance = 115f, Length = SniperLength, HalfWidth = 34f, HasObstacles = false, TowerPosition = new Vector3(-28f, 0f, 80f) },
        new() { SceneName = "Stage_Sand_Canyon", Zone = eZone.SAND, Types = Helicopter, Seed = 15, Dress = SandCanyon, Length = 260f, HalfWidth = 30f, HasObstacles = false, Targets = CanyonTargets },
        new() { SceneName = "Stage_Snow_Pass", Zone = eZone.SNOW, Types = Normal, Seed = 21, Dress = SnowPass },
        new() { SceneName = "Stage_Snow_Camp", Zone = eZone.SNOW, Types = Normal, Seed = 22, Dress = SnowCamp, TowerPosition = new Vector3(23.5f, 0f, 60f) },
        new() { SceneName = "Stage_Snow_Peak", Zone = eZone.SNOW, Types = Sniper, Seed = 23, Dress = SnowPeak, PlayerHeight = 10f, SpawnDistance = 115f, Length = SniperLength, HalfWidth = 34f, HasObstacles = false, TowerPosition = new Vector3(28f, 0f, 80f) },
        new() { SceneName = "Stage_Snow_Valley", Zone = eZone.SNOW, Types = Helicopter, Seed = 24, Dress = SnowValley, Length = 260f, HalfWidth = 30f, HasObstacles = false, Targets = ValleyTargets },
    };

    /// <summary>Scatters props on both sides of the lanes the enemies use, keeping the middle open.</summary>
    private static void Edges(PropKit k, StageLayout s, float fromZ, float toZ, float step, float inner, Action<Vector3> prop)
    {
        for (float z = fromZ; z < toZ; z += step)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * k.Random.Range(inner, s.HalfWidth + 2f);
                prop(new Vector3(x, 0f, z + k.Random.Range(-step * 0.4f, step * 0.4f)));
            }
        }
    }

    /// <summary>
    /// Pushes a long mound's centre out to the side the draw put it on: the walk from one sniper perch to the next
    /// runs up the middle and off the ramp to the right, and a dune or drift across it was walked straight through.
    /// </summary>
    private static float OffTheWalk(float x) => x < 0f ? MathF.Min(x, -MoundClearX) : MathF.Max(x, MoundClearX + WalkSideX);

    /// <summary>Half the longest mound, turned its most, plus room for the soldier and the camera behind him.</summary>
    private const float MoundClearX = 14f;
    /// <summary>How far right of the middle the walk leaves a perch's ramp.</summary>
    private static readonly float WalkSideX = StageSceneBuilder.RampOn.Foot.X;

    private static void SandOutpost(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        Scenery.Tent(k, z, new Vector3(-11f, 0f, p + 4f), 20f);
        Scenery.Tent(k, z, new Vector3(-15f, 0f, p + 10f), -10f);
        Scenery.CrateStack(k, z, new Vector3(9f, 0f, p + 6f), -15f);
        Scenery.Palm(k, z, new Vector3(13f, 0f, p + 2f), 7f);
        Scenery.Palm(k, z, new Vector3(-19f, 0f, p + 30f), 8f);
        Scenery.FencePosts(k, z, new Vector3(-20f, 0f, p + 16f), new Vector3(-9f, 0f, p + 18f), 2f);
        Scenery.FencePosts(k, z, new Vector3(9f, 0f, p + 18f), new Vector3(20f, 0f, p + 16f), 2f);
        Scenery.House(k, z, new Vector3(-17f, 0f, p + 46f), new Vector3(7f, 4f, 6f), 10f, ruined: true);
        Scenery.House(k, z, new Vector3(18f, 0f, p + 76f), new Vector3(8f, 4.5f, 6f), -15f, ruined: false);
        Scenery.Mound(k, z, new Vector3(14f, 0f, p + 40f), 10f, 1.2f);
        Scenery.Mound(k, z, new Vector3(-13f, 0f, p + 100f), 16f, 2.2f);
        Scenery.Mound(k, z, new Vector3(15f, 0f, p + 112f), 18f, 3f);
        Edges(k, s, p + 20f, s.Length, 14f, 15f, at => Scenery.Rock(k, z, at, k.Random.Range(1.2f, 2.6f)));
        Edges(k, s, p + 26f, s.Length, 22f, 17f, at => Scenery.Cactus(k, z, at, k.Random.Range(1.6f, 2.8f)));
        Scenery.Hedgehog(k, z.Metal, new Vector3(-5f, 0f, p + 44f), 10f);
        Scenery.Hedgehog(k, z.Metal, new Vector3(6f, 0f, p + 52f), -20f);
    }

    private static void SandVillage(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        for (int i = 0; i < 5; i++)
        {
            float zz = p + 12f + i * 22f;
            Scenery.House(k, z, new Vector3(-17f - (i % 2) * 3f, 0f, zz), new Vector3(7f, 3.5f + (i % 3), 7f), k.Random.Range(-8f, 8f), ruined: i == 2);
            Scenery.House(k, z, new Vector3(17f + (i % 2) * 2f, 0f, zz + 10f), new Vector3(6f, 3.8f + (i % 2), 8f), k.Random.Range(-8f, 8f), ruined: i == 3);
        }
        Scenery.CrateStack(k, z, new Vector3(-9f, 0f, p + 30f), 25f);
        Scenery.CrateStack(k, z, new Vector3(10f, 0f, p + 55f), -30f);
        Scenery.Barrel(k, z, new Vector3(-10f, 0f, p + 62f), z.Accent);
        Scenery.Barrel(k, z, new Vector3(-10.9f, 0f, p + 62.8f), z.Metal);
        // A well in the square.
        k.Cylinder(new Vector3(-6f, 0f, p + 80f), 1.3f, 1.0f, z.Wall);
        k.Cylinder(new Vector3(-6f, 0.9f, p + 80f), 1.0f, 0.15f, z.RockDark);
        k.Box(new Vector3(-6f, 2.3f, p + 80f), new Vector3(2.8f, 0.15f, 0.2f), z.WoodDark);
        Scenery.Palm(k, z, new Vector3(-12f, 0f, p + 20f), 7.5f);
        Scenery.Palm(k, z, new Vector3(12f, 0f, p + 44f), 8.5f);
        Scenery.Palm(k, z, new Vector3(-13f, 0f, p + 90f), 7f);
        // The dune at the end of the street lies off the road, or the walk to the next position would cross it.
        Scenery.Mound(k, z, new Vector3(-15f, 0f, p + 118f), 20f, 2.5f);
    }

    private static void SandOasis(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        // A pool of water framed by palms, off to the left, and a dune field to the right.
        k.Box(new Vector3(-17f, 0.04f, p + 38f), new Vector3(12f, 0.05f, 16f), new Engine.Color(0.28f, 0.62f, 0.70f), 12f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 51f;
            Vector3 at = new Vector3(-17f, 0f, p + 38f) + System.Numerics.Vector3.Transform(new Vector3(0f, 0f, 9.5f), Engine.Quat.Euler(0f, a, 0f));
            Scenery.Palm(k, z, at, k.Random.Range(6f, 9f));
        }
        for (int i = 0; i < 6; i++) Scenery.Mound(k, z, new Vector3(k.Random.Range(12f, 24f), 0f, p + 20f + i * 18f), k.Random.Range(8f, 14f), k.Random.Range(1f, 2.2f));
        Scenery.Tent(k, z, new Vector3(12f, 0f, p + 6f), 35f);
        Scenery.CrateStack(k, z, new Vector3(-9f, 0f, p + 8f), 5f);
        Edges(k, s, p + 60f, s.Length, 16f, 16f, at => Scenery.Rock(k, z, at, k.Random.Range(1.4f, 3f)));
        Scenery.House(k, z, new Vector3(13f, 0f, s.Length - 8f), new Vector3(10f, 5f, 6f), 0f, ruined: true);
    }

    private static void SandRidge(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        for (int i = 0; i < 9; i++) Scenery.Mound(k, z, new Vector3(OffTheWalk(k.Random.Range(-26f, 26f)), 0f, p + 30f + i * 16f), k.Random.Range(10f, 20f), k.Random.Range(1f, 3f));
        Edges(k, s, p + 25f, s.Length, 12f, 10f, at => Scenery.Rock(k, z, at, k.Random.Range(1.5f, 3.5f)));
        Edges(k, s, p + 35f, s.Length, 18f, 12f, at => Scenery.Cactus(k, z, at, k.Random.Range(1.8f, 3.2f)));
        Scenery.House(k, z, new Vector3(20f, 0f, p + 120f), new Vector3(9f, 4f, 7f), -10f, ruined: false);
        Scenery.House(k, z, new Vector3(8f, 0f, p + 135f), new Vector3(6f, 3.5f, 6f), 15f, ruined: true);
        Scenery.Tent(k, z, new Vector3(-14f, 0f, p + 128f), 5f);
    }

    private static void SandCanyon(PropKit k, ZoneLook z, StageLayout s)
    {
        for (int i = 0; i < 12; i++) Scenery.Rock(k, z, new Vector3(k.Random.Range(-24f, 24f), 0f, 20f + i * 20f), k.Random.Range(2f, 4.5f));
        for (int i = 0; i < 4; i++)
        {
            float zz = 50f + i * 55f;
            Scenery.Tent(k, z, new Vector3(-14f, 0f, zz), 15f * i);
            Scenery.CrateStack(k, z, new Vector3(-9f, 0f, zz + 6f), 30f * i);
            Scenery.House(k, z, new Vector3(15f, 0f, zz + 20f), new Vector3(7f, 4f, 6f), -10f * i, ruined: i % 2 == 1);
            Scenery.Palm(k, z, new Vector3(10f, 0f, zz + 10f), 8f);
        }
    }

    private static void SnowPass(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        Edges(k, s, p + 8f, s.Length, 9f, 14f, at => Scenery.Pine(k, z, at, k.Random.Range(5f, 9f)));
        Edges(k, s, p + 18f, s.Length, 16f, 12f, at => Scenery.Rock(k, z, at, k.Random.Range(1.2f, 2.4f)));
        Scenery.House(k, z, new Vector3(-15f, 0f, p + 36f), new Vector3(6f, 3.5f, 5f), 12f, ruined: false);
        Scenery.House(k, z, new Vector3(16f, 0f, p + 70f), new Vector3(7f, 3.8f, 6f), -8f, ruined: false);
        Scenery.FencePosts(k, z, new Vector3(-12f, 0f, p + 22f), new Vector3(-4f, 0f, p + 27f), 2f);
        Scenery.Snowman(k, z, new Vector3(7f, 0f, p + 14f));
        Scenery.Mound(k, z, new Vector3(-5f, 0f, p + 60f), 9f, 0.9f);
        Scenery.Mound(k, z, new Vector3(10f, 0f, p + 96f), 14f, 1.6f);
        Scenery.LampPost(k, z, new Vector3(-5f, 0f, p + 6f));
        Scenery.LampPost(k, z, new Vector3(5.5f, 0f, p + 30f));
        Scenery.Hedgehog(k, z.Metal, new Vector3(4f, 0f, p + 46f), 20f);
    }

    private static void SnowCamp(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        Scenery.Tent(k, z, new Vector3(-12f, 0f, p + 6f), 15f);
        Scenery.Tent(k, z, new Vector3(-16f, 0f, p + 14f), -20f);
        Scenery.Tent(k, z, new Vector3(12f, 0f, p + 8f), 40f);
        Scenery.Campfire(k, z, new Vector3(-8f, 0f, p + 11f));
        Scenery.CrateStack(k, z, new Vector3(8f, 0f, p + 16f), 10f);
        Scenery.LampPost(k, z, new Vector3(-4.5f, 0f, p + 2f));
        Scenery.LampPost(k, z, new Vector3(4.5f, 0f, p + 2f));
        Scenery.House(k, z, new Vector3(-17f, 0f, p + 58f), new Vector3(8f, 4f, 6f), 5f, ruined: false);
        Scenery.House(k, z, new Vector3(18f, 0f, p + 88f), new Vector3(7f, 3.5f, 6f), -12f, ruined: true);
        Edges(k, s, p + 28f, s.Length, 11f, 17f, at => Scenery.Pine(k, z, at, k.Random.Range(6f, 10f)));
        Edges(k, s, p + 40f, s.Length, 20f, 13f, at => Scenery.Rock(k, z, at, k.Random.Range(1.4f, 2.6f)));
        Scenery.Campfire(k, z, new Vector3(6f, 0f, p + 104f));
        Scenery.Snowman(k, z, new Vector3(-7f, 0f, p + 40f));
    }

    private static void SnowPeak(PropKit k, ZoneLook z, StageLayout s)
    {
        float p = s.PlayerZ;
        Edges(k, s, p + 20f, s.Length, 10f, 12f, at => Scenery.Pine(k, z, at, k.Random.Range(6f, 11f)));
        for (int i = 0; i < 8; i++) Scenery.Mound(k, z, new Vector3(OffTheWalk(k.Random.Range(-24f, 24f)), 0f, p + 40f + i * 16f), k.Random.Range(8f, 16f), k.Random.Range(0.8f, 2f));
        Scenery.House(k, z, new Vector3(-20f, 0f, p + 115f), new Vector3(8f, 4f, 6f), 5f, ruined: false);
        Scenery.Tent(k, z, new Vector3(12f, 0f, p + 125f), 30f);
        Scenery.Campfire(k, z, new Vector3(8f, 0f, p + 120f));
    }

    private static void SnowValley(PropKit k, ZoneLook z, StageLayout s)
    {
        for (int i = 0; i < 16; i++) Scenery.Pine(k, z, new Vector3((i % 2 == 0 ? -1f : 1f) * k.Random.Range(12f, 27f), 0f, 15f + i * 15f), k.Random.Range(6f, 11f));
        for (int i = 0; i < 4; i++)
        {
            float zz = 55f + i * 55f;
            Scenery.House(k, z, new Vector3(-15f, 0f, zz), new Vector3(7f, 3.5f, 6f), 10f * i, ruined: i == 2);
            Scenery.Tent(k, z, new Vector3(13f, 0f, zz + 15f), -12f * i);
            Scenery.Campfire(k, z, new Vector3(9f, 0f, zz + 20f));
        }
    }
}
