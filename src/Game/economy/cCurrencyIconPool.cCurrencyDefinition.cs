using Holdout.Game.Enums;

namespace Holdout.Game;

public partial class cCurrencyIconPool
{
    /// <summary>The sprite a currency's flying icons show.</summary>
    public sealed class cCurrencyDefinition
    {
        public eCurrency m_Currency;
        public string? m_Icon;
    }
}
