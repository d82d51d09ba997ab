/*
 * Turns a hit into lost health and a death into its visible and counted results. Hit scales the
 * damage, passes it to the health component and, if the enemy survives, starts the feedback that
 * Update fades out. Death runs once per life: it shuts the body down, lets DeathByKind switch
 * physics back on for the kinds that fall or tumble, then spawns effects, explosion and coins, and
 * reports the kill last. The m_Dead flag guards both methods, and the effects come from shared
 * pools that may yield nothing.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The enemy taking damage and dying: headshots and the plane's dampening, the hit feedback, the death of each
/// kind with its debris and effects, and the notices that count the death.
/// </summary>
public partial class cEnemy
{
    public void Hit(int damage, bool headshot, bool playerInflicted)
    {
        // Tanks and drones get their collider back when they die, so hits can still reach a dead
        // enemy; they must not count or kill it again.
        if (m_Dead) return;
        if (playerInflicted) Core.GameplayScreen?.TargetHit();

        if (headshot)
        {
            // A headshot not inflicted by the player is multiplied just the same, but it is
            // neither registered nor heard or felt.
            if (playerInflicted)
            {
                Core.Level?.RegisterHeadshot();
                Haptics.Play(HapticPreset.HeavyImpact);
                PlaySound(cAudioManager.Sound.HEADSHOT);
            }
            float multiplier = Core.Settings?.m_HeadshotMultiplier ?? 3f;
            // The fraction is dropped: a multiplier of 2.5 on 15 damage gives 37.5, so 37.
            damage = Truncate((double)multiplier * damage);
        }
        else
        {
            // Kinds without a case here, such as the plane and the paratrooper, take a body hit
            // without a sound.
            switch (m_EnemyType)
            {
                case eEnemyType.BASIC:
                case eEnemyType.FAST:
                    PlaySound(cAudioManager.Sound.ENEMY_HIT);
                    break;
                case eEnemyType.BIG:
                    PlaySound(cAudioManager.Sound.ENEMY_HIT_LARGE);
                    break;
                case eEnemyType.TANK:
                case eEnemyType.SHOOTER_DRONE:
                    PlaySound(cAudioManager.Sound.DRONE_HIT);
                    break;
            }
            if (playerInflicted) Haptics.Play(HapticPreset.MediumImpact);
        }

        if (m_EnemyType == eEnemyType.PLANE)
        {
            // A cruising plane shrugs off most of the damage; it becomes fully vulnerable as it swoops.
            float t = SwoopProgress(Transform.Position.Y);
            // Despite its name this is the share of damage let through, not the share removed.
            // With 0.25 and a progress of 0.5 the factor is 0.25 + 0.75 × 0.5 = 0.625, so 10
            // damage becomes 6; at full progress the factor is 1. A headshot has been multiplied
            // before this step.
            float d = m_PlaneDamageDampening;
            damage = Truncate((d + (1.0 - d) * t) * damage);
        }

        m_HP?.DecreaseHP(damage);

        // Losing the health may have killed the enemy just now; a flinch would then disturb the
        // death animation or ragdoll.
        if (m_Dead) return;
        m_Animator?.SetTrigger(m_AnimID_TakeDamage);
        // Only X is set; Update spreads the punch to the other axes and shrinks it, and it fades
        // the 0.5 glow within a quarter of a second.
        m_MeshHolderScale.X = 1.1f;
        m_EmissionValue = 0.5f;
        bool paratrooperInAir = m_EnemyType == eEnemyType.PARATROOPER && !m_OnGround;
        // A paratrooper still in the air gets no recoil, even when its kind is set to recoil.
        if (m_RecoilOnHit && !paratrooperInAir) m_HitRecoilTimer = 0.5f;
    }

    public void Death()
    {
        // Runs before the dead check, so a repeated call also gives up the place.
        LeaveStandingPlace();
        if (m_Dead) return;
        // Set before anything else happens, so a hit or second death caused by the steps below,
        // such as the explosion, ends at the guard and is not counted twice.
        m_Dead = true;
        Core.Player?.GetHelpersManager()?.RemoveEnemy(this);
        // The body is shut down for every kind first. DeathByKind must come after this, since it
        // reverses these two settings for the kinds that go on moving.
        if (m_Collider != null) m_Collider.Enabled = false;
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;

        DeathByKind();

        for (int i = 0; i < m_Renderers.Length; i++)
        {
            if (m_DeathMaterial != null) m_Renderers[i].SharedMaterial = m_DeathMaterial;
        }
        for (int i = 0; i < m_DeathDisableObjects.Length; i++) m_DeathDisableObjects[i].SetActive(false);
        if (m_DisableMeshHolderOnDeath) m_MeshHolder?.GameObject.SetActive(false);
        m_Parachute?.Landed();
        m_DeathPFX?.SetActive(true);

        // Effects, explosion and coins all start from this one position.
        Vector3 position = Transform.Position;
        switch (m_EnemyType)
        {
            case eEnemyType.FAST:
                ShowEffect(eObjectType.BOMB_EXPLOSION, position, 3f, cAudioManager.Sound.EXPLOSION_BOMBER);
                break;
            case eEnemyType.TANK:
                ShowEffect(eObjectType.TANK_EXPLOSION, position + Vec.Up, 4f, cAudioManager.Sound.EXPLOSION_TANK);
                break;
            case eEnemyType.PLANE:
                ShowEffect(eObjectType.TANK_EXPLOSION, position, 10f, cAudioManager.Sound.EXPLOSION_PLANE);
                break;
            case eEnemyType.SHOOTER_DRONE:
                ShowEffect(eObjectType.DRONE_EXPLOSION, position, 3f, cAudioManager.Sound.EXPLOSION_DRONE);
                break;
        }

        if (m_ExplodeOnDeath)
        {
            GameObject? explosion = PopPooled(eObjectType.EXPLOSION_TRIGGER);
            cExplosionTrigger? trigger = explosion?.GetComponent<cExplosionTrigger>();
            if (trigger != null)
            {
                // A bomber that reached a zone explodes at the zone's target with its target
                // damage. One shot on the way has no target, so it explodes on the ground where it
                // died with the ordinary explosion damage.
                if (m_EnemyType == eEnemyType.FAST && m_AttackingTarget != null)
                {
                    trigger.Transform.Position = m_AttackingTarget.Position;
                    trigger.Spawn(m_ExplosionSize, m_DamageToTarget, false);
                }
                else
                {
                    trigger.Transform.Position = position.WithY(0f);
                    trigger.Spawn(m_ExplosionSize, m_ExplosionDamage, false);
                }
            }
        }

        GameObject? coins = PopPooled(eObjectType.COIN_FX);
        if (coins != null)
        {
            coins.Transform.Position = position + Vec.Up;
            coins.SetActive(true);
        }

        // The notices come last, when the body, the effects and the coins are already in place.
        // The origin structure is told before the wave and the level.
        m_OriginStructure?.EnemyDied(this);
        Core.WaveManager?.EnemyDied(this);
        Core.Level?.RegisterEnemyKill(m_EnemyType);
    }

    /// <summary>
    /// Kinds that fall or tumble by physics return early and skip the death animation at the end;
    /// the others break out of the switch or match no case and play it.
    /// </summary>
    private void DeathByKind()
    {
        Rigidbody? body = m_Rigidbody;
        switch (m_EnemyType)
        {
            case eEnemyType.TANK:
                if (m_Collider != null) m_Collider.Enabled = true;
                if (body != null)
                {
                    // Gravity and forces act only on a body that is not kinematic, so this goes
                    // before the push. The velocity change lifts the tank at 5 units per second
                    // whatever its mass, and clearing the constraints lets it roll over.
                    body.IsKinematic = false;
                    body.UseGravity = true;
                    body.AddForce(Vec.Up * 5f, ForceMode.VelocityChange);
                    body.Constraints = RigidbodyConstraints.None;
                    body.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
                }
                ThrowDebris();
                if (m_SoundEngineId >= 0) Core.AudioManager?.StopSound(m_SoundEngineId, 0.2f);
                // Forgets the stopped sound, so that a later death of this pooled enemy cannot
                // stop a sound that has since been given the same id.
                m_SoundEngineId = -1;
                return;
            // Only one still in the air drops by gravity; once landed, the guard fails and it
            // plays the death animation like the ground troops. The paratrooper case works the
            // same way.
            case eEnemyType.ROCKET_LAUNCHER when !m_OnGround:
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                }
                return;
            case eEnemyType.PARATROOPER when !m_OnGround:
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                }
                if (m_MeshHolder != null)
                {
                    m_MeshHolder.GameObject.SetActive(false);
                    m_MeshHolder.GameObject.SetActive(true);
                }
                // The first push is random sideways, from -5 to 5, with 5 upward and 1 forward.
                m_Ragdoll?.ActivateAndApplyForce(new Vector3(Rng.Value * 10f - 5f, 5f, 1f), ForceMode.VelocityChange, new Vector3(0f, -15f, 0f), ForceMode.VelocityChange);
                return;
            case eEnemyType.SHOOTER_DRONE:
                if (m_Collider != null) m_Collider.Enabled = true;
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                    body.AddForce(Rng.OnUnitSphere * 5f, ForceMode.Impulse);
                    body.Constraints = RigidbodyConstraints.None;
                    body.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
                }
                return;
        }
        if (m_Animator != null)
        {
            // The roll is halved to choose a death pose: a roll of 1 gives 0.5. It is set before
            // the dead flag so that the animation starts with the right pose.
            m_Animator.SetFloat(m_AnimID_DeathType, Rng.Range(0, 3) * 0.5f);
            m_Animator.SetBool(m_AnimID_Dead, true);
        }
    }

    /// <summary>The tank's parts fly apart; their authored poses are kept to put them back at the next spawn.</summary>
    private void ThrowDebris()
    {
        int count = m_DeathExplosionObjects.Length;
        // The lengths differ only until the first death has stored the poses, so later deaths keep
        // the first ones. This must happen before the loop below pushes the parts out of place.
        if (m_DeathExplosionObjectPositions.Length != count)
        {
            m_DeathExplosionObjectPositions = new Vector3[count];
            m_DeathExplosionObjectRotations = new Quaternion[count];
            for (int i = 0; i < count; i++)
            {
                m_DeathExplosionObjectPositions[i] = m_DeathExplosionObjects[i].Transform.LocalPosition;
                m_DeathExplosionObjectRotations[i] = m_DeathExplosionObjects[i].Transform.LocalRotation;
            }
        }
        for (int i = 0; i < count; i++)
        {
            Rigidbody part = m_DeathExplosionObjects[i];
            part.IsKinematic = false;
            part.AddForce(Rng.OnUnitSphere * 5f, ForceMode.Impulse);
            part.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
            Collider? partCollider = part.GetComponent<Collider>();
            if (partCollider != null) partCollider.Enabled = true;
        }
    }

    /// <summary>Triggered by the parachute when it is shot away.</summary>
    public void SetFallAnimation() => m_Animator?.SetTrigger(m_AnimID_Fall);

    /// <summary>
    /// Scaled damage truncated towards zero. Worked out in double and held within the int range: a killing
    /// blow of int.MaxValue times a headshot multiplier must stay a killing blow, not wrap round to a heal.
    /// </summary>
    private static int Truncate(double damage) => damage >= int.MaxValue ? int.MaxValue : damage <= int.MinValue ? int.MinValue : (int)damage;

    /// <summary>
    /// Places and scales the effect before switching it on, so it does not start at the spot of its
    /// last use. The sound plays even when the pool has no effect to give.
    /// </summary>
    private static void ShowEffect(eObjectType type, Vector3 position, float scale, cAudioManager.Sound sound)
    {
        GameObject? effect = PopPooled(type);
        if (effect != null)
        {
            effect.Transform.Position = position;
            effect.Transform.LocalScale = new Vector3(scale);
            effect.SetActive(true);
        }
        PlaySound(sound);
    }

    /// <summary>
    /// Gives null when there is no object data manager, so callers must check the result before
    /// using it.
    /// </summary>
    private static GameObject? PopPooled(eObjectType type) => Core.ObjectDataManager?.m_Pool.Pop(type);
}
