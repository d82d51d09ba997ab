/*
 * Walks navigation agents over flat surfaces in a headless world and checks where they go, how
 * fast, and what they report. A test lays out surfaces and links, places an agent, gives it a
 * destination and then steps frames until RemainingDistance is zero or a frame limit runs out. The
 * conditions passed to RunUntil also watch the walk as it happens, catching a backward step or a
 * departure from the mesh that the end position would hide. Agents stand BaseOffset above the
 * surface, so Transform.Position is raised while NextPosition is compared at surface height.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>Two 10 × 10 surfaces, centred at z = 0 and z = 20, with a gap between z = 5 and z = 15.</summary>
    private static void TwoStages(bool linked, float secondHeight = 0f)
    {
        var first = new GameObject("stage 1");
        first.AddComponent<NavSurface>();
        var second = new GameObject("stage 2");
        second.Transform.Position = new Vector3(0f, secondHeight, 20f);
        second.AddComponent<NavSurface>();
        if (!linked) return;
        // The link hangs under the first stage, which stays at the origin, so its points read the
        // same in local and world space. They lie 0.5 inside the facing edges at z = 5 and z = 15.
        var link = new GameObject("link", first.Transform).AddComponent<NavLink>();
        link.StartPoint = new Vector3(0f, 0f, 4.5f);
        link.EndPoint = new Vector3(0f, secondHeight, 15.5f);
    }

    private static NavAgent Agent(Vector3 position, float baseOffset = 1.4f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = position;
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Speed = 6f;
        agent.Acceleration = 30f;
        // So high a turning rate keeps turning from delaying the walk, leaving speed and
        // acceleration to set the timing.
        agent.AngularSpeed = 100000f;
        agent.BaseOffset = baseOffset;
        agent.Radius = 0.1f;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_agent_reaches_a_destination_across_two_linked_surfaces(float secondHeight)
    {
        TwoStages(linked: true, secondHeight);
        // The height 1.4 equals the default base offset, which puts the agent's foot point on the
        // first surface at y = 0.
        NavAgent agent = Agent(new Vector3(1f, 1.4f, -3f));
        var target = new Vector3(-2f, secondHeight, 22f);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        float maxZ = agent.Transform.Position.Z;
        bool wentBack = false;
        bool arrived = m_Host.RunUntil(() =>
        {
            float z = agent.Transform.Position.Z;
            // The route leads from z = -3 to z = 22, so z should not fall; the margin only absorbs
            // float noise.
            if (z < maxZ - 1e-4f) wentBack = true;
            maxZ = MathF.Max(maxZ, z);
            return agent.RemainingDistance == 0f;
        }, maxFrames: 600, Frame);

        Assert.True(arrived, $"stuck at {agent.Transform.Position}");
        Assert.False(wentBack);
        Vector3 p = agent.Transform.Position;
        // Height is left out here because the transform stands above the target by the base
        // offset; the next check covers it.
        Assert.True(new Vector2(p.X - target.X, p.Z - target.Z).Length() <= 0.05f, $"stopped at {p}");
        Assert.Equal(secondHeight + 1.4f, p.Y, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // It faces the way it last walked: forward along +z, turned a little towards the target's side.
        Assert.True(agent.Transform.Forward.Z > 0.5f);
    }

    [Fact]
    public void A_new_destination_given_on_a_link_is_taken_up_once_the_link_is_crossed()
    {
        TwoStages(linked: true);
        NavAgent agent = Agent(new Vector3(0f, 1.4f, 0f));
        agent.SetDestination(new Vector3(0f, 0f, 22f));
        Assert.True(m_Host.RunUntil(() => agent.IsOnOffMeshLink, maxFrames: 300, Frame));

        // The agent is between the surfaces at this moment, so the call must be accepted without a
        // surface under it.
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 18f)));
        float minZ = float.PositiveInfinity;
        bool arrived = m_Host.RunUntil(() =>
        {
            // Only frames spent on the link count, since walking on the stages is free to change z
            // either way.
            if (agent.IsOnOffMeshLink) minZ = MathF.Min(minZ, agent.Transform.Position.Z);
            return agent.RemainingDistance == 0f;
        }, maxFrames: 600, Frame);

        Assert.True(arrived);
        // The link starts at z = 4.5; a smaller z while still on it would mean the agent was put
        // back behind its start.
        Assert.True(minZ > 4.4f, "jumped back off the link");
        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(3f, 0f, 18f)) < 1e-3f);
    }

    [Fact]
    public void Without_a_link_the_agent_stops_at_the_edge_nearest_the_goal()
    {
        TwoStages(linked: false);
        NavAgent agent = Agent(new Vector3(0f, 1.4f, 0f));
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 20f)));
        // SetDestination still returns true for a goal it cannot reach; PathStatus is what tells a
        // partial route from a complete one.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);

        m_Host.RunSeconds(3f, Frame);

        // The first surface ends at z = 5, the closest it comes to the goal at z = 20. Three
        // seconds at speed 6 is ample for those 5 units.
        Assert.Equal(5f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_agent_speeds_up_at_its_acceleration_and_keeps_to_its_speed()
    {
        TwoStages(linked: true);
        NavAgent agent = Agent(new Vector3(0f, 1.4f, -4f));
        agent.Acceleration = 6f;
        agent.SetDestination(new Vector3(0f, 0f, 24f));

        m_Host.RunSeconds(0.5f, Frame);
        // Half a second at acceleration 6 gives speed 3. The margin of 0.1 is what one frame adds,
        // 6 / 60.
        Assert.InRange(agent.Velocity.Length(), 2.9f, 3.1f);
        m_Host.RunSeconds(1f, Frame);
        // After 1.5 seconds the agent has covered about 3 units speeding up and 3 at full speed,
        // so it is near z = 2. That is short of the link and far from the goal, so neither can
        // affect its speed.
        Assert.InRange(agent.Velocity.Length(), 5.99f, 6.01f);
    }

    [Fact]
    public void An_agent_placed_far_from_any_surface_is_not_on_the_mesh_and_refuses_a_destination()
    {
        TwoStages(linked: true);
        // With no base offset the foot point itself is 30 above the surface, too far to be placed
        // on it.
        NavAgent agent = Agent(new Vector3(0f, 30f, 0f), baseOffset: 0f);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "not on a walkable surface"));
    }

    [Fact]
    public void Surfaces_follow_their_object_when_it_is_moved_after_enabling()
    {
        var stage = new GameObject("stage");
        stage.AddComponent<NavSurface>();
        // The move comes after the component was added, so a surface that kept its first position
        // would fail the checks below.
        stage.Transform.Position = new Vector3(100f, 0f, 0f);
        NavAgent agent = Agent(new Vector3(100f, 1.4f, 0f));

        Assert.True(agent.IsOnNavMesh);
        // The moved square spans x = 95 to 105, so 104 is on it, while x = 4 was covered only
        // before the move.
        Assert.True(NavMesh.Current.IsOnMesh(new Vector3(104f, 0f, 0f)));
        Assert.False(NavMesh.Current.IsOnMesh(new Vector3(4f, 0f, 0f)));
    }

    [Fact]
    public void Overlapping_surfaces_are_walked_through_their_overlap_without_leaving_them()
    {
        new GameObject("square").AddComponent<NavSurface>();
        var strip = new GameObject("strip");
        strip.Transform.Position = new Vector3(10f, 0f, 3f);
        // The strip covers x = 3 to 17 and z = 1 to 5, sharing x = 3 to 5 with the square. A
        // straight line to the target would pass x = 5 at about z = -0.5, off both surfaces, so
        // the route has to bend through the overlap.
        strip.AddComponent<NavSurface>().Size = new Vector2(14f, 4f);
        NavAgent agent = Agent(new Vector3(-3f, 1.4f, -3f));
        var target = new Vector3(16f, 0f, 3f);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        bool strayed = false;
        bool arrived = m_Host.RunUntil(() =>
        {
            if (!NavMesh.Current.IsOnMesh(agent.NextPosition)) strayed = true;
            return agent.RemainingDistance == 0f;
        }, maxFrames: 600, Frame);

        Assert.True(arrived);
        Assert.False(strayed);
        Assert.True(Vector3.Distance(agent.NextPosition, target) < 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void Stages_laid_end_to_end_are_walked_across_the_seam_without_a_link(float gap)
    {
        new GameObject("stage 1").AddComponent<NavSurface>();
        var second = new GameObject("stage 2");
        // Each stage is 10 long, so centres 10 apart make the edges touch at z = 5, and the gap is
        // added on top of that.
        second.Transform.Position = new Vector3(0f, 0f, 10f + gap);
        second.AddComponent<NavSurface>();
        NavAgent agent = Agent(new Vector3(0f, 1.4f, -3f));

        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 12f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Across a wide seam the route is one straight line: no detour through the seam's middle.
        Assert.Equal(2, agent.Path.CornerCount);
        Assert.True(m_Host.RunUntil(() => agent.RemainingDistance == 0f, maxFrames: 600, Frame));
        Assert.Equal(12f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void Links_switched_off_and_on_after_the_walk_began_let_the_agent_carry_on_to_the_goal()
    {
        var first = new GameObject("stage 1");
        first.AddComponent<NavSurface>();
        var second = new GameObject("stage 2");
        second.Transform.Position = new Vector3(0f, 0f, 20f);
        second.AddComponent<NavSurface>();
        var holder = new GameObject("links", first.Transform);
        // Switched off before the link is added, so the link takes no part when the first route is
        // planned.
        holder.SetActive(false);
        NavLink link = new GameObject("link", holder.Transform).AddComponent<NavLink>();
        link.StartPoint = new Vector3(0f, 0f, 4.5f);
        link.EndPoint = new Vector3(0f, 0f, 15.5f);
        NavAgent agent = Agent(new Vector3(0f, 1.4f, -4f));

        agent.SetDestination(new Vector3(0f, 0f, 20f));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // At speed 6 half a second brings the agent only to about z = -1.6, still short of the
        // link's start at 4.5.
        m_Host.RunSeconds(0.5f, Frame);
        // No new destination is given afterwards: the agent itself must notice the link and extend
        // its partial route.
        holder.SetActive(true);

        Assert.True(m_Host.RunUntil(() => agent.RemainingDistance == 0f, maxFrames: 600, Frame));
        Assert.Equal(20f, agent.Transform.Position.Z, 3);
    }
}
