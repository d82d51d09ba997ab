namespace Holdout.Engine;

/// <summary>
/// Steps every enabled animator and clip player after the frame's updates and routines, in the order they were
/// registered. Each player remembers its slot, so registering and leaving cost the same however many play:
/// a player that leaves leaves a gap, and the gaps are closed up (keeping the order) once per step.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private IAnimated?[] m_Players = new IAnimated?[64];
    private int m_End;
    private int m_Live;
    private bool m_Stepping;
    private readonly World m_World;

    private AnimationSystem(World world)
    {
        m_World = world;
    }

    public EnginePhase Phase => EnginePhase.AfterUpdate;

    /// <summary>Players registered now.</summary>
    public int Count => m_Live;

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
        // Index loop to the end as it grows: players registered during the step run in this step too.
        for (int i = 0; i < m_End; i++)
        {
            // Stages ahead: the player, then what it holds (its binder), then what that holds (the binder's
            // arrays), then the parts those arrays name.
            if (i + Prefetch.Distance < m_End) Prefetch.Object(m_Players[i + Prefetch.Distance], 3);
            if (i + Prefetch.Distance / 2 < m_End) m_Players[i + Prefetch.Distance / 2]?.PrefetchParts(0);
            if (i + Prefetch.Distance / 4 < m_End) m_Players[i + Prefetch.Distance / 4]?.PrefetchParts(1);
            if (i + 2 < m_End) m_Players[i + 2]?.PrefetchParts(2);
            IAnimated? p = m_Players[i];
            if (p == null) continue;
            p.Advance(p.UsesUnscaledTime ? unscaled : deltaTime);
        }
        m_Stepping = false;
        if (m_Live < m_End) Compact();
    }

    internal void Add(IAnimated player)
    {
        int slot = player.AnimationSlot;
        if (slot >= 0 && slot < m_End && ReferenceEquals(m_Players[slot], player)) return;
        if (m_End == m_Players.Length)
        {
            if (!m_Stepping && m_Live < m_End) Compact();
            if (m_End == m_Players.Length) Array.Resize(ref m_Players, m_Players.Length * 2);
        }
        player.AnimationSlot = m_End;
        m_Players[m_End++] = player;
        m_Live++;
    }

    internal void Remove(IAnimated player)
    {
        int slot = player.AnimationSlot;
        if (slot < 0 || slot >= m_End || !ReferenceEquals(m_Players[slot], player)) return;
        m_Players[slot] = null;
        player.AnimationSlot = -1;
        m_Live--;
        if (slot == m_End - 1 && !m_Stepping) m_End--;
    }

    /// <summary>Closes the gaps left by players that left, keeping the others in their order.</summary>
    private void Compact()
    {
        int to = 0;
        for (int i = 0; i < m_End; i++)
        {
            IAnimated? p = m_Players[i];
            if (p == null) continue;
            p.AnimationSlot = to;
            m_Players[to++] = p;
        }
        Array.Clear(m_Players, to, m_End - to);
        m_End = to;
    }
}

internal interface IAnimated
{
    bool UsesUnscaledTime { get; }

    /// <summary>Where the animation system keeps this player; −1 while it is not registered.</summary>
    int AnimationSlot { get; set; }

    void Advance(float deltaTime);

    /// <summary>Asks for the memory <see cref="Advance"/> will read: stage 0 what the player holds, 1 what that holds, 2 the first parts it moves.</summary>
    void PrefetchParts(int stage);
}
