using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.SaveKillHelper;

/// <summary>
/// Launches the game's save data over a data folder, as the game does, then saves for ever: every round adds a
/// level and some coins and saves, and prints "saved N" once the save of level N is on disk. The kill test
/// stops it with SIGKILL at random moments and checks the folder still loads.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SaveKillHelper DATA_FOLDER");
            return 2;
        }
        var files = new FileStore(args[0]);
        using var world = new World(new WorldOptions { Files = files, Prefs = new Preferences(files) });
        world.MakeCurrent();
        Core.ClearRegistry();
        cSaveDataManager save = new GameObject("SaveData").AddComponent<cSaveDataManager>();
        Console.Out.Flush();
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("loaded " + save.m_SaveData.m_Level);
        while (true)
        {
            save.m_SaveData.m_Level++;
            save.AddCurrency(Holdout.Game.Enums.eCurrency.COINS, 7);
            save.m_SaveData.m_OfflineEarningsHours += 0.25;
            save.SaveGame();
            output.WriteLine("saved " + save.m_SaveData.m_Level);
        }
    }
}
