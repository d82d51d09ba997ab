/*
 * Checks rotation, transform, curve and seeded random arithmetic against values worked out by hand
 * or composed from simpler calls. The rotation tests fix the axis signs and the order of the three
 * Euler turns, which the look and parent tests then rely on for their expected directions. The
 * curve tests cover easing, clamping and level stretches, and the random test runs two sources
 * side by side. Float results go through a small tolerance, except where a test demands bit-equal
 * values.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class MathTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_towards_right_and_a_positive_pitch_looks_down()
    {
        // A yaw of 45 takes (0, 0, 1) to about (0.707, 0, 0.707), halfway to +x.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Quat.Euler(0, 45, 0).Rotate(Vec.Forward));
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Quat.Euler(45, 0, 0).Rotate(Vec.Forward));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(30, 0, 300)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        Vector3 e = Quat.ToEuler(Quat.Euler(x, y, z));
        // Different angle triples can describe one rotation, so the check measures the angle
        // between the two rotations and not the triples themselves.
        Assert.Equal(0f, Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)), 2);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-62f, 0f, 0f)]
    [InlineData(0f, 6f, 0f)]
    [InlineData(0f, 0f, -28f)]
    [InlineData(14f, -6f, 0f)]
    [InlineData(-72f, 0f, 24f)]
    [InlineData(0f, 20f, 86f)]
    [InlineData(-150.25f, 33.5f, -10.125f)]
    [InlineData(360f, -720f, 1e-3f)]
    public void Euler_is_exactly_the_product_of_its_three_turns(float x, float y, float z)
    {
        // In a quaternion product the right-hand factor turns the vector first, so this reads z,
        // then x, then y.
        Quaternion product = Quat.AngleAxis(y, Vec.Up) * Quat.AngleAxis(x, Vec.Right) * Quat.AngleAxis(z, Vec.Forward);
        Quaternion euler = Quat.Euler(x, y, z);
        // Exact equality on the components: a rounding difference fails, and so does the negated
        // quaternion, though it is the same rotation.
        Assert.True(euler == product, $"{euler} is not {product}");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        Quaternion composed = Quat.AngleAxis(30, Vec.Up) * Quat.AngleAxis(20, Vec.Right) * Quat.AngleAxis(10, Vec.Forward);
        Assert.Equal(0f, Quat.Angle(composed, Quat.Euler(20, 30, 10)), 3);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LookAt(new Vector3(1, 2, 13));
        Near(Vec.Forward, go.Transform.Forward);
        // From (1, 2, 3) this target lies 10 along +x at equal height, so forward becomes right
        // while up stays upright.
        go.Transform.LookAt(new Vector3(11, 2, 3));
        Near(Vec.Right, go.Transform.Forward);
        Near(Vec.Up, go.Transform.Up);
    }

    [Fact]
    public void Child_world_values_follow_parent_moves_and_convert_back()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local offset (0, 0, 2) is scaled to (0, 0, 4), turned by the yaw of 90 to (4, 0, 0),
        // then moved by the parent to (14, 0, 0).
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vec.Right, child.Transform.Forward);

        // Detaching keeps the world pose, so the parent's scale of 2 has to move into the child's
        // local scale.
        child.Transform.SetParent(null);
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void Curves_interpolate_with_tangents_and_clamp_outside_their_keys()
    {
        Curve linear = Curve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, linear.Evaluate(1), 4);
        Assert.Equal(0f, linear.Evaluate(-3));
        Assert.Equal(10f, linear.Evaluate(9));

        var eased = new Curve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
        // A straight line would give 0.1 here; an eased start lies below it.
        Assert.True(eased.Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    [Theory]
    [InlineData(0.95f)]
    [InlineData(-62f)]
    [InlineData(14f)]
    [InlineData(0.52f)]
    public void A_level_curve_holds_its_value_exactly_between_its_keys(float value)
    {
        // Two ways of building a level curve are compared, because tangent or blending arithmetic
        // could drift in the last bit on either.
        Curve level = AnimationClip.Smooth(new Keyframe(0f, value), new Keyframe(0.6f, value), new Keyframe(1.6f, value));
        Curve edited = Curve.Linear(0f, 1f, 1f, 2f);
        edited.SetKeys(new Keyframe(0f, value), new Keyframe(1f, value));
        // Time runs to 1.6, so the second curve, whose last key is at 1, is also read beyond its
        // end.
        for (int i = 0; i <= 160; i++)
        {
            float t = i * 0.01f;
            Assert.Equal(value, level.Evaluate(t));
            Assert.Equal(value, edited.Evaluate(t));
        }
        // The new key makes the stretch from 1 to 2 rise, so anything the curve concluded from its
        // earlier level keys must no longer apply.
        edited.AddKey(new Keyframe(2f, value + 1f));
        Assert.NotEqual(value, edited.Evaluate(1.5f));
    }

    [Fact]
    public void Random_ranges_follow_game_semantics_and_a_seed_repeats()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.Value, b.Value);
            int n = a.Range(0, 3);
            // Both sources must make the same draws in the same order, or the next comparison of
            // Value would read different places in the sequence.
            b.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            b.Range(-1f, 1f);
        }
        // An empty integer range gives back its lower bound, although the upper bound is otherwise
        // excluded.
        Assert.Equal(5, a.Range(5, 5));
    }
}
