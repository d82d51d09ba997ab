using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// One firing position of a level, at the root of its own stage scene: the attach points that chain it,
/// where the player stands and aims, the gun model and its feedback, the spawn point groups the waves draw
/// from, obstacles, an optional watch tower, the helpers and the navigation links.
/// </summary>
public class cStage : Component
{
    public struct sPlayerWeapon
    {
        public ePlayerWeapon Weapon;
        public GameObject[] WeaponObjects;
        /// <summary>Muzzle: the player's bullets start here.</summary>
        public Transform BulletSpawn;
        public Transform[] RotateObjects;
        /// <summary>Degrees per second at full spin about each object's local axes.</summary>
        public Vector3[] Rotations;
        public Transform[] ShakeObjects;
        public Vector3[] ShakeOriginPosition;
        /// <summary>± x, ± y, and a fixed z kick.</summary>
        public Vector3[] ShakeAmplitude;
        /// <summary>Jitter toggles per second; its length sets the number of shake timers.</summary>
        public float[] ShakeFrequency;
        public ParticleEmitter[] m_MuzzleFlashFX;
        public ParticleEmitter? m_BulletShellFX;
        public ParticleEmitter? m_GunSmokeFX;

        /// <summary>One particle from every muzzle flash and one ejected shell per shot.</summary>
        public readonly void ShowFX()
        {
            if (m_MuzzleFlashFX != null)
            {
                for (int i = 0; i < m_MuzzleFlashFX.Length; i++) m_MuzzleFlashFX[i].Emit(1);
            }
            m_BulletShellFX?.Emit(1);
        }
    }

    public struct sSpawnPointGroup
    {
        /// <summary>How many times the group goes into the draw; 0 or less never drawn.</summary>
        public int GroupWeighting;
        public cEnemySpawnPoint[] EnemySpawnPoints;

        public readonly bool CanGroupSpawnEnemy(eEnemyType enemyType)
        {
            if (EnemySpawnPoints == null) return false;
            for (int i = 0; i < EnemySpawnPoints.Length; i++)
            {
                if (EnemySpawnPoints[i].CanEnemySpawn(enemyType)) return true;
            }
            return false;
        }
    }

    public cStageData m_StageData = null!;
    public Transform m_StartAttach = null!;
    public Transform m_EndAttach = null!;
    public Transform m_PlayerTarget = null!;
    public Transform m_CameraTargetAnchor_X = null!;
    public Transform m_CameraTargetAnchor_Y = null!;
    public Transform m_CameraTarget = null!;
    public cHelpersManager? m_HelpersManager;
    public GameObject? m_NavLinksHolder;
    public sPlayerWeapon[] m_PlayerWeapons = Array.Empty<sPlayerWeapon>();
    public sPlayerWeapon m_PlayerWeapon;
    public float m_GunHolderRotationVelocity;
    public float[] m_GunShakeTimers = Array.Empty<float>();
    public float m_SmokeIntervals;
    public sSpawnPointGroup[] m_SpawnPointGroups = Array.Empty<sSpawnPointGroup>();
    public cShuffleBag<int> m_SpawnPointGroupBag = new(0);
    public Transform? m_ObstacleSetHolder;
    public Template[] m_ObstacleSets = Array.Empty<Template>();
    public cStructure? m_WatchTower;

    public Transform BulletSpawn => m_PlayerWeapon.BulletSpawn;

    /// <summary>The stage's scene has loaded: announce it so the level places it in the chain.</summary>
    protected override void Start()
    {
        Core.Level?.StageLoaded(this);
    }

    public void Spawn(Vector3 position, cStageData data, int stageIndex)
    {
        Transform.Position = position;
        m_StageData = data;

        ePlayerWeapon configured = Core.Settings.m_PlayerWeapon;
        for (int i = 0; i < m_PlayerWeapons.Length; i++)
        {
            sPlayerWeapon weapon = m_PlayerWeapons[i];
            bool match = weapon.Weapon == configured;
            if (weapon.WeaponObjects != null)
            {
                for (int j = 0; j < weapon.WeaponObjects.Length; j++) weapon.WeaponObjects[j].SetActive(match);
            }
            if (match)
            {
                m_PlayerWeapon = weapon;
                m_GunShakeTimers = new float[weapon.ShakeFrequency?.Length ?? 0];
            }
        }

        if (data.ForceObstacleSet)
        {
            if (data.ObstacleSet != null) data.ObstacleSet.Instantiate(m_ObstacleSetHolder);
        }
        else if (m_ObstacleSets.Length > 0)
        {
            float r = Rng.Value;
            if (r > Core.Level.m_LevelData.EmptyObstacleChance) m_ObstacleSets[Rng.Range(0, m_ObstacleSets.Length)].Instantiate(m_ObstacleSetHolder);
        }

        if (Core.Level != null && Core.Level.m_LevelData.m_LevelType == eLevelType.HELICOPTER)
        {
            if (stageIndex == 0)
            {
                cPlayerHelicopter? helicopter = Core.Level.m_PlayerHelicopter;
                if (helicopter != null)
                {
                    m_CameraTargetAnchor_Y.SetParent(helicopter.m_CameraTargetAnchor, false);
                    m_CameraTargetAnchor_Y.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                }
            }
            else
            {
                m_CameraTargetAnchor_Y.GameObject.SetActive(false);
            }
        }
    }

