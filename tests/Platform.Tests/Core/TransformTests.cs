/*
 * Checks the transform hierarchy and the angle and smoothing helpers of GameMath. The entities are
 * created directly, with no world or scene, so only the maths and the parent links are involved.
 * Most tests set local or world values on a small hierarchy and compare what is read back with a
 * result worked out by hand. The long random test instead composes the world matrix anew from the
 * local values and uses that as its reference for the cached ones.
 */
using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

public sealed class TransformTests
{
    [Fact]
    public void ChildWorldPlace_FollowsParentPositionRotationAndScale()
    {
        var parent = new Entity("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = GameMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about up takes +Z to +X; scale 2 doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);
        // At rest right is +X, and the same quarter turn takes +X to -Z. The parent's scale must
        // not lengthen these direction vectors.
        AssertClose(-Vector3.UnitZ, child.Transform.Right);

        // The child's world position has already been read, so a stale cached value would still
        // give 12 here.
        parent.Transform.Position = Vector3.Zero;
        AssertClose(new Vector3(2, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// The parent is both moved and rotated, so the local values differ from the world values that
    /// were set. Rotation is set after position and must not disturb it.
    /// </summary>
    [Fact]
    public void SettingWorldValues_OfAChild_SolvesTheLocalOnes()
    {
        var parent = new Entity("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = GameMath.Euler(10, 40, 0);
        var child = parent.CreateChild("child");

        child.Transform.Position = new Vector3(-4, 5, 6);
        child.Transform.Rotation = GameMath.Euler(0, -30, 0);

        AssertClose(new Vector3(-4, 5, 6), child.Transform.Position);
        Assert.True(GameMath.Angle(GameMath.Euler(0, -30, 0), child.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void PointsAndDirections_RoundTripBetweenLocalAndWorld()
    {
        var entity = new Entity("e");
        entity.Transform.LocalPosition = new Vector3(3, -1, 7);
        entity.Transform.LocalRotation = GameMath.Euler(25, 130, -15);
        // Uneven scale makes the round trip through points stricter, and it shows that
        // TransformDirection ignores scale, since the length is unchanged below.
        entity.Transform.LocalScale = new Vector3(1, 3, 0.5f);
        var point = new Vector3(0.3f, 2, -5);

        AssertClose(point, entity.Transform.InverseTransformPoint(entity.Transform.TransformPoint(point)));
        AssertClose(point, entity.Transform.InverseTransformDirection(entity.Transform.TransformDirection(point)));
        Assert.Equal(point.Length(), entity.Transform.TransformDirection(point).Length(), 3);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUp()
    {
        var entity = new Entity("camera");
        entity.Transform.Position = new Vector3(0, 2, -10);
        entity.Transform.LookAt(new Vector3(5, 2, -5));

        // The target is offset by (5, 0, 5) from the camera, which normalizes to the diagonal
        // between +X and +Z. With no height difference the up vector stays exactly vertical.
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), entity.Transform.Forward);
        AssertClose(Vector3.UnitY, entity.Transform.Up);
    }

    [Fact]
    public void Reparenting_KeepsTheWorldPlaceUnlessAskedNotTo()
    {
        var holder = new Entity("hand");
        holder.Transform.LocalPosition = new Vector3(1, 1, 1);
        holder.Transform.LocalRotation = GameMath.Euler(0, 45, 0);
        var gun = new Entity("gun");
        gun.Transform.LocalPosition = new Vector3(5, 0, 0);

        // By default the world place is kept, so the local values are recalculated to cancel the
        // holder's offset and turn.
        gun.SetParent(holder);
        AssertClose(new Vector3(5, 0, 0), gun.Transform.Position);

        gun.SetParent(null);
        gun.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Here the local values are kept instead, so (0, 0, 1) is now read in the holder's space
        // and the gun moves in the world.
        gun.SetParent(holder, worldPositionStays: false);
        AssertClose(holder.Transform.TransformPoint(new Vector3(0, 0, 1)), gun.Transform.Position);
    }

    /// <summary>
    /// Accepting this would close the parent chain into a loop, and every walk up to the root would
    /// never end.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var root = new Entity("root");
        var child = root.CreateChild("child");
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    /// <summary>
    /// Cached world values stay right through any mix of changes, reads and reparenting in a tree: each read is checked
    /// against the world matrix composed afresh from the local values up the chain.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedWorldValues_MatchTheLocalValuesComposedAfresh(int seed)
    {
        // A fixed seed gives the same sequence of steps on a rerun, so a failure can be repeated.
        var random = new Random(seed);
        var entities = new List<Entity> { new("e0") };
        for (var i = 1; i < 14; i++)
        {
            // The parent is picked among the entities that already exist, so the result is a
            // single tree under e0 with random depth.
            entities.Add(entities[random.Next(i)].CreateChild($"e{i}"));
        }

        for (var step = 0; step < 3000; step++)
        {
            var entity = entities[random.Next(entities.Count)];
            // Only one of the six cases reads and compares, so several changes usually pile up
            // between two checks, as they must to expose a missed cache update.
            switch (random.Next(6))
            {
                case 0:
                    entity.Transform.LocalPosition = RandomVector(random);
                    break;
                case 1:
                    entity.Transform.LocalRotation = GameMath.Euler(RandomVector(random) * 90f);
                    break;
                case 2:
                    // One factor from 0.5 to 1.5 for all axes. It is never zero, so world
                    // positions can be solved back to local ones, and being uniform it causes no
                    // shear, which separate position, rotation and scale could not express.
                    entity.Transform.LocalScale = new Vector3(0.5f + (float)random.NextDouble());
                    break;
                case 3:
                    entity.Transform.Position = RandomVector(random);
                    break;
                case 4:
                    var parent = entities[random.Next(entities.Count)];
                    // Skips the entity itself and its descendants, because parenting under those
                    // is refused with an exception.
                    if (!IsBelow(parent, entity))
                    {
                        // One time in four the entity is detached and becomes a root, so the tree
                        // may break into several.
                        entity.SetParent(random.Next(4) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                default:
                    Assert.Same(entity.Parent?.Transform, entity.Transform.Parent);
                    var fresh = Composed(entity);
                    AssertNear(fresh.Translation, entity.Transform.Position);
                    // TransformNormal leaves out the translation, so this compares rotation and
                    // scale, which the position check alone could miss on an entity without an
                    // offset.
                    AssertNear(Vector3.TransformNormal(Vector3.UnitZ, fresh), entity.Transform.TransformVector(Vector3.UnitZ));
                    break;
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 200, 0)]
    [InlineData(0, 0, 75)]
    [InlineData(-20, 135, 10)]
    [InlineData(89, 10, 0)]
    [InlineData(90, 45, 0)]
    [InlineData(-90, 300, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        // At a pitch of 90 or -90 degrees several sets of angles describe the same rotation, so
        // the rotations are compared and not the angles.
        var rotation = GameMath.Euler(x, y, z);
        var again = GameMath.Euler(GameMath.ToEuler(rotation));
        Assert.True(GameMath.Angle(rotation, again) < 0.05f, $"{GameMath.ToEuler(rotation)}");
    }

    /// <summary>
    /// From 10 to 350 the plain difference is 340, and a full turn less gives -20. Exactly half a
    /// turn has no shorter way; 90 to -90 is expected as +180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(90, -90, 180)]
    [InlineData(0, 180, 180)]
    public void DeltaAngle_TakesTheShortWayRound(float from, float to, float expected) =>
        Assert.Equal(expected, GameMath.DeltaAngle(from, to), 3);

    /// <summary>
    /// Runs 120 frames, which is 2 s or ten times the smoothing time of 0.2 s. The velocity is
    /// passed by reference and must be carried from call to call; each value may only rise and must
    /// not exceed the target.
    /// </summary>
    [Fact]
    public void SmoothDamp_ConvergesWithoutOvershoot()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = value;
        for (var i = 0; i < 120; i++)
        {
            value = GameMath.SmoothDamp(value, 1f, ref velocity, 0.2f, 1f / 60f);
            Assert.True(value >= previous && value <= 1f);
            previous = value;
        }

        Assert.Equal(1f, value, 2);
    }

    /// <summary>
    /// Each component lies from -2 up to 2; multiplied by 90 for angles, that covers -180 to 180
    /// degrees.
    /// </summary>
    private static Vector3 RandomVector(Random random) =>
        new((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 4f - 2f);

    /// <summary>
    /// Walks up from the entity itself, so an entity counts as being below itself.
    /// </summary>
    private static bool IsBelow(Entity entity, Entity ancestor)
    {
        for (var up = entity; up is not null; up = up.Parent)
        {
            if (up == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Close relative to the size: deep chains of scaled parents reach far.</summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");

    /// <summary>The world matrix from the local values alone, no cache involved.</summary>
    private static Matrix4x4 Composed(Entity entity)
    {
        var transform = entity.Transform;
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation)
            * Matrix4x4.CreateTranslation(transform.LocalPosition);
        // For the same reason the local matrix stands left of the parent's. The recursion ends at
        // the entity without a parent.
        return entity.Parent is { } parent ? local * Composed(parent) : local;
    }

    /// <summary>
    /// An absolute tolerance is enough here because the values compared are small, unlike in the
    /// deep chains of the random test.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
