/*
 * Loads records that decrypt but hold odd JSON, and key files with stray white space. For the
 * records, a world from SavePropertyTests.SeenBefore gets an encrypted text as its save file
 * before AddSaveDataManager reads it. The file must then count as usable: good members load, a bad
 * one alone falls back, and nothing is set aside as unreadable. The key test needs no world and
 * calls cSaveDataKey.Resolve on a bare FileStore.
 */
using Holdout.Engine;
using Holdout.Game.SaveData;
using Holdout.Game.Tests.Properties;

namespace Holdout.Game.Tests;

/// <summary>Hand-edited saves: what a player (or a tool) may leave in a record that still decrypts.</summary>
public sealed class SaveEditTests : IDisposable
{
    /// <summary>
    /// The registry is static. A manager left in it would make the next test's manager take itself
    /// for a second one and remove itself.
    /// </summary>
    public void Dispose() => Core.ClearRegistry();

    /// <summary>
    /// The last argument names the member the warning must mention; empty means the load must log
    /// no warning at all.
    /// </summary>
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
        // A stamp of the wrong kind is replaced by a proper one, so only the length of the usual
        // format is checked.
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

    [Fact]
    public void A_member_nested_as_deep_as_the_file_allows_is_skipped_and_the_rest_loads()
    {
        using GameWorld world = SavePropertyTests.SeenBefore();
        // Eleven thousand levels of arrays, twice: about the most a file of the largest size holds, once encrypted.
        string json = "{\"m_Level\":7,\"m_Deep\":" + new string('[', 11000) + new string(']', 11000) + ",\"m_IncrementalDamage_Level\":" + new string('[', 11000) + new string(']', 11000) + "}";
        string written = cEncryption.EncryptString(json);
        // Guards the test itself: a text over the limit would be refused for its size, and the
        // nesting would go untested. About 44,000 brackets become some 59,000 characters in
        // Base64.
        Assert.True(written.Length <= cSaveDataModule.MAX_FILE_BYTES);
        File.WriteAllText(Path.Combine(world.Folder, cSaveData.FILE_NAME), written);

        cSaveData record = world.AddSaveDataManager().m_SaveData;

        // One deep value belongs to an unknown member and one to a known member, so both ways of
        // skipping are tried. The level before them must survive.
        Assert.Equal((7, 0), (record.m_Level, record.m_IncrementalDamage_Level));
        Assert.Empty(Directory.GetFiles(world.Folder, "savedata.sav.unreadable-*"));
    }

    [Theory]
    [InlineData("   \t\n")]
    [InlineData(" \r\nsecond line")]
    [InlineData("\t")]
    public void A_key_file_with_spaces_after_the_key_still_opens_the_save(string after)
    {
        const string Key = "another key of thirty-two chars!";
        var files = new FileStore(GameWorld.NewFolder());
        Assert.True(files.WriteText(cSaveDataKey.CONFIG_FILE, Key + after));
        try
        {
            Assert.Equal(Key, cSaveDataKey.Resolve(files, _ => null));
            // A key that itself ends in a space is kept whole.
            Assert.True(files.WriteText(cSaveDataKey.CONFIG_FILE, Key[..31] + " \n"));
            // Here the space is the 32nd character, so trimming all trailing white space would
            // leave 31 and lose the key.
            Assert.Equal(Key[..31] + " ", cSaveDataKey.Resolve(files, _ => null));
        }
        finally
        {
            Directory.Delete(files.Folder, true);
        }
    }
}
