/*
 * Counts the managed bytes allocated on the test's own thread while a held press is dragged about.
 */
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>Aiming, the input dispatch and the player's frame step allocate nothing once warmed up.</summary>
public sealed class AllocationTests : IDisposable
{
    private readonly PlayerWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Holding_and_dragging_allocates_nothing()
    {
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        // These warm-up drags let one-time allocations happen before the counter is read; the
        // measured loop then has to add exactly 0 bytes.
        for (int i = 0; i < 120; i++) m_World.Drag(0.5f + 0.002f * (i % 50), 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) m_World.Drag(0.5f + 0.002f * (i % 50), 0.5f - 0.001f * (i % 30));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
