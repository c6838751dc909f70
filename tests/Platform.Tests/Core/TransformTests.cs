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
        AssertClose(-Vector3.UnitZ, child.Transform.Right);

        parent.Transform.Position = Vector3.Zero;
        AssertClose(new Vector3(2, 0, 0), child.Transform.Position);
    }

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

        gun.SetParent(holder);
        AssertClose(new Vector3(5, 0, 0), gun.Transform.Position);

        gun.SetParent(null);
        gun.Transform.LocalPosition = new Vector3(0, 0, 1);
        gun.SetParent(holder, worldPositionStays: false);
        AssertClose(holder.Transform.TransformPoint(new Vector3(0, 0, 1)), gun.Transform.Position);
    }

    [Fact]
    public void ParentingUnderOwnDescendant_IsRefused()
    {
        var root = new Entity("root");
        var child = root.CreateChild("child");
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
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
        var rotation = GameMath.Euler(x, y, z);
        var again = GameMath.Euler(GameMath.ToEuler(rotation));
        Assert.True(GameMath.Angle(rotation, again) < 0.05f, $"{GameMath.ToEuler(rotation)}");
    }

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(90, -90, 180)]
    [InlineData(0, 180, 180)]
    public void DeltaAngle_TakesTheShortWayRound(float from, float to, float expected) =>
        Assert.Equal(expected, GameMath.DeltaAngle(from, to), 3);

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

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
