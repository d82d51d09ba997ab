/*
 * Builds stage scenery by laying scaled and turned parts into a PropKit, which gathers the mesh,
 * the boxes that stop shots and the shapes the cameras avoid. The methods hold no state of their
 * own: kit, palette and position come from the caller, and larger groups such as CrateStack and
 * LaneClutter call Crate and Barrel. What they do share is the kit's random stream, so the order
 * and number of draws decide how everything built later looks. Vary takes one draw and the kit's
 * Rock takes two for its tilt, beyond those written here. Snow branches can draw more or fewer
 * values than sand ones, so the two zones need not match in layout.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Levels;

/// <summary>
/// Low-poly props drawn into a <see cref="PropKit"/>; each takes its foot point on the ground. Barrels, crates,
/// fences, hedgehogs, lamp posts and plants also stop shots, on the layer of what they are made of.
/// </summary>
public static class Scenery
{
    public static void Rock(PropKit k, ZoneLook z, Vector3 at, float size)
    {
        // One yaw serves the big stone, its neighbour and the snow cap, so they keep their
        // arrangement. Each still gets its own tilt of up to 12 degrees inside the kit's Rock.
        float yaw = k.Random.Range(0f, 360f);
        // The centre sits at a quarter of the size while half the height is 0.45 of it, so the
        // stone is sunk into the ground. Before tilt, size 2 reaches from -0.4 to 1.4.
        k.Rock(at + new Vector3(0f, size * 0.25f, 0f), new Vector3(size * 1.3f, size * 0.9f, size), k.Vary(z.Rock, 0.08f), yaw);
        k.Rock(at + new Vector3(size * 0.5f, size * 0.1f, size * 0.3f), new Vector3(size * 0.6f, size * 0.5f, size * 0.6f), k.Vary(z.RockDark, 0.08f), yaw + 40f);
        if (z.Zone == Game.Enums.eZone.SNOW) k.Rock(at + new Vector3(0f, size * 0.62f, 0f), new Vector3(size * 1.0f, size * 0.22f, size * 0.8f), z.Snow, yaw);
    }

    /// <summary>A long low mound: dunes in the sand, drifts in the snow.</summary>
    public static void Mound(PropKit k, ZoneLook z, Vector3 at, float length, float height)
    {
        // The centre lies at ground level, so half the ellipsoid is buried; doubling the height
        // leaves about the asked height showing. The kit's random tilt also raises one end of a
        // long mound and sinks the other.
        k.Rock(at, new Vector3(length, height * 2f, length * 0.45f), k.Vary(z.Ground, 0.04f), k.Random.Range(-25f, 25f));
    }

    /// <summary>
    /// The trunk bends by leaning each piece further than the last: a lean of 12 gives 3, 6, 9 and
    /// 12 degrees. Afterwards p is the top of the trunk, from which the leaves and the crown are
    /// placed.
    /// </summary>
    public static void Palm(PropKit k, ZoneLook z, Vector3 at, float height)
    {
        float lean = k.Random.Range(-12f, 12f);
        float yaw = k.Random.Range(0f, 360f);
        Vector3 p = at;
        int segments = 4;
        float segment = height / segments;
        for (int i = 0; i < segments; i++)
        {
            // Each piece is 5 percent longer than the step to the next, so the bent joints overlap
            // instead of showing gaps.
            k.Cylinder(p, 0.22f - i * 0.03f, segment * 1.05f, i % 2 == 0 ? z.Trunk : z.WoodDark, lean * (i + 1) / segments, yaw);
            // The step must use the same angles as the cylinder just placed, or the next piece
            // would start off its end.
            p += Vector3.Transform(new Vector3(0f, segment, 0f), Quat.Euler(lean * (i + 1) / segments, yaw, 0f));
        }
        for (int leaf = 0; leaf < 6; leaf++)
        {
            float a = leaf * 60f + yaw;
            Vector3 dir = Vector3.Transform(Vec.Forward, Quat.Euler(0f, a, 0f));
            k.Box(p + dir * 1.2f + new Vector3(0f, -0.3f, 0f), new Vector3(0.7f, 0.08f, 2.6f), leaf % 2 == 0 ? z.Foliage : z.FoliageDark, a, 22f);
        }
        k.Ball(p + new Vector3(0f, -0.2f, 0f), new Vector3(0.6f, 0.5f, 0.6f), z.WoodDark);
    }

    public static void Cactus(PropKit k, ZoneLook z, Vector3 at, float height)
    {
        // Drawn once and reused, so trunk, cap and arm have the same green.
        Color c = k.Vary(z.Foliage, 0.1f);
        k.Cylinder(at, 0.35f, height, c);
        k.Ball(at + new Vector3(0f, height, 0f), new Vector3(0.7f, 0.5f, 0.7f), c);
        float side = k.Random.Value > 0.5f ? 1f : -1f;
        // The arm is a stub tipped 70 degrees outward, then an upright. The stub's 0.7 length
        // carries it about 0.66 sideways and 0.24 up, which is why the upright starts near there,
        // at 0.95 and 0.25 higher. Changing the angle or length means moving the upright too.
        k.Cylinder(at + new Vector3(0.35f * side, height * 0.45f, 0f), 0.2f, 0.7f, c, 0f, 0f, -70f * side);
        k.Cylinder(at + new Vector3(0.95f * side, height * 0.45f + 0.25f, 0f), 0.2f, height * 0.4f, c);
        // The extra 0.25 is the half of the cap ball that rises above the trunk.
        k.Solid(cLayers.SURFACE_GRASS, at + new Vector3(0f, (height + 0.25f) * 0.5f, 0f), new Vector3(0.8f, height + 0.25f, 0.8f));
    }

    public static void Pine(PropKit k, ZoneLook z, Vector3 at, float height)
    {
        k.Cylinder(at, 0.25f, height * 0.3f, z.Trunk);
        // The first tier starts below the trunk's top at 0.3 of the height, hiding the join. Each
        // next tier rises by 0.55 of a tier, so they overlap: for height 10 the bases are at 2.2,
        // 4.29 and 6.38, and the tip ends at 10.18.
        float y = height * 0.22f;
        for (int tier = 0; tier < 3; tier++)
        {
            float r = height * (0.32f - tier * 0.08f);
            float h = height * 0.38f;
            Color needles = k.Vary(tier % 2 == 0 ? z.Foliage : z.FoliageDark, 0.06f);
            k.Cone(at + new Vector3(0f, y, 0f), r, h, needles, tier * 20f);
            if (z.Zone == Game.Enums.eZone.SNOW) k.Cone(at + new Vector3(0f, y + h * 0.45f, 0f), r * 0.55f, h * 0.55f, z.Snow, tier * 20f);
            y += h * 0.55f;
        }
        // The needles, from the lowest tier up: the trunk under them is hidden.
        k.Solid(cLayers.SURFACE_GRASS, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(height * 0.45f, height, height * 0.45f));
    }

    public static void Crate(PropKit k, ZoneLook z, Vector3 at, float size, float yaw)
    {
        k.Box(at + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), k.Vary(z.Wood, 0.08f), yaw);
        // The band is 2 percent wider than the crate so that its faces stand clear of the crate's
        // instead of lying in the same plane.
        k.Box(at + new Vector3(0f, size * 0.5f, 0f), new Vector3(size * 1.02f, size * 0.16f, size * 1.02f), z.WoodDark, yaw);
        if (z.Zone == Game.Enums.eZone.SNOW) k.Box(at + new Vector3(0f, size + 0.05f, 0f), new Vector3(size * 0.9f, 0.1f, size * 0.9f), z.Snow, yaw);
        k.Solid(cLayers.SURFACE_HARD_PROP, at + new Vector3(0f, size * 0.5f, 0f), new Vector3(size), yaw);
    }

    /// <summary>
    /// Takes no random draws, so a caller's later props do not depend on whether its paint was
    /// varied here. The hoops stand out 0.02 from the body, and the solid is as wide as the body
    /// alone.
    /// </summary>
    public static void Barrel(PropKit k, ZoneLook z, Vector3 at, Color paint)
    {
        k.Cylinder(at, 0.42f, 1.2f, paint);
        k.Cylinder(at + new Vector3(0f, 0.3f, 0f), 0.44f, 0.08f, z.Metal);
        k.Cylinder(at + new Vector3(0f, 0.85f, 0f), 0.44f, 0.08f, z.Metal);
        k.Solid(cLayers.SURFACE_METAL, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.84f, 1.2f, 0.84f));
    }

    public static void CrateStack(PropKit k, ZoneLook z, Vector3 at, float yaw)
    {
        Crate(k, z, at, 1.2f, yaw);
        Crate(k, z, at + Vector3.Transform(new Vector3(1.3f, 0f, 0.1f), Quat.Euler(0f, yaw, 0f)), 1.2f, yaw + 8f);
        // The height of 1.2 is the size of the two crates below, so this one rests on them; change
        // them together.
        Crate(k, z, at + new Vector3(0.6f, 1.2f, 0f), 1.0f, yaw - 12f);
        Barrel(k, z, at + Vector3.Transform(new Vector3(-1.1f, 0f, 0.6f), Quat.Euler(0f, yaw, 0f)), z.Accent);
    }

    /// <summary>
    /// A curved wall of sandbags across x, two layers high, with no bags whose middle lies within
    /// <paramref name="gap"/> of its centre. A left-out bag still takes its draws, so an opening moves nothing else.
    /// </summary>
    public static void Sandbags(PropKit k, ZoneLook z, Vector3 center, float width, float gap = 0f)
    {
        // Bags are 0.9 apart, and a width under 0.9 gives none. Width 4.5 gives five below, at
        // -1.8, -0.9, 0, 0.9 and 1.8, and four above, shifted half a bag to -1.35, -0.45, 0.45 and
        // 1.35, over the joints.
        int count = (int)(width / 0.9f);
        for (int layer = 0; layer < 2; layer++)
        {
            for (int i = 0; i < count - layer; i++)
            {
                float x = -width * 0.5f + (i + 0.5f + layer * 0.5f) * 0.9f;
                // The offset grows with the square of x and is taken off z, so the ends curve
                // toward -z: a bag 5 from the middle moves by 0.5.
                float bend = x * x * 0.02f;
                Color paint = k.Vary(z.Sandbag, 0.06f);
                float yaw = k.Random.Range(-8f, 8f);
                // Must stay below both draws. Ball draws nothing itself, so a skipped bag uses as
                // much of the stream as a placed one. With a gap of 0 the test is never true.
                if (MathF.Abs(x) < gap) continue;
                k.Ball(center + new Vector3(x, 0.22f + layer * 0.38f, -bend), new Vector3(0.95f, 0.42f, 0.6f), paint, yaw);
            }
        }
    }

    public static void Tent(PropKit k, ZoneLook z, Vector3 at, float yaw)
    {
        k.Pyramid(at, new Vector3(4f, 2.6f, 4f), k.Vary(z.Cloth, 0.05f), yaw + 45f);
        k.Cylinder(at + new Vector3(0f, 2.4f, 0f), 0.05f, 0.8f, z.WoodDark);
        // Halfway up, the tent has narrowed to 2 across, so a snow cap 2.1 wide starting there
        // lies just outside the cloth, and its tip at 2.65 clears the tent's 2.6.
        if (z.Zone == Game.Enums.eZone.SNOW) k.Pyramid(at + new Vector3(0f, 1.3f, 0f), new Vector3(2.1f, 1.35f, 2.1f), z.Snow, yaw + 45f);
    }

    /// <summary>A flat-roofed adobe house in the sand, a log cabin in the snow.</summary>
    public static void House(PropKit k, ZoneLook z, Vector3 at, Vector3 size, float yaw, bool ruined)
    {
        Quaternion turn = Quat.Euler(0f, yaw, 0f);
        // Turns an offset in the house's own frame into a stage position. It moves only the
        // centre, so each piece also needs the house's yaw.
        Vector3 Local(float x, float y, float zz) => at + Vector3.Transform(new Vector3(x, y, zz), turn);
        float h = ruined ? size.Y * 0.6f : size.Y;
        k.Box(Local(0f, h * 0.5f, 0f), new Vector3(size.X, h, size.Z), k.Vary(z.Wall, 0.05f), yaw);
        // Ruin is tested before the zone, so a ruined house gets neither the snow roof nor the
        // flat one. The ruin also takes five more draws: one for the wall's colour and two for
        // each rock.
        if (ruined)
        {
            k.Box(Local(-size.X * 0.3f, h + 0.6f, 0f), new Vector3(size.X * 0.35f, 1.2f, size.Z), k.Vary(z.Wall, 0.05f), yaw);
            k.Rock(Local(size.X * 0.6f, 0.3f, -size.Z * 0.4f), new Vector3(1.4f, 0.8f, 1.2f), z.Wall, yaw);
            k.Rock(Local(size.X * 0.7f, 0.2f, size.Z * 0.1f), new Vector3(0.9f, 0.5f, 0.8f), z.RockDark, yaw);
        }
        else if (z.Zone == Game.Enums.eZone.SNOW)
        {
            k.Pyramid(Local(0f, h, 0f), new Vector3(size.X * 1.45f, size.Y * 0.7f, size.Z * 1.45f), z.Roof, yaw + 45f);
            k.Box(Local(size.X * 0.3f, h + size.Y * 0.4f, 0f), new Vector3(0.6f, 1.6f, 0.6f), z.RockDark, yaw);
        }
        else
        {
            k.Box(Local(0f, h + 0.15f, 0f), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), z.Roof, yaw);
        }
        // Dark openings on the side that faces the player (−z).
        k.Box(Local(-size.X * 0.22f, h * 0.35f, -size.Z * 0.5f), new Vector3(0.9f, h * 0.55f, 0.1f), z.WoodDark, yaw);
        k.Box(Local(size.X * 0.25f, h * 0.6f, -size.Z * 0.5f), new Vector3(0.8f, 0.7f, 0.1f), z.Zone == Game.Enums.eZone.SNOW ? z.Lamp : z.WoodDark, yaw);
    }

    public static void FencePosts(PropKit k, ZoneLook z, Vector3 from, Vector3 to, float spacing)
    {
        float length = Vector3.Distance(from, to);
        // At least two posts, so both ends are marked and the division by posts - 1 below cannot
        // be by zero. Length 10 with spacing 3 gives 4 posts 3.33 apart: the gaps stretch to fit
        // the run.
        int posts = Math.Max(2, (int)(length / spacing) + 1);
        // The heading that turns a part's z axis along the fence; a run toward +x gives 90. Rails
        // and solid are turned by this alone and not pitched, so both ends need the same height.
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;
        for (int i = 0; i < posts; i++)
        {
            Vector3 p = Vector3.Lerp(from, to, i / (float)(posts - 1));
            k.Box(p + new Vector3(0f, 0.6f, 0f), new Vector3(0.15f, 1.2f, 0.15f), z.WoodDark, yaw + k.Random.Range(-6f, 6f));
        }
        Vector3 mid = (from + to) * 0.5f;
        k.Box(mid + new Vector3(0f, 0.9f, 0f), new Vector3(0.06f, 0.06f, length), z.Metal, yaw);
        k.Box(mid + new Vector3(0f, 0.5f, 0f), new Vector3(0.06f, 0.06f, length), z.Metal, yaw);
        k.Solid(cLayers.SURFACE_WIRE, mid + new Vector3(0f, 0.65f, 0f), new Vector3(0.12f, 1.3f, length), yaw);
    }

    /// <summary>Rock walls along both sides of the track: they frame the arena and hide its edge.</summary>
    public static void Cliffs(PropKit k, ZoneLook z, float halfWidth, float zFrom, float zTo, float height)
    {
        // Stops before zTo: 0 to 20 places rocks around 0, 7 and 14, and an empty range places
        // nothing.
        for (float zz = zFrom; zz < zTo; zz += 7f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // This is the rock's centre, not its inner face. With a half width of 20, no shift
                // and s of 1, an unturned rock covers 15.5 to 24.5, so cliffs reach into the given
                // width.
                float x = side * (halfWidth + k.Random.Range(-2f, 3f));
                float s = k.Random.Range(0.8f, 1.3f);
                Vector3 at = new(x, height * 0.3f * s, zz + k.Random.Range(-2f, 2f));
                k.Rock(at, new Vector3(9f * s, height * s, 8f * s), k.Vary(z.Rock, 0.08f), k.Random.Range(0f, 360f));
                // The back rock stands 4 further out and higher, so it shows over the front one:
                // for height 10 and s of 1, their tops are near 11 and 8 before tilt.
                k.Rock(at + new Vector3(side * 4f, height * 0.35f, 2f), new Vector3(7f * s, height * 0.9f * s, 7f * s), k.Vary(z.RockDark, 0.08f), k.Random.Range(0f, 360f));
                if (z.Zone == Game.Enums.eZone.SNOW) k.Rock(at + new Vector3(0f, height * 0.45f * s, 0f), new Vector3(7.5f * s, height * 0.25f, 6.5f * s), z.Snow, k.Random.Range(0f, 360f));
            }
        }
    }

    /// <summary>Anti-tank hedgehog of three crossed beams.</summary>
    public static void Hedgehog(PropKit k, Color metal, Vector3 at, float yaw)
    {
        k.Box(at + new Vector3(0f, 0.6f, 0f), new Vector3(0.18f, 0.18f, 2f), metal, yaw, 35f);
        k.Box(at + new Vector3(0f, 0.6f, 0f), new Vector3(0.18f, 0.18f, 2f), metal, yaw + 90f, 35f);
        // The beams cross at one point 0.6 up. This one's steeper 50 degrees drops its end 0.77, a
        // little into the ground, while the 35 degree ones drop 0.57 and end just about on it.
        k.Box(at + new Vector3(0f, 0.6f, 0f), new Vector3(2f, 0.18f, 0.18f), metal, yaw, 0f, 50f);
        k.Solid(cLayers.SURFACE_METAL, at + new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 1.1f, 1.6f), yaw);
    }

    public static void LampPost(PropKit k, ZoneLook z, Vector3 at)
    {
        k.Cylinder(at, 0.08f, 3.4f, z.Metal);
        k.Box(at + new Vector3(0f, 3.4f, 0f), new Vector3(0.5f, 0.3f, 0.5f), z.Lamp);
        // Runs up to 3.6, past the lamp's top at 3.55, so one box serves post and lamp.
        k.Solid(cLayers.SURFACE_METAL, at + new Vector3(0f, 1.8f, 0f), new Vector3(0.3f, 3.6f, 0.3f));
    }

    public static void Campfire(PropKit k, ZoneLook z, Vector3 at)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            k.Rock(at + Vector3.Transform(new Vector3(0f, 0.1f, 0.7f), Quat.Euler(0f, a, 0f)), new Vector3(0.4f, 0.3f, 0.4f), z.RockDark, a);
        }
        k.Cone(at, 0.45f, 0.9f, z.Lamp, 0f);
        // Narrower but taller than the outer flame, so it breaks through at about 0.69 and shows
        // as a bright tip up to 1.2.
        k.Cone(at, 0.25f, 1.2f, new Color(1f, 0.9f, 0.5f), 30f);
    }

    /// <summary>Small things on the ground near the lanes: stones, dry bushes or snow clumps, the odd crate.</summary>
    public static void LaneClutter(PropKit k, ZoneLook z, Vector3 at)
    {
        // One draw picks the kind by rising limits: 0.45 for a stone, 0.35 for tufts, 0.12 for a
        // crate and the last 0.08 for a barrel. The branches then take different numbers of draws,
        // so altering a limit can change everything built after it.
        float pick = k.Random.Value;
        if (pick < 0.45f)
        {
            k.Rock(at + new Vector3(0f, 0.12f, 0f), new Vector3(k.Random.Range(0.4f, 0.9f), k.Random.Range(0.25f, 0.5f), k.Random.Range(0.4f, 0.8f)), k.Vary(z.RockDark, 0.1f), k.Random.Range(0f, 360f));
        }
        else if (pick < 0.8f)
        {
            bool snow = z.Zone == Game.Enums.eZone.SNOW;
            // Drawn before the loop so the three clumps match; in snow no draw is taken.
            Color tuft = snow ? z.Snow : k.Vary(z.FoliageDark, 0.15f);
            for (int i = 0; i < 3; i++)
            {
                k.Rock(at + new Vector3(k.Random.Range(-0.4f, 0.4f), 0.15f, k.Random.Range(-0.4f, 0.4f)), new Vector3(0.6f, 0.4f, 0.6f), tuft, k.Random.Range(0f, 360f));
            }
            // Dry bushes in the sand; the snow clumps are part of the snowy ground.
            if (!snow) k.Solid(cLayers.SURFACE_GRASS, at + new Vector3(0f, 0.2f, 0f), new Vector3(1.3f, 0.4f, 1.3f));
        }
        else if (pick < 0.92f)
        {
            // A quarter turn is enough, as a square crate looks the same every 90 degrees.
            Crate(k, z, at, 0.8f, k.Random.Range(0f, 90f));
        }
        else
        {
            Barrel(k, z, at, k.Random.Value > 0.5f ? z.Accent : z.Metal);
        }
    }

    public static void Snowman(PropKit k, ZoneLook z, Vector3 at)
    {
        // The balls overlap slightly so they look joined: they span 0 to 1.1, 0.975 to 1.725 and
        // 1.7 to 2.2.
        k.Ball(at + new Vector3(0f, 0.55f, 0f), new Vector3(1.1f), z.Snow);
        k.Ball(at + new Vector3(0f, 1.35f, 0f), new Vector3(0.75f), z.Snow);
        k.Ball(at + new Vector3(0f, 1.95f, 0f), new Vector3(0.5f), z.Snow);
        // The nose runs from 0.175 to 0.525 in front of the head's centre, so with a head radius
        // of 0.25 its inner end is buried. It points to -z, the side that faces the player.
        k.Box(at + new Vector3(0f, 1.95f, -0.35f), new Vector3(0.08f, 0.08f, 0.35f), z.Accent);
        k.Cylinder(at + new Vector3(0f, 2.15f, 0f), 0.22f, 0.3f, new Color(0.1f, 0.1f, 0.12f));
    }
}
