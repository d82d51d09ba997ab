/*
 * Forwards each call to the PhysicsWorld of World.Current, so game code needs no reference to a
 * world. It holds no state of its own: settings and ignored pairs belong to the world that is
 * current at the time of the call, and do not carry over to another.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>Static view of the running world's <see cref="PhysicsWorld"/> for game code.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up afresh on each use. PhysicsWorld.For installs the physics if the world has none
    /// yet, so even reading a property may add it; without a running world this throws.
    /// </summary>
    private static PhysicsWorld Current =>
        PhysicsWorld.For(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>
    /// Consulted only by queries that leave their trigger argument at UseGlobal.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Direction need not be unit length. A zero direction, or a negative or NaN maxDistance,
    /// returns false with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Does the same nearest-hit search as the other overloads and drops the result.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The hit's distance is how far the centre travelled, not the distance to the touched point; a
    /// negative radius counts as 0.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping the ball, written into the caller's buffer; returns how many were written.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Stops at the first overlap found, so it needs no buffer.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Current.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Works in both directions and throws for layers outside 0..31. Casts and overlaps ignore this
    /// setting; they go by their own mask.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Current.GetIgnoreLayerCollision(layer1, layer2);

    public static LayerMask GetLayerCollisionMask(int layer) => Current.GetLayerCollisionMask(layer);

    /// <summary>
    /// Remembered by collider id, so it outlasts switching either collider off and on.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => Current.GetIgnoreCollision(a, b);
}
