using System.Numerics;
using Holdout.Game.Enums;

namespace Holdout.Game;

public partial class cCollectedCurrency
{
    /// <summary>How big the flying icon of one currency is drawn.</summary>
    public sealed class cSizeSetup
    {
        public eCurrency m_Type;
        public Vector2 m_Size = new(80f, 80f);
        public Vector3 m_Scale = Vector3.One;
    }
}
