using System.Runtime.CompilerServices;
using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>
/// The meshes the stage builders bake, made once per stage kind (or per zone, for props that only take a zone's
/// paint) and shared by every later load of that stage. A stage's landscape is hundreds of kilobytes of vertex
/// arrays; rebuilt on every level load they were the only large allocations of a session, and each load could
/// cost a full collection. The meshes are never edited after baking, so sharing them shows nothing, and the
/// renderer, which uploads per mesh, uploads each one once.
/// </summary>
public static class BakedMeshes
{
    private static readonly ConditionalWeakTable<object, Dictionary<string, object>> s_Meshes = new();

    /// <summary>
    /// The mesh named <paramref name="part"/> of <paramref name="owner"/> (a <see cref="StageLayout"/>, a
    /// <see cref="ZoneLook"/>, or a type for props that never vary), baked by <paramref name="bake"/> the first time.
    /// A part is a <see cref="Mesh"/> or, for a kit with solid props, <see cref="BakedProps"/>.
    /// </summary>
    public static T GetOrBake<T>(object owner, string part, Func<T> bake) where T : class
    {
        Dictionary<string, object> parts = s_Meshes.GetValue(owner, static _ => new Dictionary<string, object>());
        lock (parts)
        {
            if (!parts.TryGetValue(part, out object? baked))
            {
                baked = bake();
                parts[part] = baked;
            }
            return (T)baked;
        }
    }
}
