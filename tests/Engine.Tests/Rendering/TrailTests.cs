/*
 * Checks the points a TrailRenderer records: when one is added, how it ages, which are dropped,
 * and how trails join and leave the stepped set. Index 0 is the oldest point and the last index
 * the newest. Some tests step the whole host, while others call Simulate to choose the time step
 * themselves.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Rendering;

public sealed class TrailTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_trail_drops_points_as_it_moves_and_forgets_them_after_its_time()
    {
        TrailRenderer t = new GameObject("Bullet").AddComponent<TrailRenderer>();
        t.Time = 0.5f;
        t.MinVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            t.Transform.Position = new Vector3(0f, 0f, i * 0.25f); // a point every second frame
            m_Host.Step();
        }
        // Points fall at z = 0, 0.5, 1, 1.5 and 2. The last move, to 2.25, is only 0.25 from the
        // newest point and adds none.
        Assert.Equal(5, t.PointCount);
        Assert.Equal(new Vector3(0f, 0f, 2f), t.GetPoint(4).Position);

        // Standing still, only the point where it stands is left once the old ones have run out.
        m_Host.RunFrames(31);
        Assert.Equal(1, t.PointCount);
        Assert.Equal(t.Transform.Position, t.GetPoint(0).Position);
    }

    [Fact]
    public void Clearing_a_trail_removes_every_point()
    {
        TrailRenderer t = new GameObject("Bullet").AddComponent<TrailRenderer>();
        m_Host.Step();
        t.Transform.Position = Vec.Forward;
        m_Host.Step();
        Assert.Equal(2, t.PointCount);
        t.Clear();
        Assert.Equal(0, t.PointCount);
    }

    /// <summary>
    /// The first case never fills the trail; the others wrap round more than once. With capacity 4
    /// and 11 moves, moves 7 to 10 remain, and the oldest has age (11 - 1 - 7) * 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(4, 11)]
    [InlineData(5, 23)]
    public void A_full_trail_keeps_its_newest_points_in_order_with_their_ages_across_the_wrap(int capacity, int moves)
    {
        TrailRenderer t = new GameObject("Bullet").AddComponent<TrailRenderer>();
        t.MaxPoints = capacity;
        // Long enough that no point expires, so only the capacity removes points. Steps of 0.25
        // add up exactly in floating point, which allows the exact age check.
        t.Time = 100f;
        t.MinVertexDistance = 0.1f;
        for (int i = 0; i < moves; i++)
        {
            t.Transform.Position = new Vector3(0f, 0f, i);
            t.Simulate(0.25f);
        }
        int kept = Math.Min(capacity, moves);
        Assert.Equal(kept, t.PointCount);
        for (int k = 0; k < kept; k++)
        {
            int move = moves - kept + k;
            TrailPoint p = t.GetPoint(k);
            Assert.Equal(move, p.Position.Z);
            // Aged by every step after the one that recorded it.
            Assert.Equal((moves - 1 - move) * 0.25f, p.Age);
        }
    }

    [Fact]
    public void A_trail_that_never_empties_keeps_its_ages_exact_after_a_long_flight()
    {
        TrailRenderer t = new GameObject("Tracer").AddComponent<TrailRenderer>();
        t.Time = 1f;
        t.MinVertexDistance = 0.01f;
        const float Step = 0.1f;
        // Twenty minutes on the wing: the clock a trail keeps would by now have lost the ages' small digits.
        for (int i = 0; i < 12000; i++)
        {
            t.Transform.Position = new Vector3(0f, 0f, i);
            t.Simulate(Step);
        }
        // Steps of 0.1 s within a 1 s limit leave ages 0 to 0.9, and rounding decides whether the
        // point at 1.0 is still there.
        Assert.InRange(t.PointCount, 10, 11);
        for (int k = 0; k < t.PointCount; k++)
        {
            int stepsOld = t.PointCount - 1 - k;
            Assert.Equal(11999 - stepsOld, t.GetPoint(k).Position.Z);
            // After 1200 s neighbouring float values are about 0.00012 apart, so ages taken from
            // an ever-growing float clock would miss this tolerance.
            Assert.Equal(stepsOld * Step, t.GetPoint(k).Age, 2e-5f);
        }
    }

    [Fact]
    public void Trails_switched_off_and_on_in_any_order_are_stepped_again_and_a_destroyed_one_leaves_its_place_to_a_new_one()
    {
        var trails = new List<TrailRenderer>();
        for (int i = 0; i < 4; i++) trails.Add(new GameObject("Tracer").AddComponent<TrailRenderer>());
        m_Host.Step();
        // Switched off in the order 2, 0 and on in the order 0, 2, so a trail can't count on
        // getting its former place back.
        trails[2].GameObject.SetActive(false);
        trails[0].GameObject.SetActive(false);
        trails[0].GameObject.SetActive(true);
        trails[2].GameObject.SetActive(true);
        trails[1].GameObject.Destroy();
        TrailRenderer late = new GameObject("Late").AddComponent<TrailRenderer>();

        foreach (TrailRenderer t in trails) t.Transform.Position = Vec.Forward;
        late.Transform.Position = Vec.Forward;
        m_Host.Step();

        // Trails 0 and 2 lost their first point when switched off and have only the new one. Trail
        // 3 was left alone and has both, and the late trail has been stepped once. With trail 1
        // destroyed, four remain registered.
        Assert.Equal(1, trails[0].PointCount);
        Assert.Equal(1, trails[2].PointCount);
        Assert.Equal(2, trails[3].PointCount);
        Assert.Equal(1, late.PointCount);
        Assert.Equal(4, RenderRegistry.Of(m_Host.World).Trails.Length);
    }
}
