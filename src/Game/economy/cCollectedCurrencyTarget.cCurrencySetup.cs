using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

public partial class cCollectedCurrencyTarget
{
    /// <summary>Where the icons of one currency land and what pulses when they do.</summary>
    public sealed class cCurrencySetup
    {
        public eCurrency m_Currency;
        public RectTransform? m_Target;
        public cCollectionReactionAnim? m_ReactionAnim;
    }
}
