using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Marks an object to be left out when a surface's navigation mesh is rebuilt.</summary>
public class cNavMeshBakeIgnore : Component
{
}
