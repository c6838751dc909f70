using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// The blood the sprays leave on the ground: flat dark splashes (nine-sided discs) that stay for the level. There are at most
/// <see cref="MostStains"/>; past that the oldest stain is moved to the new place, so blood never grows the scene. The
/// stains are marks of one decal set, not entities, so a new one costs the frame only its own vertices.
/// One per running level, made when the first stain falls.
/// </summary>
public sealed class BloodDecals(DecalSet stains) : Component
{
    /// <summary>Stains a level keeps.</summary>
    public const int MostStains = 96;

    /// <summary>Metres below a spray the ground is looked for.</summary>
    public const float Reach = 3f;

    /// <summary>Metres above the ground a stain lies, clear of it.</summary>
    private const float Lift = 0.012f;

    private static readonly ClassValue<BloodDecals?> Current = new(null);
    private static readonly Mesh Stain = StainMesh();
    private static readonly Color Blood = new(0.3f, 0.02f, 0.02f);

    /// <summary>The stains lying now, by place; the set's oldest is reused first.</summary>
    public DecalSet Stains => stains;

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
            var entity = scene.CreateEntity(nameof(BloodDecals));
            decals = entity.AddComponent(new BloodDecals(entity.AddComponent(new DecalSet(Stain, MostStains))));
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

    /// <summary>A nine-sided disc a metre across (a stain of size 1), facing up: only a stain's top is ever seen, so it has no sides or underside.</summary>
    private static Mesh StainMesh()
    {
        var builder = new MeshBuilder();
        builder.AddDisc(new Vector3(0f, 0.002f, 0f), 0.5f, 9, facingUp: true);
        return builder.Build("Blood stain");
    }

    private void Place(Vector3 at, Vector3 normal, float size)
    {
        var turn = World.Random.Range(0f, 360f);
        var flat = GameMath.FromToRotation(Vector3.UnitY, normal) * GameMath.Euler(0f, turn, 0f);
        var scale = new Vector3(size * World.Random.Range(0.7f, 1.3f), 1f, size * World.Random.Range(0.7f, 1.3f));
        stains.Lay(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(flat) * Matrix4x4.CreateTranslation(at), Blood);
    }
}
