using Holdout.Game.SaveData;

namespace Holdout.Game.Tests;

/// <summary>
/// The game launched again and again over one data folder, as a player closes it and opens it: each launch quits
/// the one before. At the end of the test every launch is closed, its folder removed, and the save key put back.
/// </summary>
internal sealed class GameLaunches : IDisposable
{
    private readonly List<GameWorld> m_Worlds = new();

    /// <summary>One launch of the game over the data folder of the previous launch (or a new folder).</summary>
    public GameWorld Launch(GameWorld? previous = null)
    {
        previous?.Quit();
        var world = new GameWorld(withFiles: true, folder: previous?.Folder);
        return Keep(world);
    }

    /// <summary>A world the test made itself, closed with the launches at the end.</summary>
    public GameWorld Keep(GameWorld world)
    {
        m_Worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        for (int i = m_Worlds.Count - 1; i >= 0; i--) m_Worlds[i].Dispose();
        cEncryption.SetKey(cSaveDataKey.DEFAULT_KEY);
    }
}
