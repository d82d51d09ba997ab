using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.SaveKillHelper;

/// <summary>
/// Launches the game's save data over a data folder, as the game does, then saves for ever (or the given number of
/// times): every round adds a level and some coins and saves, and prints "saved N" once the save of level N is on
/// disk. The kill test stops it with SIGKILL at random moments and checks the folder still loads; the permission
/// test runs it once as another user.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int rounds = int.MaxValue;
        if (args.Length is < 1 or > 2 || args.Length == 2 && (!int.TryParse(args[1], out rounds) || rounds < 0))
        {
            Console.Error.WriteLine("usage: SaveKillHelper DATA_FOLDER [SAVES]");
            return 2;
        }
        // Warnings and errors go to the standard error, where the permission test looks for the reason given.
        Log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var files = new FileStore(args[0]);
        using var world = new World(new WorldOptions { Files = files, Prefs = new Preferences(files) });
        world.MakeCurrent();
        Core.ClearRegistry();
        cSaveDataManager save = new GameObject("SaveData").AddComponent<cSaveDataManager>();
        Console.Out.Flush();
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("loaded " + save.m_SaveData.m_Level);
        for (int round = 0; round < rounds; round++)
        {
            save.m_SaveData.m_Level++;
            save.AddCurrency(Holdout.Game.Enums.eCurrency.COINS, 7);
            save.m_SaveData.m_OfflineEarningsHours += 0.25;
            save.SaveGame();
            output.WriteLine("saved " + save.m_SaveData.m_Level);
        }
        return 0;
    }
}
