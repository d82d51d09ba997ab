using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built.</summary>
public class cCurrencyScreen : Component
{
    /// <summary>Redraws the currency bar; the save data manager calls it after every change of coins.</summary>
    public void Refresh() { }
}
