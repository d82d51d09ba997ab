/*
 * Installs the demo scene in a headless world and looks for the coloured marker of the window
 * check, which may be drawn only on request. Magenta walks the active scene and collects renderers
 * by material colour, so a test must install the scene and run it for a moment before asking.
 */
using Holdout.Content.Demo;
using Holdout.Engine;

namespace Holdout.Game.Tests.Showcase;

public sealed class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>Every switched-on object drawn in the window check's magenta.</summary>
    private List<MeshRenderer> Magenta()
    {
        var found = new List<MeshRenderer>();
        var roots = new List<GameObject>();
        var renderers = new List<MeshRenderer>();
        m_Host.World.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (GameObject root in roots)
        {
            // Emptied for each root, so that no renderer is counted twice; the single-marker test
            // depends on it.
            renderers.Clear();
            root.GetComponentsInChildren(renderers, false);
            foreach (MeshRenderer r in renderers)
            {
                // A renderer without a material compares as null and is passed over.
                if (r.Material?.Color == DemoScene.MarkerColor) found.Add(r);
            }
        }
        return found;
    }

    [Theory]
    [InlineData(DemoScene.Name)]
    [InlineData(DemoScene.RendererOnlyName)]
    public void The_demo_shows_no_check_marker_unless_the_smoke_check_asks_for_it(string scene)
    {
        DemoScene.Install(m_Host.World, widgets: scene == DemoScene.Name);
        m_Host.RunSeconds(0.5f);
        Assert.Empty(Magenta());
        // Shows that the demo really runs, as an empty scene would have no marker either.
        Assert.NotNull(m_Host.World.FindObjectOfType<DemoDirector>());
    }

    [Fact]
    public void Asked_for_the_marker_stands_at_plus_x_in_front_of_the_camera()
    {
        DemoScene.Install(m_Host.World, marker: true);
        m_Host.RunSeconds(0.5f);
        MeshRenderer marker = Assert.Single(Magenta());
        Assert.Equal(DemoScene.MarkerPosition, marker.Transform.Position);
    }
}
