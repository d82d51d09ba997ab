/*
 * Checks how scenes are loaded, unloaded and made active, and how templates build copies, in a
 * world run by a HeadlessHost. A scene's content comes from a callback registered under its name;
 * a test asks for a load or unload and then steps the host, because the work is done in a later
 * frame and not in the call. xunit makes a new instance of the class for each test, so no scene or
 * object carries over.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Async_load_is_additive_and_done_at_the_earliest_next_frame()
    {
        SceneManager scenes = m_Host.World.Scenes;
        scenes.Register("Stage", _ => new GameObject("ground"));
        scenes.LoadScene("Start");

        AsyncOperation op = scenes.LoadSceneAsync("Stage");
        Assert.False(op.IsDone);
        // Until a frame has run the scene cannot be looked up by name, so a caller has only the
        // operation to watch.
        Assert.Null(scenes.GetSceneByName("Stage"));
        m_Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);

        Scene stage = scenes.GetSceneByName("Stage")!;
        // "Start" and "Stage" are both open, and "Start" stays active: an asynchronous load adds a
        // scene without switching to it.
        Assert.Equal(2, scenes.OpenSceneCount);
        Assert.Equal("ground", stage.GetRoot(0).Name);
        Assert.Equal("Start", scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_but_not_those_that_survive()
    {
        SceneManager scenes = m_Host.World.Scenes;
        GameObject? kept = null, lost = null;
        scenes.Register("A", _ =>
        {
            lost = new GameObject("lost");
            kept = new GameObject("kept");
            kept.DontDestroyOnLoad();
        });
        scenes.LoadSceneAsync("A");
        // The build callback runs in these frames; before them lost and kept are still null.
        m_Host.RunFrames(2);
        AsyncOperation unload = scenes.UnloadSceneAsync("A");
        m_Host.RunFrames(2);
        Assert.True(unload.IsDone);
        Assert.True(lost!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Null(scenes.GetSceneByName("A"));
    }

    [Fact]
    public void New_objects_go_to_the_active_scene()
    {
        SceneManager scenes = m_Host.World.Scenes;
        scenes.Register("Main", _ => { });
        scenes.LoadSceneAsync("Main");
        m_Host.RunFrames(2);
        // Loading did not make "Main" active, so it has to be chosen before the object below is
        // made.
        Assert.True(scenes.SetActiveScene(scenes.GetSceneByName("Main")!));
        var go = new GameObject("late arrival");
        Assert.Equal("Main", go.Scene.Name);
    }

    [Fact]
    public void Templates_build_fresh_copies_under_a_parent()
    {
        Template t = m_Host.World.Templates.Register("crate", parent =>
        {
            var go = new GameObject("crate", parent);
            go.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            return go;
        });
        var holder = new GameObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        GameObject a = t.Instantiate(holder.Transform);
        GameObject b = t.Instantiate(holder.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, holder.Transform.ChildCount);
        // The local offset (1, 0, 0) set by the template is added to the holder's (0, 0, 5),
        // giving (1, 0, 5) in the world.
        Assert.Equal(new System.Numerics.Vector3(1, 0, 5), a.Transform.Position);
    }
}
