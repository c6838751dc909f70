/*
 * Checks that a walking character can be made from an ordinary dynamic body: an upright capsule
 * that cannot tip over, driven by WalkAtVelocity. Each test places one through Character, sets its
 * Horizontal velocity, runs the world and looks at where the feet end up. Gravity and contacts
 * with walls, ledges and slopes do the rest.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class CharacterTests
{
    private const float Radius = 0.4f;
    private const float Height = 1.8f;

    /// <summary>
    /// The capsule's centre is raised by half its height, so the entity's position is at the feet
    /// and can be compared directly with floor heights. The walker is returned for steering.
    /// </summary>
    private static WalkAtVelocity Character(PhysicsScene scene, Vector3 feet)
    {
        var entity = scene.Entity("Player", feet);
        var capsule = entity.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height / 2f, 0f);
        var body = entity.AddComponent<Body>();
        body.Mass = 80f;
        body.FreezeRotation = true;
        return entity.AddComponent<WalkAtVelocity>();
    }

    [Fact]
    public void ACharacterWalkingIntoAWallSlidesAlongItAndStaysUpright()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.StaticBox("Wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 30f));
        var walker = Character(scene, Vector3.Zero);
        walker.Horizontal = new Vector3(2f, 0f, 2f);

        scene.World.RunFor(3f);

        var position = walker.Transform.Position;
        // The wall's near face is at 2.5 − 0.5 = 2, so a capsule of radius 0.4 stops at x 1.6.
        Assert.InRange(position.X, 2f - Radius - 0.1f, 2f - Radius + 0.02f);
        // Wall friction slows the slide but does not stop it (6 m without the wall).
        Assert.True(position.Z > 3f, $"slid along the wall to z {position.Z}");
        Assert.Equal(0f, position.Y, 0.05f);
        Assert.True(GameMath.Angle(walker.Transform.Rotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void ACharacterWalkingOffALedgeFalls()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox("Ledge", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var walker = Character(scene, new Vector3(0f, 1f, 0f));
        scene.World.RunFor(0.5f);
        Assert.Equal(1f, walker.Transform.Position.Y, 0.05f);

        walker.Horizontal = new Vector3(3f, 0f, 0f);
        // The edge is 2 m away and reached after about 0.7 s, which leaves over a second to fall.
        // No ground lies below.
        scene.World.RunFor(2f);

        Assert.True(walker.Transform.Position.X > 4f);
        Assert.True(walker.Transform.Position.Y < -2f, $"fell to {walker.Transform.Position.Y}");
    }

    [Fact]
    public void ACharacterStandsOnASlopeAndWalksUpIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var ramp = scene.Entity("Ramp", new Vector3(6f, 0f, 0f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * GameMath.Deg2Rad);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 6f);
        var walker = Character(scene, new Vector3(6f, 2.5f, 0f));
        // Lets the character drop onto the ramp first, so that the distance measured next is
        // sliding only.
        scene.World.RunFor(1f);
        var standing = walker.Transform.Position;

        scene.World.RunFor(2f);
        Assert.True(Vector3.Distance(standing, walker.Transform.Position) < 0.1f, $"slid from {standing} to {walker.Transform.Position}");

        walker.Horizontal = new Vector3(1.5f, 0f, 0f);
        scene.World.RunFor(1f);
        // Walking 1.5 m along X at 20° would climb about 0.55 m.
        Assert.True(walker.Transform.Position.Y > standing.Y + 0.3f, "walked up the slope");
    }
}
