using System.Collections.Concurrent;
using Holdout.Engine;

namespace Holdout.Content.Audio;

/// <summary>
/// Every synthesised sound by name, built on first use and kept. Names are plain ids the audio tables refer
/// to; <see cref="Names"/> lists them all. The same name always gives the same samples (seeded by name).
/// </summary>
public sealed class SynthBank
{
    public const string MachineGun = "gun_machine";
    public const string Sniper = "gun_sniper";
    public const string HelperGun = "gun_helper";
    public const string TankFire = "tank_fire";
    public const string PlaneFire = "plane_fire";
    public const string DroneFire = "drone_fire";
    public const string BulletFlyBy = "bullet_flyby";
    public const string ExplosionDrone = "explosion_small";
    public const string ExplosionRocket = "explosion_medium";
    public const string ExplosionTank = "explosion_large";
    public const string ExplosionPlane = "explosion_plane";
    public const string ExplosionBomber = "explosion_bomber";
    public const string ImpactSand = "impact_sand";
    public const string ImpactSnow = "impact_snow";
    public const string ImpactMetal = "impact_metal";
    public const string ImpactWood = "impact_wood";
    public const string ImpactFlesh = "impact_flesh";
    public const string ImpactRock = "impact_rock";
    public const string ImpactConcrete = "impact_concrete";
    public const string ImpactWire = "impact_wire";
    public const string ImpactGrass = "impact_grass";
    public const string EnemyHit = "enemy_hit";
    public const string EnemyHitLarge = "enemy_hit_large";
    public const string DroneHit = "drone_hit";
    public const string Headshot = "headshot";
    public const string EnemyAttack = "enemy_attack";
    public const string Parachute = "parachute";
    public const string TowerFall = "tower_fall";
    public const string TankEngine = "engine_tank";
    public const string PlaneEngine = "engine_plane";
    public const string DroneEngine = "engine_drone";
    public const string HelicopterEngine = "engine_helicopter";
    public const string Ambient = "ambient_wind";
    public const string Pickup = "pickup";
    public const string Coin = "coin";
    public const string UiClick = "ui_click";
    public const string UiLocked = "ui_locked";
    public const string UiUpgrade = "ui_upgrade";
    public const string PageSwoosh = "page_swoosh";
    public const string JingleStart = "jingle_start";
    public const string JingleWin = "jingle_win";
    public const string JingleLoss = "jingle_loss";
    public const string MusicTitle = "music_title";
    public const string MusicGameplay = "music_gameplay";
    public const string MusicResults = "music_results";

    private static readonly Dictionary<string, Func<SynthNoise, float[]>> s_Recipes = new(StringComparer.Ordinal)
    {
        [MachineGun] = SynthEffects.MachineGun,
        [Sniper] = SynthEffects.Sniper,
        [HelperGun] = SynthEffects.HelperGun,
        [TankFire] = SynthEffects.TankFire,
        [PlaneFire] = SynthEffects.PlaneFire,
        [DroneFire] = SynthEffects.DroneFire,
        [BulletFlyBy] = SynthEffects.BulletFlyBy,
        [ExplosionDrone] = n => SynthEffects.Explosion(n, 0.5f),
        [ExplosionRocket] = n => SynthEffects.Explosion(n, 0.9f),
        [ExplosionTank] = n => SynthEffects.Explosion(n, 1.4f),
        [ExplosionPlane] = n => SynthEffects.Explosion(n, 1.7f),
        [ExplosionBomber] = n => SynthEffects.Explosion(n, 2f),
        [ImpactSand] = n => SynthEffects.Impact(n, "sand"),
        [ImpactSnow] = n => SynthEffects.Impact(n, "snow"),
        [ImpactMetal] = n => SynthEffects.Impact(n, "metal"),
        [ImpactWood] = n => SynthEffects.Impact(n, "wood"),
        [ImpactFlesh] = n => SynthEffects.Impact(n, "flesh"),
        [ImpactRock] = n => SynthEffects.Impact(n, "rock"),
        [ImpactConcrete] = n => SynthEffects.Impact(n, "concrete"),
        [ImpactWire] = n => SynthEffects.Impact(n, "wire"),
        [ImpactGrass] = n => SynthEffects.Impact(n, "grass"),
        [EnemyHit] = n => SynthEffects.EnemyHit(n, false),
        [EnemyHitLarge] = n => SynthEffects.EnemyHit(n, true),
        [DroneHit] = SynthEffects.DroneHit,
        [Headshot] = SynthEffects.Headshot,
        [EnemyAttack] = SynthEffects.EnemyAttack,
        [Parachute] = SynthEffects.Parachute,
        [TowerFall] = SynthEffects.TowerFall,
        [TankEngine] = SynthEffects.TankEngine,
        [PlaneEngine] = SynthEffects.PlaneEngine,
        [DroneEngine] = SynthEffects.DroneEngine,
        [HelicopterEngine] = SynthEffects.HelicopterEngine,
        [Ambient] = SynthEffects.Ambient,
        [Pickup] = SynthEffects.Pickup,
        [Coin] = SynthEffects.Coin,
        [UiClick] = SynthEffects.UiClick,
        [UiLocked] = SynthEffects.UiLocked,
        [UiUpgrade] = SynthEffects.UiUpgrade,
        [PageSwoosh] = SynthEffects.PageSwoosh,
        [JingleStart] = SynthMusic.LevelStart,
        [JingleWin] = SynthMusic.Win,
        [JingleLoss] = SynthMusic.Loss,
        [MusicTitle] = SynthMusic.Title,
        [MusicGameplay] = SynthMusic.Gameplay,
        [MusicResults] = SynthMusic.Results,
    };

