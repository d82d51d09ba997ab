using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pickups;

/// <summary>
/// What collected fire-rate pickups are worth: each of the first eight adds about 15 % to the gun's rate of
/// fire, flattening off to a little over double; their damage stays as it is (one shot does one damage at
/// the start, and any rise would round up to double at once).
/// </summary>
public static class PickupTuning
{
    public static readonly Curve FireRate = new(
        new Keyframe(0f, 1f, 0.15f, 0.15f), new Keyframe(4f, 1.6f, 0.15f, 0.15f), new Keyframe(8f, 2f, 0.08f, 0.08f), new Keyframe(12f, 2.2f, 0f, 0f));

    public static readonly Curve Damage = Curve.Constant(0f, 12f, 1f);

    public static cSettings Apply(cSettings settings)
    {
        settings.m_PickupFireRateMuliplierCurve = FireRate;
        settings.m_PickupBulletDamageMuliplierCurve = Damage;
        return settings;
    }
}
