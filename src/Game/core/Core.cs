namespace Holdout.Game;

/// <summary>Registry of the game's managers.</summary>
public static partial class Core
{
}
