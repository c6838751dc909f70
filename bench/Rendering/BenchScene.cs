/*
 * Fills the world's active scene once, in the constructor, with fog, a camera, a sun, a ground,
 * crates and characters made of boxes. Meshes go in through Add, and the transforms of the
 * characters are kept in two lists. Animate then works on those lists alone and sets each rotation
 * from the given time, not from the previous pose, so the same time gives the same picture however
 * many frames came before.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Rendering;

/// <summary>
/// A level-sized scene: a ground, 300 crates and a crowd of articulated characters of 22 box pieces each, whose
/// limbs swing every frame so their transforms change as animated ones would.
/// </summary>
internal sealed class BenchScene
{
    /// <summary>Piece, parent piece (−1 for the root), offset from the parent, box size; 22 in all.</summary>
    private static readonly (string Name, int Parent, Vector3 Offset, Vector3 Size)[] Skeleton =
    [
        ("hips", -1, new(0f, 1.0f, 0f), new(0.34f, 0.18f, 0.2f)),
        ("spine", 0, new(0f, 0.17f, 0f), new(0.3f, 0.18f, 0.18f)),
        ("chest", 1, new(0f, 0.2f, 0f), new(0.4f, 0.24f, 0.22f)),
        ("neck", 2, new(0f, 0.18f, 0f), new(0.09f, 0.1f, 0.09f)),
        ("head", 3, new(0f, 0.14f, 0.02f), new(0.2f, 0.24f, 0.22f)),
        ("shoulder.L", 2, new(-0.22f, 0.08f, 0f), new(0.12f, 0.1f, 0.12f)),
        ("upperarm.L", 5, new(-0.06f, -0.16f, 0f), new(0.1f, 0.28f, 0.1f)),
        ("forearm.L", 6, new(0f, -0.27f, 0f), new(0.08f, 0.26f, 0.08f)),
        ("hand.L", 7, new(0f, -0.17f, 0f), new(0.07f, 0.1f, 0.05f)),
        ("shoulder.R", 2, new(0.22f, 0.08f, 0f), new(0.12f, 0.1f, 0.12f)),
        ("upperarm.R", 9, new(0.06f, -0.16f, 0f), new(0.1f, 0.28f, 0.1f)),
        ("forearm.R", 10, new(0f, -0.27f, 0f), new(0.08f, 0.26f, 0.08f)),
        ("hand.R", 11, new(0f, -0.17f, 0f), new(0.07f, 0.1f, 0.05f)),
        ("thigh.L", 0, new(-0.1f, -0.25f, 0f), new(0.13f, 0.4f, 0.13f)),
        ("shin.L", 13, new(0f, -0.4f, 0f), new(0.1f, 0.38f, 0.1f)),
        ("foot.L", 14, new(0f, -0.22f, 0.05f), new(0.1f, 0.07f, 0.2f)),
        ("toe.L", 15, new(0f, -0.01f, 0.13f), new(0.09f, 0.05f, 0.07f)),
        ("thigh.R", 0, new(0.1f, -0.25f, 0f), new(0.13f, 0.4f, 0.13f)),
        ("shin.R", 17, new(0f, -0.4f, 0f), new(0.1f, 0.38f, 0.1f)),
        ("foot.R", 18, new(0f, -0.22f, 0.05f), new(0.1f, 0.07f, 0.2f)),
        ("toe.R", 19, new(0f, -0.01f, 0.13f), new(0.09f, 0.05f, 0.07f)),
        ("gun", 12, new(0f, -0.08f, 0.2f), new(0.05f, 0.1f, 0.45f)),
    ];

    /// <summary>
    /// Character after character in the order of Skeleton, so piece p of character c is at c × 22 +
    /// p. Animate uses that index as the phase of the swing.
    /// </summary>
    private readonly List<Transform> limbs = [];
    private readonly List<Transform> roots = [];

    public BenchScene(World world, int characters, bool shadows)
    {
        var scene = world.Scenes.Active;
        var lighting = SceneLighting.For(scene);
        lighting.FogEnabled = true;
        lighting.FogStart = 40f;
        lighting.FogEnd = 110f;

        var cameraEntity = scene.CreateEntity("camera");
        cameraEntity.Tag = Camera.MainTag;
        cameraEntity.Transform.Position = new Vector3(0f, 9f, -22f);
        cameraEntity.Transform.LookAt(new Vector3(0f, 0f, 8f));
        // The same colour as the fog, so distant things fade into the background instead of
        // standing out against it.
        cameraEntity.AddComponent<Camera>().BackgroundColor = lighting.FogColor;

        var sun = scene.CreateEntity("sun");
        sun.Transform.Rotation = GameMath.Euler(45f, 50f, 0f);
        // The only thing the shadows argument changes; the rest of the scene is the same with and
        // without them.
        sun.AddComponent<Light>().Shadows = shadows;

        // The ground only receives shadows.
        Add(scene, null, PrimitiveMeshes.Plane(240f), Vector3.Zero, new Material(new Color(0.4f, 0.43f, 0.35f))).ShadowMode = ShadowMode.Off;
        // The seed is fixed, so runs draw the same crates. It only happens to equal the number of
        // crates.
        var random = new GameRandom(300);
        var crate = new Material(new Color(0.6f, 0.46f, 0.3f));
        for (var i = 0; i < 300; i++)
        {
            var size = new Vector3(random.Range(0.6f, 3f), random.Range(0.6f, 3f), random.Range(0.6f, 3f));
            // Half the height above the ground, because the box is centred on its position.
            var position = new Vector3(random.Range(-60f, 60f), size.Y * 0.5f, random.Range(-30f, 90f));
            // Rounding to tenths leaves 25 possible lengths per side, from 0.6 to 3.0, so 1.27
            // becomes 1.3.
            Add(scene, null, PrimitiveMeshes.Box(new Vector3(MathF.Round(size.X, 1), MathF.Round(size.Y, 1), MathF.Round(size.Z, 1))), position, crate);
        }

        var skin = new Material(new Color(0.45f, 0.55f, 0.42f));
        for (var c = 0; c < characters; c++)
        {
            var root = scene.CreateEntity($"character {c}");
            // Rows of ten, 1.6 m apart and centred on X = 0, with 2.2 m between rows. The division
            // c / 10 is a whole-number one and gives the row: character 13 is fourth in the second
            // row, at X = −2.4, Z = 4.2.
            root.Transform.Position = new Vector3(((c % 10) - 4.5f) * 1.6f, 0f, (c / 10 * 2.2f) + 2f);
            roots.Add(root.Transform);
            var pieces = new Entity[Skeleton.Length];
            // Parents must stand before their children in Skeleton, because pieces[parent] is read
            // while the array is being filled.
            for (var p = 0; p < Skeleton.Length; p++)
            {
                var (name, parent, offset, size) = Skeleton[p];
                // Offsets are relative to the parent and add up along the chain: the head is at
                // 1.0 + 0.17 + 0.2 + 0.18 + 0.14 = 1.69 m. Add names the entity after its mesh, so
                // the piece's own name is set afterwards.
                var piece = Add(scene, parent < 0 ? root : pieces[parent], PrimitiveMeshes.Box(size), offset, skin).Entity;
                piece.Name = name;
                pieces[p] = piece;
                limbs.Add(piece.Transform);
            }
        }
    }

    public int Characters => roots.Count;

    /// <summary>Swings every limb and turns every character, as an animation would.</summary>
    public void Animate(float time)
    {
        for (var i = 0; i < limbs.Count; i++)
        {
            // Swings 0.3 radians, about 17 degrees, to each side in about 1.6 s. Adding i puts
            // neighbouring pieces out of step, and a child also turns with its parents, so the
            // hands move further than the shoulders.
            limbs[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin((time * 4f) + i) * 0.3f);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            // Half a radian a second, a full turn in about 12.6 s; adding i makes the characters
            // face different ways.
            roots[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (time * 0.5f) + i);
        }
    }

    /// <summary>
    /// The position is relative to the parent, or to the world when the parent is null. The
    /// renderer is returned so that callers can change its shadow mode or get at its entity.
    /// </summary>
    private static MeshRenderer Add(Scene scene, Entity? parent, Mesh mesh, Vector3 position, Material material)
    {
        var entity = scene.CreateEntity(mesh.Name, parent);
        entity.Transform.LocalPosition = position;
        var renderer = entity.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
