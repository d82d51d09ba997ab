using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>Names, per currency, the rectangle the collected icons fly to and the pulse they start there.</summary>
public partial class cCollectedCurrencyTarget : Component, IAwake
{
    public cCurrencySetup[] m_Setup = [];

    public void OnAwake() => Core.CollectedCurrencyTarget = this;

    public cCurrencySetup? GetSetup(eCurrency type)
    {
        for (int i = 0; i < m_Setup.Length; i++)
        {
            if (m_Setup[i].m_Currency == type) return m_Setup[i];
        }
        Core.LogError("Unable to get target for type: " + type);
        return null;
    }
}
