/*
 * Pins down the bone tables of the zombie and humanoid skeletons and the rules SkeletonDefinition
 * enforces. Names, order and parents are read from the definition alone, while the height test
 * builds the bones under an entity in a World and measures the result.
 */
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Tests.Content;

public class SkeletonTests
{
    public static TheoryData<string> Skeletons => ["Humanoid", "Zombie"];

    [Fact]
    public void ZombieBodies_AreSixteenDistinctBonesInBodyOrder()
    {
        var order = ZombieSkeleton.BodyOrder;
        Assert.Equal(16, order.Count);
        Assert.Equal(16, order.Distinct().Count());
        Assert.All(order, bone => Assert.True(ZombieSkeleton.Definition.IndexOf(bone) >= 0, bone));
        // Positions 0 to 2 and 9 to 15 are fixed by name; positions 3 to 8 need only be distinct
        // bones of the skeleton.
        Assert.Equal(["Head", "LeftForearm", "LeftUpperArm"], order.Take(3));
        Assert.Equal(["UpperTorso", "Belly", "Hips", "LeftHand", "LeftElbow", "RightHand", "RightElbow"], order.Skip(9));
    }

    [Fact]
    public void ZombieLimbs_HangInTheOrderALimbTearsOff()
    {
        var skeleton = ZombieSkeleton.Definition;
        foreach (var side in new[] { "Left", "Right" })
        {
            Assert.Equal(side + "UpperArm", skeleton[side + "Elbow"].Parent);
            Assert.Equal(side + "Elbow", skeleton[side + "Forearm"].Parent);
            Assert.Equal(side + "Forearm", skeleton[side + "Hand"].Parent);
            Assert.Equal(side + "Thigh", skeleton[side + "LowerLeg"].Parent);
        }
    }

    [Theory]
    [MemberData(nameof(Skeletons))]
    public void BuiltSkeleton_StandsOnTheGroundAtAPersonsHeight(string name)
    {
        var skeleton = name == "Zombie" ? ZombieSkeleton.Definition : HumanoidSkeleton.Definition;
        using var world = new World();
        var body = world.Scenes.Active.CreateEntity("Body");
        var bones = skeleton.Build(body);

        Assert.Equal(skeleton.Bones.Count, bones.Length);
        // The enumeration includes the body itself, hence the minus one: each bone adds exactly
        // one entity.
        Assert.Equal(bones.Length, body.SelfAndDescendants().Count() - 1);
        var lowest = skeleton.Bones.Min(b => CharacterRig.PieceBottom(body, skeleton, b.Name));
        var head = body.FindDeep("Head")!.Transform;
        // The piece's centre in world height plus half its size: a centre at 1.7 with a piece 0.2
        // tall puts the top at 1.8.
        var top = head.TransformPoint(skeleton["Head"].Piece.Offset).Y + (skeleton["Head"].Piece.Size.Y / 2f);
        Assert.InRange(lowest, -0.03f, 0.03f);
        Assert.InRange(top, 1.65f, 1.95f);
    }

    [Fact]
    public void RepeatedBoneName_IsRefused()
    {
        var piece = new BonePiece(PieceShape.Box, System.Numerics.Vector3.One, System.Numerics.Vector3.Zero);
        Assert.Throws<ArgumentException>(() => new SkeletonDefinition("Bad", [new("A", null, default, piece), new("A", null, default, piece)]));
        // No name repeats here: B is listed before its parent A, so a parent has to come ahead of
        // its children.
        Assert.Throws<ArgumentException>(() => new SkeletonDefinition("Bad", [new("B", "A", default, piece), new("A", null, default, piece)]));
    }
}