    /// <summary>Names of the sounds that are made to loop (engines, ambience, music).</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal)
    {
        TankEngine, PlaneEngine, DroneEngine, HelicopterEngine, Ambient, MusicTitle, MusicGameplay, MusicResults,
    };

    /// <summary>
    /// The synthesiser's version, part of the sound cache's key: raise it when a recipe changes what it makes.
    /// (The key also names the build, so a cache never outlives the code that wrote it.)
    /// </summary>
    public const int Version = 1;

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> m_Clips = new(StringComparer.Ordinal);
    private readonly object m_PreloadLock = new();
    private Task? m_Preload;

    public static IEnumerable<string> Names => s_Recipes.Keys;

    public static bool Has(string name) => s_Recipes.ContainsKey(name);

    /// <summary>
    /// The clip of that name; an unknown name logs a warning and gives a short silence. A clip the background
    /// build has not reached yet is built on the spot (each clip is built once, whoever asks first).
    /// </summary>
    public AudioClip Get(string name) => m_Clips.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Build(n))).Value;

    private static AudioClip Build(string name)
    {
        if (!s_Recipes.TryGetValue(name, out Func<SynthNoise, float[]>? recipe))
        {
            Log.Warning($"No synthesised sound is called '{name}'; a silence plays instead.");
            return AudioClip.Silence(name, 0.1f, Synth.SampleRate);
        }
        return new AudioClip(name, recipe(SynthNoise.For(name)), 1, Synth.SampleRate);
    }

    /// <summary>Builds every sound now, on this thread and the thread pool, so no frame pays for one later.</summary>
    public void BuildAll() => BuildAll(null);

    /// <summary>
    /// Starts filling the bank in the background: from the cache file when it holds this build's sounds, else by
    /// synthesising them on every core, then writing the cache for the next start. Returns at once.
    /// </summary>
    public Task Preload(string? cachePath)
    {
        lock (m_PreloadLock) return m_Preload ??= Task.Run(() => BuildAll(cachePath));
    }

    private void BuildAll(string? cachePath)
    {
        string key = SynthCache.CurrentKey;
        Dictionary<string, float[]>? cached = cachePath != null ? SynthCache.Load(cachePath, key) : null;
        var missing = new List<string>();
        foreach (string name in s_Recipes.Keys)
        {
            if (cached != null && cached.TryGetValue(name, out float[]? samples) && samples.Length > 0)
            {
                var clip = new AudioClip(name, samples, 1, Synth.SampleRate);
                m_Clips.TryAdd(name, new Lazy<AudioClip>(clip));
            }
            else missing.Add(name);
        }
        if (missing.Count == 0) return;
        // The long pieces first, so the last core to finish is not left with a minute of music.
        missing.Sort(static (a, b) => Loops.Contains(b).CompareTo(Loops.Contains(a)));
        Parallel.ForEach(missing, name => Get(name));
        if (cachePath == null) return;
        var all = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (string name in s_Recipes.Keys) all[name] = Get(name).Samples;
        SynthCache.Save(cachePath, key, all);
    }
}
