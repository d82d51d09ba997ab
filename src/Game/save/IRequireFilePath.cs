namespace Holdout.Game.SaveData;

/// <summary>A record that knows the full path of the file it is stored in.</summary>
public interface IRequireFilePath
{
    string GetFilePath();
    void SetFilePath(string path);
}
