using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Content.Pools;

/// <summary>
/// The names of the pooled templates and stand-ins for them: an empty object per kind and per enemy type, so
/// the pools fill and lend before the real effects, projectiles and enemies exist. The content that builds a
/// kind registers its own template under the same name, after these.
/// </summary>
public static class PoolTemplates
{
    public const string EnemyPrefix = "Enemy_";

    public static string NameOf(eObjectType type) => type.ToString();

    public static string EnemyNameOf(eEnemyType type) => EnemyPrefix + type;

    public static void Register(TemplateCatalog templates)
    {
        for (int i = 0; i < (int)eObjectType.COUNT; i++)
        {
            string name = NameOf((eObjectType)i);
            templates.Register(name, parent => new GameObject(name, parent));
        }
        for (int i = 0; i < (int)eEnemyType.COUNT; i++)
        {
            if ((eEnemyType)i == eEnemyType.UNUSED) continue;
            string name = EnemyNameOf((eEnemyType)i);
            templates.Register(name, parent => new GameObject(name, parent));
        }
    }
}
