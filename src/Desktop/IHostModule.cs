using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// A device the host runs beside the window (the audio backend): started once the world exists, told after
/// every frame step, disposed when the host closes.
/// </summary>
public interface IHostModule : IDisposable
{
    void Start(World world);
    void AfterStep(World world);
}
