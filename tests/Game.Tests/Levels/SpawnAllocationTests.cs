using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>In the real game, once warm, a wave sends its enemies without allocating, even from copies never used before.</summary>
public sealed class SpawnAllocationTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-spawnalloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void Spawning_a_fresh_wave_allocates_nothing_once_warm()
    {
        using var run = new AutoplayRun(seed: 5, files: new FileStore(m_Folder));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY && Core.Player != null && !Core.Player.IsMoving(), 120f), "never got to play");
        // The level's own waves stand still; the test sends copies of them, as the level would at its start.
        cWaveManager manager = Core.WaveManager;
        manager.m_State = cWaveManager.eWaveManagerState.NONE;
        var data = new List<cWaveData>();
        foreach (cWave w in manager.m_Waves) if (!w.m_IsUnlimited) data.Add(w.m_WaveData);
        Assert.NotEmpty(data);

        var waves = new List<cWave>();
        var sent = new List<cEnemy>();
        int spawned = 0;
        long Round()
        {
            // A wave is built when its level loads; only the spawning that follows is measured.
            waves.Clear();
            foreach (cWaveData d in data)
            {
                var wave = new cWave(d, new cLevelData.sStageDifficulty(1f, 1f, 1f)) { m_IsSpawning = true };
                waves.Add(wave);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (cWave wave in waves)
            {
                for (int i = 0; i < 100 && wave.m_IsSpawning; i++)
                {
                    foreach (cWave.cWaveEnemy entry in wave.m_WaveEnemies) entry.m_Cooldown = 0f;
                    wave.UpdateWave();
                }
            }
            run.Host.Step(AutoplayRun.FrameTime);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            sent.Clear();
            foreach (cWave wave in waves) sent.AddRange(wave.m_Enemies);
            spawned = sent.Count;
            foreach (cEnemy enemy in sent) if (enemy.IsAlive()) enemy.Death();
            run.Host.RunSeconds(3.5f, AutoplayRun.FrameTime);
            return allocated;
        }

        for (int i = 0; i < 4; i++) Round();
        long least = long.MaxValue;
        for (int trial = 0; trial < 3 && least > 0; trial++)
        {
            long total = 0;
            for (int i = 0; i < 3; i++) total += Round();
            least = Math.Min(least, total);
        }
        Assert.True(spawned > 0);
        Assert.True(least == 0, $"{least} bytes over three rounds of {spawned} spawns");

        // A pooled copy's first spawn costs nothing either: its materials and overrides are made with the copy.
        cEnemy lead = waves[0].m_Enemies[0];
        cObjectPool pool = cPoolingManager.GetEnemyPool(lead.m_EnemyType)!;
        var held = new List<GameObject>();
        least = long.MaxValue;
        for (int trial = 0; trial < 3 && least > 0; trial++)
        {
            // With the idle copies held back, the pool makes new ones, as it does when a wave outgrows it.
            held.Clear();
            while (pool.m_Pool.Count > 0) held.Add(pool.Pop()!);
            sent.Clear();
            for (int i = 0; i < 6; i++) sent.Add(pool.Pop()!.GetComponent<cEnemy>()!);
            foreach (GameObject copy in held) pool.Push(copy);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (cEnemy enemy in sent)
            {
                cEnemySpawnPoint point = waves[0].m_EnemySpawnPointBag.GetNext();
                enemy.Spawn(point.Transform.Position, point.Transform.Position - 5f * Vec.Forward);
            }
            // The frame that follows is the copy's first: its animator binds its clips to the rig then.
            run.Host.Step(AutoplayRun.FrameTime);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            foreach (cEnemy enemy in sent) if (enemy.IsAlive()) enemy.Death();
            run.Host.RunSeconds(3.5f, AutoplayRun.FrameTime);
        }
        Assert.True(least == 0, $"{least} bytes for the first spawns and frame of six pooled {lead.m_EnemyType} enemies");
        Assert.Equal(cGameManager.eState.GAMEPLAY, run.State);
    }
}
