using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests;

public sealed class GeometryTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 2)]
    public void Integer_ranges_include_both_ends(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++) seen.Add(new Vector2Int(min, max).RandomValue());
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Float_ranges_stay_within_their_ends()
    {
        var range = new Vector2(2f, 2.5f);
        for (int i = 0; i < 500; i++) Assert.InRange(range.RandomValue(), 2f, 2.5f);
        Assert.Equal(4f, new Vector2(4f, 4f).RandomValue());
    }

    [Fact]
    public void Flattening_drops_or_replaces_the_height()
    {
        Assert.Equal(new Vector3(1f, 0f, 3f), new Vector3(1f, 2f, 3f).Flattened());
        Assert.Equal(new Vector3(1f, -5f, 3f), new Vector3(1f, 2f, 3f).Flattened(-5f));
    }

    [Fact]
    public void Push_ids_carry_their_time_and_count_up_within_a_millisecond()
    {
        string first = FirebasePushIDGenerator.GeneratePushID();
        string second = FirebasePushIDGenerator.GeneratePushID();
        Assert.Equal(20, first.Length);
        long ms = new DateTimeOffset(GameWorld.Start).ToUnixTimeMilliseconds();
        Assert.Equal(ms, FirebasePushIDGenerator.ConvertPushID(first));
        Assert.Equal(first[..8], second[..8]);
        Assert.Equal(Increment(first[8..]), second[8..]);
        Assert.True(string.CompareOrdinal(first, second) < 0);

        m_World.Clock.Advance(TimeSpan.FromMilliseconds(1));
        string later = FirebasePushIDGenerator.GeneratePushID();
        Assert.Equal(ms + 1, FirebasePushIDGenerator.ConvertPushID(later));
        Assert.True(string.CompareOrdinal(second, later) < 0);
    }

    private static string Increment(string digits)
    {
        const string chars = FirebasePushIDGenerator.PUSH_CHARS;
        char[] c = digits.ToCharArray();
        int i = c.Length - 1;
        for (; i >= 0 && c[i] == chars[63]; i--) c[i] = chars[0];
        if (i >= 0) c[i] = chars[chars.IndexOf(c[i]) + 1];
        return new string(c);
    }
}
