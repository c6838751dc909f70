/*
 * Hands StreamedPoseCorrection poses it cannot use, then checks that Measure refuses them and that
 * a later Apply leaves the copy's transform as it was.
 */
using System.Numerics;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class StreamedPoseCorrectionTests : IDisposable
{
    private readonly GameWorld game = new();

    public static TheoryData<string> Unusable => ["position not a number", "position infinite", "rotation not a number", "rotation of no length"];

    public void Dispose() => game.Dispose();

    // A room master may stream anything its zombies' views carry; a copy must not take a pose that would poison its
    // navigation and its limbs' colliders.
    [Theory]
    [MemberData(nameof(Unusable))]
    public void AnUnusablePose_IsRefused_AndTheCopyStaysWhereItIs(string pose)
    {
        var copy = game.World.Scenes.Active.CreateEntity("ZombieBody").Transform;
        var at = new Vector3(3f, 0f, 4f);
        copy.Position = at;
        var correction = new StreamedPoseCorrection();
        // Only one half of the pose is bad in each case, so a refusal can be put down to that
        // half. The last arm gives a quaternion of four zeros, which has no length to normalise
        // by.
        var (position, rotation) = pose switch
        {
            "position not a number" => (new Vector3(float.NaN, 0f, 0f), Quaternion.Identity),
            "position infinite" => (new Vector3(0f, 0f, float.PositiveInfinity), Quaternion.Identity),
            "rotation not a number" => (at, new Quaternion(0f, float.NaN, 0f, 1f)),
            _ => (at, default(Quaternion)),
        };

        Assert.False(correction.Measure(copy, position, rotation));
        // Apply runs even after the refusal: had Measure kept part of the pose, this step could
        // move the copy.
        correction.Apply(copy, 1f / 60);

        Assert.Equal(at, copy.Position);
        Assert.Equal(Quaternion.Identity, copy.Rotation);
    }
}
