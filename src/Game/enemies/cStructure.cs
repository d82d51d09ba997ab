using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// A destructible building of a stage, such as the watch tower: hit points, a flash when hit, damage effects
/// by hit-point band, rocket launchers posted on it, and on destruction a swap to its ruin, an optional
/// explosion and the level's statistics. Hostile structures are shot by the player, friendly ones by enemies.
/// </summary>
public class cStructure : Component
{
    public enum eSoundHitType
    {
        WOOD = 0,
        HEAVY_METAL = 1,
        LIGHT_METAL = 2,
    }

    public struct sStructureFX
    {
        public GameObject FX;
        /// <summary>Shown while the hit-point share is within x..y, both included.</summary>
        public Vector2 ActiveHP;

        public sStructureFX(GameObject fx, Vector2 activeHP)
        {
            FX = fx;
            ActiveHP = activeHP;
        }
    }

    public cHP? m_HP;
    public int m_StartHP = 100;
    public bool m_FriendlyStructure;
    public bool m_LevelFailOnDestroy;
    public List<GameObject> m_DisableOnDestroy = new();
    public List<GameObject> m_EnableOnDestroy = new();
    public MeshRenderer[] m_Renderers = Array.Empty<MeshRenderer>();
    public Material[] m_Materials = Array.Empty<Material>();
    public MaterialPropertyBlock m_MaterialPropertyBlock = null!;
    public int m_EmissionID;
    public Color m_EmissionColor = new(0f, 0f, 0f, 1f);
    public float m_EmissionValue;
    public Material? m_DeathMaterial;

    // Explode
    public bool m_ExplodeOnDestroy;
    public bool m_ExplodeFXOnly;
    public float m_ExplosionSize = 10f;
    public int m_ExplosionDamage = 100;
    public float m_ExplosionFXSize = 8f;
    public GameObject? m_ExplosionPosition;

    // Spawn Point
    public bool m_SpawnEnemies;
    public GameObject[] m_SpawnPoints = Array.Empty<GameObject>();
    public int m_MaxActiveEnemies = 1;
    public Vector2 m_InitialSpawnCooldown = new(2f, 3f);
    public Vector2 m_SpawnRate = new(0.5f, 1f);
    public float m_SpawnTimer;
    public cEnemy?[] m_ActiveEnemies = Array.Empty<cEnemy?>();
    public int m_ActiveEnemyCount;

    // Weapon
    public cWeapon? m_Weapon;
    public float m_AttackRange = 60f;
    public Vector2 m_FireRate = new(0.2f, 0.2f);
    public float m_InitialTimer = 3f;
    public float m_AttackTimer;
    public int m_Damage = 1;

    // Audio
    public eSoundHitType m_SoundHitType = eSoundHitType.WOOD;

    // FX
    public List<sStructureFX> m_StructureFX = new();

    protected override void Awake()
    {
        m_HP?.Spawn(m_StartHP);
        if (m_SpawnEnemies)
        {
            if (m_SpawnPoints.Length == 0) Log.Warning("Structure spawns enemies but has no posts for them; none will be posted", GameObject);
            m_ActiveEnemies = new cEnemy?[m_MaxActiveEnemies];
            m_SpawnTimer = Rng.Range(m_InitialSpawnCooldown.X, m_InitialSpawnCooldown.Y);
        }
        m_Materials = new Material[m_Renderers.Length];
        for (int i = 0; i < m_Renderers.Length; i++) m_Materials[i] = m_Renderers[i].Material!;
        m_MaterialPropertyBlock = new MaterialPropertyBlock();
        m_EmissionID = Shader.PropertyToID("_EmissionColor");
        RefreshFX();
    }

    private bool HasHP() => m_HP != null && m_HP.GetHP() > 0;

    public void Hit(int damage, bool friendlyUnit)
    {
        cGameManager? game = Core.GameManager;
        if (game == null || game.m_State != cGameManager.eState.GAMEPLAY) return;
        if (friendlyUnit == m_FriendlyStructure || !HasHP()) return;

        if (friendlyUnit) Haptics.Play(HapticPreset.HeavyImpact);
        Core.AudioManager?.PlaySound2D(m_SoundHitType switch
        {
            eSoundHitType.HEAVY_METAL => cAudioManager.Sound.IMPACT_ROCK_FX,
            eSoundHitType.LIGHT_METAL => cAudioManager.Sound.IMPACT_CONCRETE_FX,
            _ => cAudioManager.Sound.IMPACT_WOOD_FX,
        });
        m_HP!.DecreaseHP(damage);
        Core.WaveManager?.StructureHit();
        m_EmissionValue = 0.5f;
        RefreshFX();
    }

    public new void Destroy()
    {
        for (int i = 0; i < m_DisableOnDestroy.Count; i++) m_DisableOnDestroy[i].SetActive(false);
        for (int i = 0; i < m_EnableOnDestroy.Count; i++) m_EnableOnDestroy[i].SetActive(true);

        if (m_ExplodeOnDestroy) Explode();
        if (m_LevelFailOnDestroy) Core.GameManager?.SetState(cGameManager.eState.LEVEL_FAILED);
        if (!m_FriendlyStructure) Core.Level?.RegisterStructureDestroyed();
        BringDownPostedEnemies();
        RefreshFX();
    }

    /// <summary>
    /// The crew posted on the structure falls with it. Left standing, a launcher dropped beside the ruin sat
    /// behind its walls, out of every shot, and as an extra of its wave it kept the stage from ever ending.
    /// </summary>
    private void BringDownPostedEnemies()
    {
        for (int i = 0; i < m_ActiveEnemies.Length; i++)
        {
            cEnemy? enemy = m_ActiveEnemies[i];
            if (enemy != null && enemy.IsAlive()) enemy.Death();
        }
    }

