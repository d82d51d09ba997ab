using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>Draws on top of the 3D pass, in window pixels (the user interface).</summary>
public interface IScreenPainter
{
    void Paint(World world, int width, int height);
}
