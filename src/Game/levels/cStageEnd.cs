using Holdout.Engine;

namespace Holdout.Game;

/// <summary>The piece that caps a level's chain of stages; helicopter levels fly up to its attach point.</summary>
public sealed class cStageEnd : Component
{
    /// <summary>Where the piece joins the last stage.</summary>
    public Transform m_AttachPoint = null!;
}
