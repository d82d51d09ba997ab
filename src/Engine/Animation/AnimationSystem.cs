namespace Holdout.Engine;

/// <summary>Steps every enabled animator and clip player after the frame's updates and routines.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<IAnimated?> m_Players = new();
    private bool m_Stepping;
    private bool m_HasGaps;
    private readonly World m_World;

    private AnimationSystem(World world)
    {
        m_World = world;
    }

    public EnginePhase Phase => EnginePhase.AfterUpdate;

    public int Count => m_Players.Count;

    public static AnimationSystem Get(World world)
    {
        AnimationSystem? system = world.GetService<AnimationSystem>();
        if (system != null) return system;
        system = new AnimationSystem(world);
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public void Step(float deltaTime)
    {
        float unscaled = m_World.Time.UnscaledDeltaTime;
        m_Stepping = true;
        // Index loop: players added during the step run from the next frame's step on only if they land past the end.
        for (int i = 0; i < m_Players.Count; i++)
        {
            IAnimated? p = m_Players[i];
            if (p == null) continue;
            p.Advance(p.UsesUnscaledTime ? unscaled : deltaTime);
        }
        m_Stepping = false;
        if (m_HasGaps)
        {
            m_Players.RemoveAll(static p => p == null);
            m_HasGaps = false;
        }
    }

    internal void Add(IAnimated player)
    {
        if (!m_Players.Contains(player)) m_Players.Add(player);
    }

    internal void Remove(IAnimated player)
    {
        int i = m_Players.IndexOf(player);
        if (i < 0) return;
        if (m_Stepping)
        {
            m_Players[i] = null;
            m_HasGaps = true;
        }
        else
        {
            m_Players.RemoveAt(i);
        }
    }
}

internal interface IAnimated
{
    bool UsesUnscaledTime { get; }
    void Advance(float deltaTime);
}
