using System.Numerics;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Determinism;

/// <summary>
/// The same seed and the same input give the same game: a hidden static, a wall clock or an unseeded random draw
/// anywhere in a level's frame shows up as two runs drifting apart.
/// </summary>
public sealed class SeededRunTests
{
    [Fact]
    public void TwoRunsWithTheSameSeedAndInput_EndInTheSameState()
    {
        Assert.Equal(Play(), Play());
    }

    /// <summary>Plays a level with a scripted walk and turn, then rounds every entity's place into one text.</summary>
    private static string Play()
    {
        using var rig = new PlayerRig("map_survive", 0);
        var start = rig.Position;
        rig.Device.Press(Key.W);
        rig.Frames(60);
        rig.Device.MovePointerBy(new Vector2(150f, 20f));
        rig.Device.Press(Key.D);
        rig.Frames(90);
        rig.Device.Release(Key.W);
        rig.Frames(30);
        Assert.True(Vector3.Distance(start, rig.Position) > 1f, "the scripted walk did not move the character");

        return string.Join(';', rig.World.Scenes.Active.AllEntities()
            .Select(e => $"{e.Path}@{Round(e.Transform.Position)}"));
    }

    private static string Round(Vector3 v) => FormattableString.Invariant($"{v.X:F3},{v.Y:F3},{v.Z:F3}");
}
