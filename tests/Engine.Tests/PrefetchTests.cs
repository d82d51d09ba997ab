namespace Holdout.Engine.Tests;

/// <summary>
/// The walks ask for memory ahead of the member they step, near the ends of their lists and over members that
/// are away: a request for nothing, or past an array's end, must be a quiet no-op that changes no value.
/// </summary>
public sealed class PrefetchTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, -1)]
    [InlineData(4, 4)]
    [InlineData(4, int.MaxValue)]
    [InlineData(4, int.MinValue)]
    public void An_element_past_either_end_is_not_asked_for(int length, int index)
    {
        int[] values = new int[length];
        for (int i = 0; i < length; i++) values[i] = i + 1;

        Prefetch.Element(values, index);

        for (int i = 0; i < length; i++) Assert.Equal(i + 1, values[i]);
    }

    [Fact]
    public void Nothing_is_asked_for_a_missing_object_or_array()
    {
        Prefetch.Object(null);
        Prefetch.Object(null, 16);
        Prefetch.Element<int>(null, 0);
    }

    [Fact]
    public void Asking_for_more_lines_than_an_object_holds_leaves_it_as_it_was()
    {
        var small = new Vector3Box { X = 1f, Y = 2f, Z = 3f };

        Prefetch.Object(small, 64);
        Prefetch.Element(new[] { 5 }, 0);

        Assert.Equal((1f, 2f, 3f), (small.X, small.Y, small.Z));
    }

    [Fact]
    public void A_large_component_is_sized_for_the_look_ahead_and_asking_past_its_end_changes_nothing()
    {
        ComponentInfo small = ComponentInfo.For(typeof(Small));
        ComponentInfo large = ComponentInfo.For(typeof(Large));
        Assert.InRange(small.Lines, 1, 2);
        // 64 floats and 8 vectors: 384 bytes of fields beyond the component's own.
        Assert.InRange(large.Lines, 7, 9);
        Assert.Equal(ComponentInfo.MaxLines, ComponentInfo.For(typeof(Huge)).Lines);

        var box = new Vector3Box { X = 1f, Y = 2f, Z = 3f };
        Prefetch.Lines(box, 4, 40);
        Prefetch.Lines(null, 0, 4);
        Assert.Equal((1f, 2f, 3f), (box.X, box.Y, box.Z));
    }

    private sealed class Vector3Box
    {
        public float X, Y, Z;
    }

    // Their fields are only there to be counted.
#pragma warning disable CS0649, CS0169
    private sealed class Small : Component;

    private sealed class Large : Component
    {
        public Floats64 Values;
        public System.Numerics.Vector4 A, B, C, D, E, F, G, H;
    }

    [System.Runtime.CompilerServices.InlineArray(64)]
    private struct Floats64
    {
        private float m_First;
    }

    private sealed class Huge : Component
    {
        public readonly decimal[] Unused = [];
        public System.Numerics.Matrix4x4 A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q;
    }
#pragma warning restore CS0649, CS0169
}
