using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>The room a kit's parts take up: boxes and rocks as they are drawn, found fast along a long stage.</summary>
public sealed class PropShapesTests
{
    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]      // inside the crate
    [InlineData(0f, 0.5f, 0.9f, false)]   // beside it
    [InlineData(0f, 0.5f, 0.9f, true, 0.5f)] // beside it, but within the margin
    [InlineData(0f, 1.2f, 60f, true)]     // inside the rock far down the stage
    [InlineData(1.5f, 1.7f, 61.3f, false)] // near the rock's top corner: outside its round, which is what is drawn
    [InlineData(5.5f, 1f, 120f, true)]    // in the turned wall
    public void A_point_is_inside_what_is_drawn_there(float x, float y, float z, bool inside, float margin = 0f)
    {
        Assert.Equal(inside, Kit().Shapes.Contains(new Vector3(x, y, z), margin));
    }

    [Fact]
    public void A_line_of_sight_stops_at_the_first_part_it_meets()
    {
        PropShapes shapes = Kit().Shapes;
        // Level along the stage, 0.5 m up: through the crate (its near face at z -0.5), then the rock.
        Assert.Equal(1.5f / 10f, shapes.FirstHit(new Vector3(0f, 0.5f, -2f), new Vector3(0f, 0.5f, 8f), 0f), 3);
        Assert.Equal(1f, shapes.FirstHit(new Vector3(0f, 3f, -2f), new Vector3(0f, 3f, 50f), 0f));
        Assert.True(shapes.FirstHit(new Vector3(0f, 1.2f, 50f), new Vector3(0f, 1.2f, 70f), 0f) is > 0.3f and < 0.5f);
    }

    /// <summary>The slabs the parts are filed in answer exactly as reading every part would.</summary>
    [Fact]
    public void The_slabs_answer_as_every_part_would()
    {
        PropShapes shapes = Kit().Shapes;
        var random = new RandomSource(7);
        for (int i = 0; i < 400; i++)
        {
            var a = new Vector3(random.Range(-8f, 8f), random.Range(0f, 4f), random.Range(-10f, 140f));
            Vector3 b = a + new Vector3(random.Range(-6f, 6f), random.Range(-2f, 2f), random.Range(-12f, 12f));
            float margin = random.Range(0f, 1f);
            bool inside = false;
            float first = 1f;
            for (int s = 0; s < shapes.Count; s++)
            {
                inside |= shapes[s].Contains(a, margin);
                if (shapes[s].Hit(a, b, margin, out float enter)) first = MathF.Min(first, enter);
            }
            Assert.Equal(inside, shapes.Contains(a, margin));
            Assert.Equal(first, shapes.FirstHit(a, b, margin), 5);
        }
    }

    private static BakedProps Kit()
    {
        var k = new PropKit(3);
        k.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f), Color.White);
        k.Rock(new Vector3(0f, 1f, 60f), new Vector3(4f, 2f, 4f), Color.White, 0f);
        k.Box(new Vector3(5f, 1f, 120f), new Vector3(1f, 2f, 10f), Color.White, 30f);
        return k.Finish("Test");
    }
}
