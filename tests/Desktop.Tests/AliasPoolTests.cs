namespace Holdout.Desktop.Tests;

public sealed class AliasPoolTests
{
    private sealed class Clip;

    [Fact]
    public void Sources_taking_turns_at_clips_reuse_the_aliases_given_back_and_make_only_as_many_as_play_at_once()
    {
        var pool = new AliasPool<Clip, int>();
        Clip shot = new(), boom = new();
        int next = 0;
        Func<Clip, int> make = _ => ++next;

        // One channel switching between two clips a hundred times: one alias of each.
        for (int i = 0; i < 100; i++)
        {
            Clip clip = i % 2 == 0 ? shot : boom;
            int alias = pool.Take(clip, make);
            pool.Give(clip, alias);
        }
        Assert.Equal(2, pool.Made);

        // Three of one clip at once need three; given back, they serve the next three.
        int a = pool.Take(shot, make), b = pool.Take(shot, make), c = pool.Take(shot, make);
        Assert.Equal(4, pool.Made);
        Assert.Equal(3, new HashSet<int> { a, b, c }.Count);
        pool.Give(shot, a);
        pool.Give(shot, b);
        pool.Give(shot, c);
        Assert.Equal(3, new HashSet<int> { pool.Take(shot, make), pool.Take(shot, make), pool.Take(shot, make) }.Count);
        Assert.Equal(4, pool.Made);

        var unloaded = new List<int>();
        pool.Give(boom, pool.Take(boom, make));
        pool.Clear(unloaded.Add);
        Assert.Single(unloaded);
    }
}
