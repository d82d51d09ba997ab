using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// Runs the soldier's first-person switches once the cameras have moved for the frame. Decided in the late step,
/// they saw where the camera stood a frame before: a blend coming back to his eyes drew him for one frame
/// inside the range where he is hidden.
/// </summary>
internal sealed class CameraRangeSwitches : IEngineSystem
{
    /// <summary>Something drawn or not by how near the main camera is, settled after the camera's move.</summary>
    public interface ISwitch
    {
        void Apply(Camera camera);
    }

    private readonly World m_World;
    private readonly List<ISwitch> m_Switches = new();

    private CameraRangeSwitches(World world) => m_World = world;

    // Added on first use, after the camera system the world made when it was created, so it runs after it.
    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public static CameraRangeSwitches Of(World world)
    {
        CameraRangeSwitches? switches = world.GetService<CameraRangeSwitches>();
        if (switches != null) return switches;
        switches = new CameraRangeSwitches(world);
        world.SetService(switches);
        world.AddSystem(switches);
        return switches;
    }

    public void Add(ISwitch item)
    {
        if (!m_Switches.Contains(item)) m_Switches.Add(item);
    }

    public void Remove(ISwitch item) => m_Switches.Remove(item);

    public void Step(float deltaTime)
    {
        Camera? camera = Camera.MainOf(m_World);
        if (camera == null) return;
        for (int i = 0; i < m_Switches.Count; i++) m_Switches[i].Apply(camera);
    }
}
