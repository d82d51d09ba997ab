using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The muzzle that enemies, helpers and structures fire through. Its owner (one of the three) becomes the
/// source of every projectile it sends, which decides whom the projectile may hurt.
/// </summary>
public class cWeapon : Component
{
    /// <summary>The projectile pool this weapon fires from; NOT_SET disables the weapon.</summary>
    public eObjectType m_BulletType = eObjectType.NOT_SET;
    public Transform? m_BulletSpawn;
    public cHelper? m_Helper;
    public cEnemy? m_Enemy;
    public cStructure? m_Structure;
    /// <summary>Optional flash at the muzzle, a few particles per shot.</summary>
    public ParticleEmitter? m_MuzzleFlash;
    public int m_MuzzleFlashParticles = 6;

    public void Fire(Vector3 target, int damage)
    {
        if (m_BulletType == eObjectType.NOT_SET) return;
        Transform muzzle = m_BulletSpawn ?? Transform;
        Vector3 aim = target - muzzle.Position;
        if (aim.LengthSquared() > 1e-10f) muzzle.Rotation = Quat.LookRotation(aim);
        GameObject? shot = Core.ObjectDataManager?.m_Pool.Pop(m_BulletType);
        cBullet? bullet = shot?.GetComponent<cBullet>();
        if (bullet == null) return;
        bullet.Spawn(muzzle.Position, muzzle.Rotation, damage, m_Enemy, m_Helper, m_Structure);
        m_MuzzleFlash?.Emit(m_MuzzleFlashParticles);
    }
}
