/*
 * Builds the pieces and blockers of a scenery prop from its kind, size and colour. Make looks the
 * kind up in a table of functions; the chosen recipe places its pieces with Box and Up, or with a
 * mesh of its own, and tints them with Shade. Blockers are either written out as centre and size
 * or measured from the finished pieces by Around, which reads PropPart.Bounds. Recipes keep no
 * state between calls, so their order does not matter.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// The low-poly models of the scenery kinds: each recipe takes the prop's size (width along X, height, depth along Z,
/// standing on its origin) and main colour. Meshes are shared between props of the same size. Every piece of a kind
/// that blocks movement lies inside one of its blockers, so that shots, characters and the camera meet what is drawn.
/// </summary>
public static class PropRecipes
{
    /// <summary>
    /// Maps a kind's name to its recipe, matching case. A new kind needs an entry here and one in
    /// PropKinds.All under the same name.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector3, Color, PropModel>> Recipes = new()
    {
        ["box"] = (s, c) => Solid(s, c),
        ["crate"] = Crate,
        ["building"] = Building,
        ["ruin"] = Ruin,
        ["wall"] = Wall,
        ["fence"] = Fence,
        ["sandbags"] = Sandbags,
        ["barrel"] = Barrel,
        ["car"] = Car,
        ["container"] = Container,
        ["tree"] = Tree,
        ["rock"] = Rock,
        ["tower"] = Tower,
        ["tent"] = Tent,
        ["helipad"] = Helipad,
        ["helicopter"] = Helicopter,
        ["lamp"] = Lamp,
    };

    /// <summary>
    /// Lets a caller test a name first, since Make does not tolerate an unknown one.
    /// </summary>
    public static bool Has(string kind) => Recipes.ContainsKey(kind);

    /// <summary>
    /// Throws KeyNotFoundException for a kind without a recipe. The size goes to the recipe
    /// unchecked, so defaults must already be filled in.
    /// </summary>
    public static PropModel Make(string kind, Vector3 size, Color color) => Recipes[kind](size, color);

    /// <summary>
    /// Offsets are the centres of boxes, so raising one by half its height puts its underside on
    /// the ground.
    /// </summary>
    private static PropModel Solid(Vector3 s, Color c) =>
        new([Box("body", s, c, Up(s.Y / 2))], [(Up(s.Y / 2), s)]);

    /// <summary>
    /// The body shrinks to 92% so that the two trims stand out round it. They cover 0 to 0.12 and
    /// 0.88 to 1 of the height at full width, so the pieces together fill exactly the one blocker.
    /// </summary>
    private static PropModel Crate(Vector3 s, Color c) => new(
        [Box("body", s * 0.92f, c, Up(s.Y / 2)), Box("frame", new Vector3(s.X, s.Y * 0.12f, s.Z), Shade(c, 0.7f), Up(s.Y * 0.94f)),
         Box("band", new Vector3(s.X, s.Y * 0.12f, s.Z), Shade(c, 0.7f), Up(s.Y * 0.06f))],
        [(Up(s.Y / 2), s)]);

    private static PropModel Building(Vector3 s, Color c)
    {
        // The roof is 0.35 thick and centred 0.17 above the walls, so it dips 5 mm into them and
        // leaves no gap. It overhangs by 0.3 on each side.
        var roof = Box("roof", new Vector3(s.X + 0.6f, 0.35f, s.Z + 0.6f), Shade(c, 0.55f), Up(s.Y + 0.17f));
        // One slab passes right through the house and shows 0.02 beyond both Z faces, giving
        // windows front and back. The door slab shows 0.04, so it covers the windows where they
        // overlap.
        var windowRow = new Vector3(s.X * 0.8f, s.Y * 0.14f, s.Z + 0.04f);
        PropPart[] walls =
        [
            Box("walls", s, c, Up(s.Y / 2)),
            Box("windows low", windowRow, new Color(0.12f, 0.14f, 0.17f), Up(s.Y * 0.35f), glow: 0.04f),
            Box("windows high", windowRow, new Color(0.12f, 0.14f, 0.17f), Up(s.Y * 0.72f), glow: 0.04f),
            Box("door", new Vector3(1.4f, 2.3f, s.Z + 0.08f), Shade(c, 0.45f), Up(1.15f)),
        ];
        // The roof has its own blocker; a shared box would carry its overhang down to the ground
        // as an invisible wall.
        return new([.. walls, roof], [Around(walls), Around(roof)]);
    }

    private static PropModel Ruin(Vector3 s, Color c)
    {
        // Three broken walls of a house, open towards -Z.
        var t = 0.5f;
        // Heights step down from the back wall: at the default height of 4 the back is 4, the
        // sides 2.8 and the stub 1.8. The offsets below use half of each height, so a changed
        // factor must be changed there too.
        var back = new Vector3(s.X, s.Y, t);
        var side = new Vector3(t, s.Y * 0.7f, s.Z);
        var stub = new Vector3(s.X * 0.35f, s.Y * 0.45f, t);
        // Walls are moved in by half their thickness to keep their outer faces on the prop's edge:
        // at depth 8 the back wall is centred at 3.75 and ends at 4.
        var backAt = new Vector3(0, s.Y / 2, s.Z / 2 - t / 2);
        var leftAt = new Vector3(-s.X / 2 + t / 2, s.Y * 0.35f, 0);
        var rightAt = new Vector3(s.X / 2 - t / 2, s.Y * 0.35f, 0);
        var stubAt = new Vector3(-s.X * 0.3f, s.Y * 0.225f, -s.Z / 2 + t / 2);
        var rubble = Box("rubble", new Vector3(s.X * 0.4f, 0.5f, s.Z * 0.3f), Shade(c, 0.6f), new Vector3(s.X * 0.15f, 0.25f, -s.Z * 0.1f));
        // Each piece blocks separately, which keeps the inside and the gap beside the stub open;
        // one box round them all would seal the ruin.
        return new(
            [Box("back wall", back, c, backAt), Box("left wall", side, Shade(c, 0.9f), leftAt),
             Box("right wall", side, Shade(c, 0.85f), rightAt), Box("front stub", stub, Shade(c, 0.8f), stubAt), rubble],
            [(backAt, back), (leftAt, side), (rightAt, side), (stubAt, stub), Around(rubble)]);
    }

    private static PropModel Wall(Vector3 s, Color c)
    {
        // The coping rests on top of the given height, so a wall of 3 ends at 3.15. It is also
        // wider than the wall, hence its own blocker.
        var coping = Box("coping", new Vector3(s.X, 0.15f, s.Z + 0.12f), Shade(c, 0.75f), Up(s.Y + 0.075f));
        return new([Box("wall", s, c, Up(s.Y / 2)), coping], [(Up(s.Y / 2), s), Around(coping)]);
    }

    private static PropModel Fence(Vector3 s, Color c)
    {
        var parts = new List<PropPart>
        {
            Box("top rail", new Vector3(s.X, 0.1f, 0.08f), c, Up(s.Y * 0.85f)),
            Box("low rail", new Vector3(s.X, 0.1f, 0.08f), c, Up(s.Y * 0.4f)),
        };
        var post = new Vector3(0.14f, s.Y, 0.14f);
        // Spaces posts at most 2.5 apart: a run of 10 gets 5 posts, a run of 11 gets 6, 2.2 apart.
        // The minimum of 2 also keeps posts - 1 from being zero in the division below when the run
        // has no length.
        var posts = Math.Max(2, (int)MathF.Ceiling(s.X / 2.5f) + 1);
        for (var i = 0; i < posts; i++)
        {
            // Runs from -s.X / 2 for the first post to +s.X / 2 for the last, so both ends of the
            // fence have one.
            var x = -s.X / 2 + (s.X * i / (posts - 1));
            parts.Add(Box("post", post, Shade(c, 0.8f), new Vector3(x, s.Y / 2, 0)));
        }

        // The end posts stand half their width past the run; the blocker is thicker than the rails so nothing squeezes through.
        return new(parts, [(Up(s.Y / 2), new Vector3(s.X + post.X, s.Y, 0.3f))]);
    }

    /// <summary>
    /// The layers meet at 0.55 of the height and the upper one ends at the full height, so the
    /// single blocker of the whole size fits the stack.
    /// </summary>
    private static PropModel Sandbags(Vector3 s, Color c) => new(
        [Box("lower bags", new Vector3(s.X, s.Y * 0.55f, s.Z), c, Up(s.Y * 0.275f)),
         Box("upper bags", new Vector3(s.X * 0.96f, s.Y * 0.45f, s.Z * 0.8f), Shade(c, 0.88f), Up(s.Y * 0.775f))],
        [(Up(s.Y / 2), s)]);

    /// <summary>
    /// The radius comes from the width alone; the depth is ignored. Measuring the blocker from the
    /// pieces takes in the rim, which is 0.02 wider than the drum.
    /// </summary>
    private static PropModel Barrel(Vector3 s, Color c)
    {
        PropPart[] parts =
        [
            new("drum", PrimitiveMeshes.Cylinder(s.X / 2, s.Y, 10), c, Up(s.Y / 2)),
            new("rim", PrimitiveMeshes.Cylinder(s.X / 2 + 0.02f, 0.06f, 10), Shade(c, 0.6f), Up(s.Y * 0.7f)),
        ];
        return new(parts, [Around(parts)]);
    }

    private static PropModel Car(Vector3 s, Color c)
    {
        const float tyre = 0.3f;
        var wheel = PrimitiveMeshes.Cylinder(s.Y * 0.24f, tyre, 8);
        // The cylinder stands along Y, as the barrel uses it; a quarter turn about X lays it along
        // Z, across a car whose length runs along X.
        var axle = GameMath.Euler(90f, 0f, 0f);
        var chassis = new List<PropPart> { Box("body", new Vector3(s.X, s.Y * 0.45f, s.Z), c, Up(s.Y * 0.42f)) };
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            // The tyres stand a little proud of the body, so that their faces do not fight with its sides.
            var at = new Vector3(x * s.X * 0.32f, s.Y * 0.24f, z * ((s.Z - tyre) / 2 + 0.03f));
            chassis.Add(new PropPart("wheel", wheel, new Color(0.08f, 0.08f, 0.09f), at) { Rotation = axle });
        }

        // The glass is slightly larger than the cabin but less tall, so it shows as a dark band
        // round it with the cabin's colour above and below.
        PropPart[] cabin =
        [
            Box("cabin", new Vector3(s.X * 0.5f, s.Y * 0.4f, s.Z * 0.9f), Shade(c, 0.8f), new Vector3(-s.X * 0.05f, s.Y * 0.82f, 0)),
            Box("glass", new Vector3(s.X * 0.52f, s.Y * 0.28f, s.Z * 0.92f), new Color(0.15f, 0.18f, 0.22f), new Vector3(-s.X * 0.05f, s.Y * 0.84f, 0)),
        ];

        // Two boxes, so that a shot over the bonnet passes above it.
        return new([.. chassis, .. cabin], [Around([.. chassis]), Around(cabin)]);
    }

    private static PropModel Container(Vector3 s, Color c)
    {
        // Ribs stand 0.03 out of both long sides, and the doors are centred on the +X end face, so
        // half their thickness shows. Around therefore gives a blocker a little larger than the
        // size and shifted slightly towards +X.
        PropPart[] parts =
        [
            Box("box", s, c, Up(s.Y / 2)), Box("ribs", new Vector3(s.X * 0.98f, s.Y * 0.9f, s.Z + 0.06f), Shade(c, 0.8f), Up(s.Y / 2)),
            Box("doors", new Vector3(0.06f, s.Y * 0.92f, s.Z * 0.9f), Shade(c, 0.65f), new Vector3(s.X / 2, s.Y / 2, 0)),
        ];
        return new(parts, [Around(parts)]);
    }

    private static PropModel Tree(Vector3 s, Color c)
    {
        var trunk = new Color(0.33f, 0.24f, 0.16f);
        // The crowns hang down to knee height: they block like the trunk does.
        var lower = new PropPart("lower crown", PrimitiveMeshes.Cone(s.X * 1.6f, s.Y * 0.5f, 8), c, Up(s.Y * 0.35f));
        var upper = new PropPart("upper crown", PrimitiveMeshes.Cone(s.X * 1.1f, s.Y * 0.45f, 8), Shade(c, 1.15f), Up(s.Y * 0.62f));
        // Width alone sets the trunk and crowns. The trunk's blocker is written by hand and a
        // little larger than the trunk: 0.35 of the width against a diameter of 0.3.
        return new(
            [new PropPart("trunk", PrimitiveMeshes.Cylinder(s.X * 0.15f, s.Y * 0.45f, 6), trunk, Up(s.Y * 0.225f)), lower, upper],
            [(Up(s.Y * 0.25f), new Vector3(s.X * 0.35f, s.Y * 0.5f, s.X * 0.35f)), Around(lower), Around(upper)]);
    }

    private static PropModel Rock(Vector3 s, Color c)
    {
        // Stretches a unit sphere through Scale instead of building a mesh for the size; Bounds
        // applies Scale, so the blocker follows the stretched shape.
        var rock = new PropPart("rock", PrimitiveMeshes.Sphere(1f, 7, 4), c, Up(s.Y * 0.35f)) { Scale = s };
        return new([rock], [Around(rock)]);
    }

    private static PropModel Tower(Vector3 s, Color c)
    {
        var parts = new List<PropPart>();
        var blockers = new List<(Vector3, Vector3)>();
        var leg = new Vector3(0.25f, s.Y * 0.8f, 0.25f);
        // Every leg blocks on its own, so the space under the platform stays open: at the default
        // width the legs leave 2.15 between them.
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var at = new Vector3(x * s.X * 0.4f, s.Y * 0.4f, z * s.Z * 0.4f);
            parts.Add(Box("leg", leg, Shade(c, 0.8f), at));
            blockers.Add((at, leg));
        }

        var platform = Box("platform", new Vector3(s.X, 0.25f, s.Z), c, Up(s.Y * 0.8f));
        var rail = Box("rail", new Vector3(s.X, 0.9f, s.Z), Shade(c, 0.9f), Up(s.Y * 0.8f + 0.55f));
        var roof = Box("roof", new Vector3(s.X * 1.15f, 0.2f, s.Z * 1.15f), Shade(c, 0.55f), Up(s.Y));
        parts.AddRange([platform, rail, roof]);
        // Platform and rail overlap and share a blocker. The roof is kept apart so that the
        // opening between rail and roof, 8.2 to 8.9 on a tower of 9, lets shots through.
        blockers.AddRange([Around(platform, rail), Around(roof)]);
        return new(parts, blockers);
    }

    private static PropModel Tent(Vector3 s, Color c)
    {
        var builder = new MeshBuilder();
        // Width and depth are halved but the height is not: the mesh is built upwards from y = 0,
        // so the canvas needs no offset. The faces list their corners in the same turning sense
        // seen from outside; keep that when editing them.
        var (w, h, d) = (s.X / 2, s.Y, s.Z / 2);
        // Two sloping sides and two gable ends of a ridge tent running along Z.
        builder.AddQuad(new Vector3(-w, 0, -d), new Vector3(0, h, -d), new Vector3(0, h, d), new Vector3(-w, 0, d));
        builder.AddQuad(new Vector3(w, 0, d), new Vector3(0, h, d), new Vector3(0, h, -d), new Vector3(w, 0, -d));
        builder.AddFlatTriangle(new Vector3(-w, 0, d), new Vector3(0, h, d), new Vector3(w, 0, d));
        builder.AddFlatTriangle(new Vector3(w, 0, -d), new Vector3(0, h, -d), new Vector3(-w, 0, -d));
        // A box round the whole canvas: a camera that stopped at a smaller one would end up under the canvas.
        var canvas = new PropPart("canvas", builder.Build("tent"), c);
        return new([canvas], [Around(canvas)]);
    }

    private static PropModel Helipad(Vector3 s, Color c)
    {
        var mark = new Color(0.85f, 0.82f, 0.7f);
        var bar = s.X * 0.08f;
        // The marks are 0.02 thick and lie on the pad's top face. The crossbar is as long as the
        // distance between the uprights' centres, so the H has no gaps.
        return new(
            [Box("pad", s, c, Up(s.Y / 2)),
             Box("H left", new Vector3(bar, 0.02f, s.Z * 0.45f), mark, new Vector3(-s.X * 0.15f, s.Y + 0.01f, 0)),
             Box("H right", new Vector3(bar, 0.02f, s.Z * 0.45f), mark, new Vector3(s.X * 0.15f, s.Y + 0.01f, 0)),
             Box("H bar", new Vector3(s.X * 0.3f, 0.02f, bar), mark, Up(s.Y + 0.01f))],
            []);
    }

    private static PropModel Helicopter(Vector3 s, Color c)
    {
        // The nose points along +X. The tail fin reaches 0.6 of the length behind the origin and
        // the rotor 0.55 ahead, so a size of 11 gives a model 12.65 long.
        var cabin = Box("cabin", new Vector3(s.X * 0.4f, s.Y * 0.55f, s.Z * 0.8f), c, new Vector3(s.X * 0.1f, s.Y * 0.42f, 0));
        var nose = Box("nose glass", new Vector3(s.X * 0.12f, s.Y * 0.35f, s.Z * 0.7f), new Color(0.15f, 0.2f, 0.25f), new Vector3(s.X * 0.33f, s.Y * 0.45f, 0));
        var boom = Box("tail boom", new Vector3(s.X * 0.5f, s.Y * 0.12f, s.Z * 0.15f), Shade(c, 0.85f), new Vector3(-s.X * 0.33f, s.Y * 0.55f, 0));
        var fin = Box("tail fin", new Vector3(s.X * 0.08f, s.Y * 0.35f, 0.1f), Shade(c, 0.85f), new Vector3(-s.X * 0.56f, s.Y * 0.7f, 0));
        var rotor = Box("rotor", new Vector3(s.X, 0.06f, 0.3f), new Color(0.1f, 0.1f, 0.1f), new Vector3(s.X * 0.05f, s.Y * 0.82f, 0));
        var skid = new Vector3(s.X * 0.45f, 0.08f, 0.1f);
        var leftSkid = Box("skid left", skid, new Color(0.2f, 0.2f, 0.2f), new Vector3(s.X * 0.1f, 0.04f, -s.Z * 0.4f));
        var rightSkid = Box("skid right", skid, new Color(0.2f, 0.2f, 0.2f), new Vector3(s.X * 0.1f, 0.04f, s.Z * 0.4f));
        // Three blockers follow the outline, leaving the air under the boom and rotor free. The
        // first includes the skids, so it reaches down to the ground and closes the space below
        // the cabin.
        return new(
            [cabin, nose, boom, fin, rotor, leftSkid, rightSkid],
            [Around(cabin, nose, leftSkid, rightSkid), Around(boom, fin), Around(rotor)]);
    }

    private static PropModel Lamp(Vector3 s, Color c)
    {
        // The arm reaches towards +Z by fixed distances that do not grow with the size; the prop's
        // yaw decides where it points.
        var head = new Vector3(0, s.Y, 0.6f);
        var post = Box("post", s, c, Up(s.Y / 2));
        var arm = Box("arm", new Vector3(0.12f, 0.12f, 0.8f), c, new Vector3(0, s.Y - 0.05f, 0.35f));
        var lampHead = Box("head", new Vector3(0.35f, 0.18f, 0.45f), new Color(1f, 0.92f, 0.7f), head - Up(0.12f), glow: 0.9f);
        // The light hangs 0.19 below the underside of the head, outside the piece: at height 5 the
        // head ends at 4.79 and the light is at 4.6. Arm and head block apart from the post, so
        // the ground beneath stays free.
        return new([post, arm, lampHead], [Around(post), Around(arm, lampHead)], head - Up(0.4f));
    }

    private static PropPart Box(string name, Vector3 size, Color color, Vector3 at, float glow = 0f) =>
        new(name, PrimitiveMeshes.Box(size), color, at, glow);

    private static Vector3 Up(float height) => new(0, height, 0);

    /// <summary>A blocker round some pieces: the box that holds all of them, centre and full size.</summary>
    private static (Vector3 Center, Vector3 Size) Around(params ReadOnlySpan<PropPart> parts)
    {
        // Starts with the limits reversed so that the first piece replaces both. On a tower of 9,
        // platform (7.075 to 7.325) and rail (7.3 to 8.2) give a centre height of 7.6375 and a
        // height of 1.125. At least one piece is needed; with none the size is meaningless.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var (center, size) = part.Bounds;
            low = Vector3.Min(low, center - (size / 2));
            high = Vector3.Max(high, center + (size / 2));
        }

        return ((low + high) / 2, high - low);
    }

    /// <summary>A darker or lighter tone of a colour, still opaque.</summary>
    private static Color Shade(Color color, float factor) =>
        new(MathF.Min(1f, color.R * factor), MathF.Min(1f, color.G * factor), MathF.Min(1f, color.B * factor));
}