    private void Explode()
    {
        Vector3 at = m_ExplosionPosition != null ? m_ExplosionPosition.Transform.Position : Transform.Position;
        cObjectDataManager? pools = Core.ObjectDataManager;
        if (!m_ExplodeFXOnly)
        {
            GameObject? trigger = pools?.m_Pool.Pop(eObjectType.EXPLOSION_TRIGGER);
            if (trigger != null)
            {
                trigger.Transform.Position = at;
                trigger.GetComponent<cExplosionTrigger>()?.Spawn(m_ExplosionSize, m_ExplosionDamage, true);
            }
        }
        GameObject? fx = pools?.m_Pool.Pop(eObjectType.STRUCTURE_EXPLOSION_01);
        if (fx != null)
        {
            fx.Transform.Position = at;
            fx.Transform.LocalScale = new Vector3(m_ExplosionFXSize);
            fx.SetActive(true);
        }
        Core.AudioManager?.PlaySound2D(m_SoundHitType switch
        {
            eSoundHitType.HEAVY_METAL => cAudioManager.Sound.EXPLOSION_TANK,
            eSoundHitType.LIGHT_METAL => cAudioManager.Sound.EXPLOSION_DRONE,
            _ => cAudioManager.Sound.TOWER_FALL,
        });
    }

    /// <summary>A posted enemy died: free its post and, if the posts were all taken, restart the countdown.</summary>
    public void EnemyDied(cEnemy enemy)
    {
        int slot = Array.IndexOf(m_ActiveEnemies, enemy);
        if (slot < 0) return;
        bool wasFull = m_ActiveEnemyCount >= m_MaxActiveEnemies;
        m_ActiveEnemies[slot] = null;
        m_ActiveEnemyCount--;
        if (wasFull) m_SpawnTimer = 1f / Rng.Range(m_SpawnRate.X, m_SpawnRate.Y);
    }

    public void RefreshFX()
    {
        float p = m_HP != null ? m_HP.GetHPPercentage() : 0f;
        for (int i = 0; i < m_StructureFX.Count; i++)
        {
            sStructureFX fx = m_StructureFX[i];
            if (fx.FX != null) fx.FX.SetActive(fx.ActiveHP.X <= p && p <= fx.ActiveHP.Y);
        }
    }

    protected override void Update()
    {
        cGameManager? game = Core.GameManager;
        if (game == null || game.m_State != cGameManager.eState.GAMEPLAY) return;
        float dt = Time.DeltaTime;

        if (m_EmissionValue != 0f)
        {
            m_EmissionValue = Mathf.MoveTowards(m_EmissionValue, 0f, 2f * dt);
            float c = Mathf.Clamp01(m_EmissionValue);
            m_EmissionColor = new Color(c, c, c, 1f);
            for (int i = 0; i < m_Renderers.Length; i++)
            {
                m_Renderers[i].GetPropertyBlock(m_MaterialPropertyBlock);
                m_MaterialPropertyBlock.SetColor(m_EmissionID, m_EmissionColor);
                m_Renderers[i].SetPropertyBlock(m_MaterialPropertyBlock);
            }
        }

        if (m_SpawnEnemies && HasHP() && m_ActiveEnemyCount < m_MaxActiveEnemies)
        {
            m_SpawnTimer -= dt;
            if (m_SpawnTimer <= 0f) PostEnemy();
        }

        if (m_Weapon != null && HasHP()) UpdateWeapon(dt);
    }

    /// <summary>Fires upwards at the player's side while the player is in range and still well short of the structure.</summary>
    private void UpdateWeapon(float dt)
    {
        if (m_InitialTimer > 0f)
        {
            m_InitialTimer -= dt;
            return;
        }
        cPlayer? player = Core.Player;
        if (player == null) return;
        Vector3 own = Transform.Position;
        Vector3 target = player.Transform.Position;
        if (Vector3.Distance(own, target) > m_AttackRange || own.Z <= target.Z + 20f) return;

        m_AttackTimer -= dt;
        if (m_AttackTimer > 0f) return;
        Transform weapon = m_Weapon!.Transform;
        m_Weapon.Fire(weapon.Position + weapon.Up * 25f, m_Damage);
        m_AttackTimer = 1f / Rng.Range(m_FireRate.X, m_FireRate.Y);
    }

    private void PostEnemy()
    {
        m_SpawnTimer = 1f / Rng.Range(m_SpawnRate.X, m_SpawnRate.Y);
        // The post and the slot are settled before the wave manager is asked: an extra it hands out is
        // counted by its wave until it dies, so one that is never placed would hold the wave open for good.
        int slot = Array.IndexOf(m_ActiveEnemies, null);
        if (m_SpawnPoints.Length == 0 || slot < 0) return;
        cEnemy? enemy = Core.WaveManager?.SpawnAdditionalEnemy(eEnemyType.ROCKET_LAUNCHER);
        if (enemy == null) return;
        Transform post = m_SpawnPoints[Math.Min(slot, m_SpawnPoints.Length - 1)].Transform;
        enemy.Spawn(post.Position + new Vector3(0f, enemy.m_SpawnHeight, 0f), post.Position);
        enemy.Transform.Rotation = post.Rotation;
        enemy.m_OriginStructure = this;
        m_ActiveEnemies[slot] = enemy;
        m_ActiveEnemyCount++;
    }
}
