using Holdout.Engine;
using Holdout.Game.SaveData;
using Holdout.Game.Tests.Properties;

namespace Holdout.Game.Tests;

/// <summary>Hand-edited saves: what a player (or a tool) may leave in a record that still decrypts.</summary>
public sealed class SaveEditTests : IDisposable
{
    public void Dispose() => Core.ClearRegistry();

    [Theory]
    [InlineData("{\"m_Level\":3,\"m_CurrencyCoins\":40,\"m_Level\":7}", 7, 40, "")]
    [InlineData("{\"m_Level\":7,\"m_CurrencyCoins\":\"lots\"}", 7, 0, "m_CurrencyCoins")]
    [InlineData("{\"m_Level\":7,\"m_CurrencyCoins\":40,\"m_TimeStamp\":\"\\ud800\"}", 7, 40, "m_TimeStamp")]
    [InlineData("{\"m_Level\":[7],\"m_CurrencyCoins\":40,\"m_TimeStamp\":12}", 0, 40, "m_Level")]
    [InlineData("\uFEFF{\"m_Level\":7,\"m_CurrencyCoins\":40}", 7, 40, "")]
    [InlineData("{\"m_Level\":7e0,\"m_CurrencyCoins\":4.0E1}", 7, 40, "")]
    public void A_member_named_twice_takes_the_last_and_one_of_the_wrong_kind_alone_starts_over(string json, int level, int coins, string skipped)
    {
        using GameWorld world = SavePropertyTests.SeenBefore();
        string path = Path.Combine(world.Folder, cSaveData.FILE_NAME);
        string written = cEncryption.EncryptString(json);
        File.WriteAllText(path, written);

        cSaveData record = world.AddSaveDataManager().m_SaveData;

        Assert.Equal((level, coins), (record.m_Level, record.m_CurrencyCoins));
        Assert.Empty(Directory.GetFiles(world.Folder, "savedata.sav.unreadable-*"));
        Assert.Equal("12/18/2026 02:23:11".Length, record.m_TimeStamp.Length);
        if (skipped.Length == 0)
        {
            Assert.True(world.Log.Count(LogLevel.Warning) == 0, string.Join(" / ", world.Log.Entries.Select(e => e.Message)));
            return;
        }
        Assert.True(world.Log.Contains(LogLevel.Warning, $"The save data's {skipped} is not"));
        // The file as it was is kept until the next save writes the record with the new game's value in its place.
        Assert.Equal(written, File.ReadAllText(Assert.Single(Directory.GetFiles(world.Folder, "savedata.sav.unusable-*"))));
    }
}
