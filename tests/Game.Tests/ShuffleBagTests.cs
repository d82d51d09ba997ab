/*
 * Checks the shuffle bag, which hands out every element once per cycle in random order, and the
 * weighted choice, which picks an index in proportion to its weight. Bags are separate objects,
 * seeded by hand or from the world's clock, so the world must exist before a bag is made. The
 * weights sit in a static list shared by all tests, which is why it is cleared before use and
 * again in Dispose.
 */
using System.Numerics;

namespace Holdout.Game.Tests;

public sealed class ShuffleBagTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose()
    {
        cWeightedValue.Clear();
        m_World.Dispose();
    }

    /// <summary>
    /// Draws across cycle ends without a break: asking for more than the bag holds simply runs into
    /// the next cycle.
    /// </summary>
    private static List<T> Draw<T>(cShuffleBag<T> bag, int count)
    {
        var drawn = new List<T>();
        for (int i = 0; i < count; i++) drawn.Add(bag.GetNext());
        return drawn;
    }

    [Fact]
    public void An_empty_bag_gives_the_default_and_reads_finished()
    {
        var bag = new cShuffleBag<Vector2>(0);
        Assert.Equal(Vector2.Zero, bag.GetNext());
        // With nothing to draw the cycle counts as over, so a loop that runs until HasFinished
        // ends at once.
        Assert.True(bag.HasFinished());
        Assert.Equal(0, bag.GetNumberOfElements());
    }

    [Fact]
    public void A_single_element_comes_every_time_and_finishes_the_first_cycle()
    {
        var bag = new cShuffleBag<int>(0);
        bag.Add(7);
        Assert.False(bag.HasFinished());
        Assert.Equal([7, 7, 7], Draw(bag, 3));
        Assert.True(bag.HasFinished());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_cycle_returns_each_copy_once(int seed)
    {
        var bag = new cShuffleBag<string>(0);
        // A fixed seed makes each case repeatable.
        bag.PredefinedSeed(seed);
        bag.Add("A", 3);
        bag.Add("B");
        for (int cycle = 0; cycle < 5; cycle++)
        {
            List<string> drawn = Draw(bag, 3);
            // The flag stays up once a cycle has completed, until Restart or Clear.
            Assert.Equal(cycle > 0, bag.HasFinished());
            // The fourth draw uses up the last of the four copies and ends the cycle.
            drawn.Add(bag.GetNext());
            Assert.True(bag.HasFinished());
            // Sorted first, because only the contents of a cycle are fixed, not their order.
            Assert.Equal(["A", "A", "A", "B"], drawn.Order());
        }
    }

    [Fact]
    public void Adding_mid_cycle_makes_every_element_eligible_again()
    {
        var bag = new cShuffleBag<int>(0);
        bag.PredefinedSeed(11);
        for (int i = 0; i < 5; i++) bag.Add(i);
        List<int> first = Draw(bag, 2);
        bag.Add(5);
        // Adding moves the cursor back to the last index, 5 of six elements, which makes the two
        // already drawn available again.
        Assert.Equal(5, bag.m_Cursor);
        List<int> next = Draw(bag, 6);
        Assert.Equal([0, 1, 2, 3, 4, 5], next.Order());
        // Before the add, the two draws came from one cycle and so could not repeat.
        Assert.Equal(2, first.Distinct().Count());
    }

    [Fact]
    public void Clear_empties_the_bag_until_something_is_added()
    {
        var bag = new cShuffleBag<int>(4);
        // The second argument is a number of copies: the bag holds 1 twice, and two draws finish
        // it. The 4 given to the constructor adds no elements.
        bag.Add(1, 2);
        Draw(bag, 2);
        Assert.True(bag.HasFinished());
        bag.Clear();
        Assert.Equal(0, bag.GetNext());
        Assert.True(bag.HasFinished());
        bag.Add(3);
        // An add after Clear starts a cycle that is not finished, so the flag drops again.
        Assert.False(bag.HasFinished());
    }

    [Fact]
    public void Restart_begins_a_new_cycle_over_all_elements()
    {
        var bag = new cShuffleBag<int>(0);
        for (int i = 0; i < 4; i++) bag.Add(i);
        Draw(bag, 2);
        // Two draws into the cycle. Without the restart the next four would be the two left over
        // and two from a new cycle, which could repeat them.
        bag.Restart();
        Assert.Equal([0, 1, 2, 3], Draw(bag, 4).Order());
        Assert.True(bag.HasFinished());
    }

    [Fact]
    public void The_same_seed_and_adds_draw_the_same_sequence_and_other_seeds_differ()
    {
        List<int> Sequence(int seed)
        {
            var bag = new cShuffleBag<int>(0);
            bag.PredefinedSeed(seed);
            for (int i = 0; i < 10; i++) bag.Add(i);
            // Thirty draws from ten elements are three cycles, so the order has to be repeatable
            // after the first cycle as well.
            return Draw(bag, 30);
        }
        Assert.Equal(Sequence(42), Sequence(42));
        Assert.NotEqual(Sequence(42), Sequence(43));
    }

    [Fact]
    public void Bags_made_in_the_same_second_draw_alike_and_a_second_later_differently()
    {
        // No seed is set here, so the order depends on the clock's time when the bag is made.
        List<int> Sequence()
        {
            var bag = new cShuffleBag<int>(0);
            for (int i = 0; i < 10; i++) bag.Add(i);
            return Draw(bag, 10);
        }
        List<int> first = Sequence();
        // Stays within the same whole second, so the seed is the same.
        m_World.Clock.Advance(TimeSpan.FromMilliseconds(400));
        Assert.Equal(first, Sequence());
        // Now 1.4 s after the first bag, in a later second and so with another seed.
        m_World.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.NotEqual(first, Sequence());
    }

    [Theory]
    [InlineData(new[] { 1f, 0f, 0f }, 0f, 0)]
    [InlineData(new[] { 1f, 0f, 0f }, 0.999f, 0)]
    [InlineData(new[] { 1f, 0f, 0f }, 1f, 2)]
    [InlineData(new[] { 0f, 0f }, 0.5f, 1)]
    [InlineData(new[] { 1f, 3f }, 0.24f, 0)]
    [InlineData(new[] { 1f, 3f }, 0.25f, 1)]
    [InlineData(new float[0], 0.5f, -1)]
    public void Weighted_choice_follows_the_running_sum(float[] weights, float r, int expected)
    {
        cWeightedValue.Clear();
        foreach (float w in weights) cWeightedValue.AddValue(w);
        // The choice is the first index whose running sum exceeds r times the total. With weights
        // 1 and 3, r = 0.24 gives 0.96, below 1, so index 0; r = 0.25 gives exactly 1, so index 1.
        // If no sum exceeds it, as with r = 1 or all weights zero, the last index is returned,
        // which for an empty list is -1.
        Assert.Equal(expected, cWeightedValue.GetNext(r));
    }

    [Fact]
    public void Weighted_choice_draws_in_proportion()
    {
        cWeightedValue.Clear();
        cWeightedValue.AddValue(1f);
        cWeightedValue.AddValue(0f);
        cWeightedValue.AddValue(3f);
        var counts = new int[3];
        for (int i = 0; i < 4000; i++) counts[cWeightedValue.GetNext()]++;
        // A weight of zero adds nothing to the running sum and so is passed over between its
        // neighbours.
        Assert.Equal(0, counts[1]);
        // About 1000 against 3000 draws are expected, a ratio of 3; the bounds leave room for
        // chance.
        Assert.InRange(counts[2] / (float)counts[0], 2.5f, 3.5f);
    }
}
