using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Where an enemy on foot stands once it has stopped at an attack zone. Enemies walk through one another (a crowd
/// would jam otherwise), so the ones that stopped in the same lane stood inside each other. Stopping, an enemy
/// takes the nearest place along the zone that no standing enemy holds and steps aside to it.
/// </summary>
public partial class cEnemy
{
    /// <summary>Room between two standing enemies, beyond their bodies, in metres.</summary>
    public const float STANDING_GAP = 0.15f;
    /// <summary>How many places to each side a stopping enemy tries before it stays where it is.</summary>
    public const int STANDING_TRIES = 8;
    /// <summary>How fast an enemy steps aside to its place, in metres per second.</summary>
    public const float STEP_ASIDE_SPEED = 2f;

    /// <summary>
    /// Every enemy of one world holding a place, in the order they took them; short, only those stopped at a zone.
    /// Kept by the world, so another world's enemies (a test's, a bench's earlier launch) never take up room here,
    /// and the list goes with its world.
    /// </summary>
    private sealed class StandingPlaces
    {
        public readonly List<cEnemy> Holders = new(64);
    }

    private List<cEnemy> Standing()
    {
        World world = GameObject.World;
        StandingPlaces? places = world.GetService<StandingPlaces>();
        if (places == null) world.SetService(places = new StandingPlaces());
        return places.Holders;
    }

    public bool m_HasStandingPlace;
    public Vector3 m_StandingPlace;

    /// <summary>The enemy holding a place nearer than two bodies to <paramref name="place"/>, or null.</summary>
    private cEnemy? StandingNear(List<cEnemy> standing, Vector3 place, float radius)
    {
        for (int i = standing.Count - 1; i >= 0; i--)
        {
            cEnemy other = standing[i];
            if (other == this) continue;
            // A place left behind by an enemy switched off or destroyed with its stage is given up here.
            if (other.IsDestroyed || !other.m_HasStandingPlace || !other.GameObject.ActiveInHierarchy)
            {
                standing.RemoveAt(i);
                continue;
            }
            float room = radius + other.BodyRadius() + STANDING_GAP;
            float dx = place.X - other.m_StandingPlace.X, dz = place.Z - other.m_StandingPlace.Z;
            if (dx * dx + dz * dz < room * room) return other;
        }
        return null;
    }

    private float BodyRadius() => m_Collider != null ? m_Collider.Radius : 0.4f;

    /// <summary>Called on stopping at a zone: take the nearest free place across the zone, alternating sides.</summary>
    private void TakeStandingPlace()
    {
        if (m_EnemyType is not (eEnemyType.BASIC or eEnemyType.BIG or eEnemyType.PARATROOPER)) return;
        float radius = BodyRadius();
        float step = 2f * radius + STANDING_GAP;
        Vector3 here = Transform.Position;
        // Out from the middle first: a crowd spreads to both sides of the lane it came down.
        float outwards = here.X >= PlayerPosition().X ? 1f : -1f;
        Vector3 place = here;
        List<cEnemy> standing = Standing();
        for (int i = 0; i <= 2 * STANDING_TRIES; i++)
        {
            float side = i == 0 ? 0f : ((i & 1) == 1 ? outwards : -outwards) * ((i + 1) / 2);
            Vector3 candidate = new(here.X + side * step, here.Y, here.Z);
            if (StandingNear(standing, candidate, radius) != null) continue;
            place = candidate;
            break;
        }
        m_StandingPlace = place;
        if (!m_HasStandingPlace) standing.Add(this);
        m_HasStandingPlace = true;
    }

    /// <summary>Gives the place up (death, a new spawn): the next enemy to stop may take it.</summary>
    private void LeaveStandingPlace()
    {
        if (!m_HasStandingPlace) return;
        m_HasStandingPlace = false;
        Standing().Remove(this);
    }

    /// <summary>While stopped at a zone with its place aside, the enemy steps there; the rest of the time this does nothing.</summary>
    private void StepToStandingPlace(float dt)
    {
        if (!m_HasStandingPlace || m_HitRecoilTimer > 0f) return;
        Vector3 here = Transform.Position;
        float dx = m_StandingPlace.X - here.X, dz = m_StandingPlace.Z - here.Z;
        float distance = MathF.Sqrt(dx * dx + dz * dz);
        if (distance < 0.02f) return;
        float speed = dt > 0f ? MathF.Min(STEP_ASIDE_SPEED, distance / dt) : 0f;
        m_Velocity.X = dx / distance * speed;
        m_Velocity.Z = dz / distance * speed;
    }
}
