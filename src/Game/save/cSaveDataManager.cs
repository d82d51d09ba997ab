using Holdout.Engine;

namespace Holdout.Game.SaveData;

/// <summary>Placeholder until its subsystem is built.</summary>
public class cSaveDataManager : Component
{
}
