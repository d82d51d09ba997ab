using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Notices the frame on which a world's scene loads and unloads have all finished: a level has come or gone, and the
/// player is already waiting on that frame, so it is the time for housekeeping that would be a hitch in play.
/// </summary>
internal sealed class SceneChangeWatch
{
    private int m_Pending;

    /// <summary>Call once per frame after the step; true on the first frame with nothing pending after some were.</summary>
    public bool Settled(World world)
    {
        int pending = world.Scenes.PendingOperations;
        bool settled = pending == 0 && m_Pending > 0;
        m_Pending = pending;
        return settled;
    }
}