    public void ActivateStage()
    {
        m_HelpersManager?.Activate();
        Core.Player?.SetStage(this);
        Core.WaveManager.SetStage(this);
        m_SmokeIntervals = 0f;
    }

    public void DeactivateStage()
    {
        m_HelpersManager?.Deactivate();
    }

    /// <summary>A weighted random group that has a spawn point for every enemy type of the wave.</summary>
    public sSpawnPointGroup GetSpawnPointGroup(cWaveData data)
    {
        m_SpawnPointGroupBag.Clear();
        for (int i = 0; i < m_SpawnPointGroups.Length; i++)
        {
            if (CanGroupSpawnWave(m_SpawnPointGroups[i], data)) m_SpawnPointGroupBag.Add(i, m_SpawnPointGroups[i].GroupWeighting);
        }
        // With no qualifying group the bag is empty and yields 0: the first group is the fallback.
        int index = m_SpawnPointGroupBag.GetNext();
        return m_SpawnPointGroups.Length > 0 ? m_SpawnPointGroups[index] : default;
    }

    private static bool CanGroupSpawnWave(in sSpawnPointGroup group, cWaveData data)
    {
        List<cWaveData.sWaveEnemy> enemies = data.WaveEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (!group.CanGroupSpawnEnemy(enemies[i].EnemyType)) return false;
        }
        return true;
    }

    public void SetCameraTargets()
    {
        Core.CameraManager?.SetCameraTargets(m_CameraTarget, m_CameraTargetAnchor_Y);
    }

    public void WeaponFired() => m_PlayerWeapon.ShowFX();

    /// <summary>Spins the barrels, shakes the gun while firing and puffs smoke while it spins down.</summary>
    public void WeaponFeedback(bool inputDown)
    {
        float dt = Time.DeltaTime;
        if (inputDown)
        {
            m_GunHolderRotationVelocity = 1f;
        }
        else if (m_GunHolderRotationVelocity != 0f)
        {
            m_GunHolderRotationVelocity = Mathf.MoveTowards(m_GunHolderRotationVelocity, 0f, dt);
            m_SmokeIntervals -= dt;
            if (m_SmokeIntervals < 0f)
            {
                m_SmokeIntervals = 0.2f;
                m_PlayerWeapon.m_GunSmokeFX?.Emit(Rng.Range(1, 3));
            }
        }

        Transform[]? rotate = m_PlayerWeapon.RotateObjects;
        if (rotate != null)
        {
            for (int i = 0; i < rotate.Length; i++) rotate[i].Rotate(m_PlayerWeapon.Rotations[i] * (m_GunHolderRotationVelocity * dt));
        }

        for (int j = 0; j < m_GunShakeTimers.Length; j++)
        {
            m_GunShakeTimers[j] -= dt;
            if (m_GunShakeTimers[j] > 0f) continue;
            m_GunShakeTimers[j] = 1f / m_PlayerWeapon.ShakeFrequency[j];
            Transform shake = m_PlayerWeapon.ShakeObjects[j];
            Vector3 rest = m_PlayerWeapon.ShakeOriginPosition[j];
            if (inputDown && Vector3.DistanceSquared(shake.LocalPosition, rest) < 1e-10f)
            {
                Vector3 amplitude = m_PlayerWeapon.ShakeAmplitude[j];
                shake.LocalPosition = rest + new Vector3(Rng.Range(-amplitude.X, amplitude.X), Rng.Range(-amplitude.Y, amplitude.Y), amplitude.Z);
            }
            else
            {
                shake.LocalPosition = rest;
            }
        }
    }

    /// <summary>Switches the links off and on so they register with the navigation mesh that now exists.</summary>
    public void RefreshNavLinks()
    {
        if (m_NavLinksHolder == null) return;
        m_NavLinksHolder.SetActive(false);
        m_NavLinksHolder.SetActive(true);
    }

    public cStructure? EnableWatchTower()
    {
        if (m_WatchTower == null) return null;
        m_WatchTower.GameObject.SetActive(true);
        return m_WatchTower;
    }
}
