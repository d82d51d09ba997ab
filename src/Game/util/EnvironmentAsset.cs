using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Marks the root object of an environment piece; it has no behaviour.</summary>
public class EnvironmentAsset : Component
{
}
