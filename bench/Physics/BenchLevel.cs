/*
 * Builds the same physics scene on each call, because the random generator starts from a fixed
 * seed. Build empties the two static body lists, then lays down the ground, the boxes, the
 * ragdolls and the walking characters in the world's active scene. BuildRagdoll and the character
 * loop put their bodies into those lists, which PhysicsBench reads later to count, sleep or copy
 * them. The lists describe only the level built last, so a benchmark must finish with one world
 * before it builds the next.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Physics;

/// <summary>
/// The measured level: a ground mesh of 100 × 100 m, 300 static boxes, 30 ragdolls of 16 capsule bodies and
/// 15 limited joints each, dropped from 1 m, and 4 walking character capsules with sensing spheres, and a trigger
/// zone on each one's path.
/// </summary>
internal static class BenchLevel
{
    /// <summary>
    /// Build sets them six to a row with rows 3 m apart, so 36 would still fit: the sixth row lies
    /// at Z = 9. A seventh row would start at Z = 12, where boxes may stand.
    /// </summary>
    public const int Ragdolls = 30;
    public const int Boxes = 300;
    public const int Characters = 4;

    // Bone, parent, centre (metres, standing at the origin), capsule axis (0 X, 1 Y).
    private static readonly (string Name, int Parent, Vector3 Centre, int Axis)[] Skeleton =
    [
        ("Pelvis", -1, new(0f, 1.0f, 0f), 0),
        ("Spine", 0, new(0f, 1.25f, 0f), 1),
        ("Chest", 1, new(0f, 1.5f, 0f), 0),
        ("Head", 2, new(0f, 1.8f, 0f), 1),
        ("LeftUpperArm", 2, new(-0.3f, 1.55f, 0f), 0),
        ("LeftForearm", 4, new(-0.6f, 1.55f, 0f), 0),
        ("LeftHand", 5, new(-0.85f, 1.55f, 0f), 0),
        ("RightUpperArm", 2, new(0.3f, 1.55f, 0f), 0),
        ("RightForearm", 7, new(0.6f, 1.55f, 0f), 0),
        ("RightHand", 8, new(0.85f, 1.55f, 0f), 0),
        ("LeftThigh", 0, new(-0.12f, 0.7f, 0f), 1),
        ("LeftShin", 10, new(-0.12f, 0.35f, 0f), 1),
        ("LeftFoot", 11, new(-0.12f, 0.05f, 0.08f), 1),
        ("RightThigh", 0, new(0.12f, 0.7f, 0f), 1),
        ("RightShin", 13, new(0.12f, 0.35f, 0f), 1),
        ("RightFoot", 14, new(0.12f, 0.05f, 0.08f), 1),
    ];

    /// <summary>
    /// Filled ragdoll after ragdoll in the order of Skeleton, so bone b of ragdoll i is at i × 16 +
    /// b, 480 bodies in all.
    /// </summary>
    public static List<Body> RagdollBodies { get; } = [];

    public static List<Body> CharacterBodies { get; } = [];

    public static void Build(World world)
    {
        RagdollBodies.Clear();
        CharacterBodies.Clear();
        var scene = world.Scenes.Active;
        var random = new GameRandom(7);
        BuildGround(scene);
        for (var i = 0; i < Boxes; i++)
        {
            // Outside the ragdolls' strip, so they fall on the ground.
            Vector3 position;
            // Draws again only while both coordinates lie inside the 12 m square: (5, 1, 20) is
            // kept, (5, 1, −8) is not. A retry uses up two random numbers, so changing the limits
            // shifts what the later boxes get too.
            do
            {
                position = new Vector3(random.Range(-45f, 45f), 1f, random.Range(-45f, 45f));
            }
            while (MathF.Abs(position.X) < 12f && MathF.Abs(position.Z) < 12f);

            var box = scene.CreateEntity($"Box{i}");
            box.Transform.Position = position;
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 6f));
            // The height is fixed at 2 m to match the centre at Y = 1, so the box stands on the
            // ground. It gets a collider but no Body, which keeps it static.
            box.AddComponent<BoxCollider>().Size = new Vector3(random.Range(0.5f, 3f), 2f, random.Range(0.5f, 3f));
        }

        for (var i = 0; i < Ragdolls; i++)
        {
            // A 6 × 5 grid in a clear strip at the level's centre, 3 m apart.
            BuildRagdoll(scene, new Vector3(((i % 6) * 3f) - 7.5f, 1f, ((i / 6) * 3f) - 6f), i);
        }

        for (var i = 0; i < Characters; i++)
        {
            var character = scene.CreateEntity($"Character{i}");
            character.Transform.Position = new Vector3(-20f + (i * 2f), 0f, 20f);
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            // Half the height, which raises the capsule so that the entity's position is at its
            // foot and not at its middle.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var body = character.AddComponent<Body>();
            body.Mass = 80f;
            body.FreezeRotation = true;
            // Radians, so the four set off in different directions. BenchWalker adds 0.01 a step
            // at 2 m/s; with steps of 0.02 s that is half a radian a second, a circle of 4 m
            // radius.
            character.AddComponent<BenchWalker>().Heading = i;
            CharacterBodies.Add(body);

            // A sensing sphere on the character and a zone on its path keep the trigger reports busy.
            var radar = scene.CreateEntity("Radar", character);
            var sphere = radar.AddComponent<SphereCollider>();
            sphere.Radius = 3f;
            sphere.IsTrigger = true;
            var zone = scene.CreateEntity($"Zone{i}");
            zone.Transform.Position = new Vector3(-20f + (i * 2f), 1f, 22f);
            var zoneBox = zone.AddComponent<BoxCollider>();
            zoneBox.Size = new Vector3(2f, 2f, 2f);
            zoneBox.IsTrigger = true;
            zone.AddComponent<BenchTriggerCounter>();
        }
    }

    private static void BuildGround(Scene scene)
    {
        const int cells = 20;
        const float size = 100f;
        // One more vertex than cells on each side: 21 × 21 = 441 vertices for 400 cells of 5 m and
        // 800 triangles.
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices[(z * (cells + 1)) + x] = new Vector3((x * size / cells) - (size / 2f), 0f, (z * size / cells) - (size / 2f));
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // The cell's corners: a and b on the near row, c and d one row further in Z. The
                // first cell has a = 0, b = 1, c = 21, d = 22.
                var a = (z * (cells + 1)) + x;
                var b = a + 1;
                var c = a + cells + 1;
                var d = c + 1;

                // Counter-clockwise seen from above, so the top side collides.
                indices.AddRange([a, c, d, a, d, b]);
            }
        }

        scene.CreateEntity("Ground").AddComponent<MeshCollider>().SetMesh(vertices, [.. indices]);
    }

    private static void BuildRagdoll(Scene scene, Vector3 at, int index)
    {
        var bones = new Entity[Skeleton.Length];
        var root = scene.CreateEntity($"Zombie{index}");
        root.Transform.Position = at;
        // A parent must come before its children in Skeleton, since its entity is read from bones
        // here.
        for (var b = 0; b < Skeleton.Length; b++)
        {
            var (name, parent, centre, axis) = Skeleton[b];
            var bone = scene.CreateEntity(name, parent < 0 ? root : bones[parent]);
            bone.Transform.Position = at + centre;
            bone.Layer = LayerTable.Water;
            var capsule = bone.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.07f;
            capsule.Height = 0.26f;
            capsule.Direction = axis;
            var body = bone.AddComponent<Body>();
            body.Mass = 4f;
            RagdollBodies.Add(body);
            bones[b] = bone;
            // The pelvis hangs on the root entity, which has no body, so it gets no joint; that
            // leaves 15 joints for 16 bones.
            if (parent < 0)
            {
                continue;
            }

            var parentCentre = Skeleton[parent].Centre;
            var joint = bone.AddComponent<Joint>();
            joint.ConnectedBody = bones[parent].GetComponent<Body>();
            // The joint sits halfway between the two centres, given relative to this bone. For
            // LeftHand the midpoint is X = −0.725 and the centre −0.85, so the anchor is (0.125,
            // 0, 0).
            joint.Anchor = ((centre + parentCentre) / 2f) - centre;
            // Points from the parent to this bone. Two bones with the same centre would give a
            // zero vector, which can't be normalized.
            joint.Axis = Vector3.Normalize(centre - parentCentre);
            joint.SwingLimit = 40f;
            joint.TwistMinimum = -20f;
            joint.TwistMaximum = 20f;
        }
    }
}
