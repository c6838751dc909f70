using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The blood the sprays leave on the ground: flat dark splashes (nine-sided discs) that stay for the level. There are at most
/// <see cref="MostStains"/>; past that the oldest stain is moved to the new place, so blood never grows the scene.
/// One per running level, made when the first stain falls.
/// </summary>
public sealed class BloodDecals : Component
{
    /// <summary>Stains a level keeps.</summary>
    public const int MostStains = 96;

    /// <summary>Metres below a spray the ground is looked for.</summary>
    public const float Reach = 3f;

    /// <summary>Metres above the ground a stain lies, clear of it.</summary>
    private const float Lift = 0.012f;

    private static readonly ClassValue<BloodDecals?> Current = new(null);
    private static readonly Mesh Stain = PrimitiveMeshes.Cylinder(0.5f, 0.004f, 9);
    private static readonly Material Blood = new(new Color(0.3f, 0.02f, 0.02f)) { Name = "Blood stain" };

    private readonly List<Entity> stains = [];
    private int oldest;

    /// <summary>The stains lying now, oldest reused first.</summary>
    public IReadOnlyList<Entity> Stains => stains;

    /// <summary>Leaves a stain of about <paramref name="size"/> metres on the level's ground under a point, if there is ground within reach.</summary>
    public static void Leave(Scene scene, Vector3 above, float size)
    {
        var world = scene.World;
        if (!world.TryGet<PhysicsWorld>(out var physics)
            || !physics.Raycast(above, -Vector3.UnitY, out var ground, Reach, 1 << LayerTable.Default))
        {
            return;
        }

        ref var decals = ref Current.In(world);
        if (decals is null || decals.IsDestroyed || decals.Entity.Scene != scene)
        {
            decals = scene.CreateEntity(nameof(BloodDecals)).AddComponent(new BloodDecals());
        }

        decals.Place(ground.Point + (ground.Normal * Lift), ground.Normal, size);
    }

    /// <summary>Gone with its level: the next level's first stain makes its own, and this one's stains are let go.</summary>
    protected override void OnDestroyed()
    {
        ref var decals = ref Current.In(World);
        if (decals == this)
        {
            decals = null;
        }
    }

    private void Place(Vector3 at, Vector3 normal, float size)
    {
        Entity stain;
        if (stains.Count < MostStains)
        {
            stain = Entity.CreateChild("Stain");
            stain.AddComponent(new MeshRenderer { Mesh = Stain, SharedMaterial = Blood, ShadowMode = ShadowMode.Off });
            stains.Add(stain);
        }
        else
        {
            stain = stains[oldest];
            oldest = (oldest + 1) % MostStains;
        }

        var turn = World.Random.Range(0f, 360f);
        var flat = GameMath.FromToRotation(Vector3.UnitY, normal) * GameMath.Euler(0f, turn, 0f);
        stain.Transform.SetPositionAndRotation(at, flat);
        stain.Transform.LocalScale = new Vector3(size * World.Random.Range(0.7f, 1.3f), 1f, size * World.Random.Range(0.7f, 1.3f));
    }
}
