using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// One per stage: the three helper soldiers of the stage and the living enemies they may pick from. The helpers
/// come out once the player has reached the stage's firing position, each only if its upgrade has been bought.
/// Enemies add and remove themselves as they spawn and die.
/// </summary>
public class cHelpersManager : Component, IUpdateIntervals
{
    public const int ENEMY_LIST_CAPACITY = 64;
    /// <summary>Seconds between two looks at whether the player has arrived.</summary>
    public const float ARRIVAL_POLL_INTERVAL = 0.1f;

    public GameObject? m_HelperRifle;
    public GameObject? m_HelperAntiAir;
    public GameObject? m_HelperExplosive;
    public readonly List<cEnemy> m_GroundEnemies = new(ENEMY_LIST_CAPACITY);
    public readonly List<cEnemy> m_AirEnemies = new(ENEMY_LIST_CAPACITY);
    public readonly List<cEnemy> m_VehicleEnemies = new(ENEMY_LIST_CAPACITY);

    protected override void Awake() => HideHelpers();

    /// <summary>The stage became active: wait for the player to arrive.</summary>
    public void Activate() => Core.TimeManager?.RegisterForIntervals(this);

    /// <summary>The stage is over: helpers away, lists emptied.</summary>
    public void Deactivate()
    {
        HideHelpers();
        m_GroundEnemies.Clear();
        m_AirEnemies.Clear();
        m_VehicleEnemies.Clear();
        Core.TimeManager?.RemoveFromIntervals(this);
    }

    public float GetInterval() => ARRIVAL_POLL_INTERVAL;

    public void ProcessInterval()
    {
        cPlayer? player = Core.Player;
        if (player != null && player.m_Moving) return;

        // Helicopter levels fight from the air: nobody to stand beside.
        if (Core.Level != null && Core.Level.m_LevelData?.m_LevelType == eLevelType.HELICOPTER)
        {
            Core.TimeManager?.RemoveFromIntervals(this);
            return;
        }

        cSaveData? save = Core.SaveDataManager?.m_SaveData;
        if (save != null)
        {
            ShowIfBought(m_HelperAntiAir, save, eIncrementalUpgrade.HELPER_ANTI_AIR);
            ShowIfBought(m_HelperExplosive, save, eIncrementalUpgrade.HELPER_EXPLOSIVE);
            ShowIfBought(m_HelperRifle, save, eIncrementalUpgrade.HELPER_RIFLE);
        }
        Core.TimeManager?.RemoveFromIntervals(this);
    }

    public void RemovedFromIntervals()
    {
    }

    public void RegisterEnemy(cEnemy enemy)
    {
        if (enemy.IsGroundUnit()) m_GroundEnemies.Add(enemy);
        else m_AirEnemies.Add(enemy);
        if (enemy.IsVehicleUnit()) m_VehicleEnemies.Add(enemy);
    }

    public void RemoveEnemy(cEnemy enemy)
    {
        // By identifier, not by reference: a pooled enemy may already be back in play under a new life.
        RemoveFirst(enemy.IsGroundUnit() ? m_GroundEnemies : m_AirEnemies, enemy.ID);
        if (enemy.IsVehicleUnit()) RemoveFirst(m_VehicleEnemies, enemy.ID);
    }

    public cEnemy? TryGetRandomGroundTarget() => RandomEntry(m_GroundEnemies);

    public cEnemy? TryGetRandomAirTarget() => RandomEntry(m_AirEnemies);

    public cEnemy? TryGetRandomVehicleTarget() => RandomEntry(m_VehicleEnemies);

    private static cEnemy? RandomEntry(List<cEnemy> enemies) => enemies.Count == 0 ? null : enemies[Rng.Range(0, enemies.Count)];

    private static void RemoveFirst(List<cEnemy> enemies, int id)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].ID != id) continue;
            enemies.RemoveAt(i);
            return;
        }
    }

    private static void ShowIfBought(GameObject? helper, cSaveData save, eIncrementalUpgrade upgrade)
    {
        if (helper != null && save.GetIncrementalLevel(upgrade) > 0) helper.SetActive(true);
    }

    private void HideHelpers()
    {
        m_HelperRifle?.SetActive(false);
        m_HelperAntiAir?.SetActive(false);
        m_HelperExplosive?.SetActive(false);
    }
}
