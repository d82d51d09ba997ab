namespace Holdout.Desktop;

/// <summary>Tells the desktop that the user is still here, so its screen saver waits a while longer.</summary>
internal interface IScreenSaverBlocker
{
    /// <summary>False when the desktop offers no way to do it (then nothing is tried again).</summary>
    bool Poke();
}
