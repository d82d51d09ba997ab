namespace Holdout.Game.SaveData;

/// <summary>Told when a record has just been read back from its file.</summary>
public interface ILoadData
{
    void DataLoaded();
}
