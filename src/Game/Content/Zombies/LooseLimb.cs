using System.Numerics;
using Sectorfall.Game.Content.Skeletons;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// One loose copy of a limb end, hidden on its bone until the limb is torn off: its entity's name, its collider box
/// (metres, before the kind's limb girth) and centre, its mass, its pieces, and the bone whose body it hangs from on a
/// joint (none: it falls off).
/// </summary>
public sealed record LooseLimb(string Bone, string Name, Vector3 Size, Vector3 Centre, float Mass, LoosePiece[] Pieces, string? TiedTo)
{
    /// <summary>Per side, left then right: the forearm with its hand, the hand alone, the lower leg with its foot.</summary>
    public static IReadOnlyList<LooseLimb[]> BySide { get; } = [Side("Left"), Side("Right")];

    private static LooseLimb[] Side(string side) =>
    [
        new(side + "Elbow", side + "Elbow_Phys", new(0.09f, 0.45f, 0.1f), new(0f, -0.22f, 0f), 1.8f,
            PiecesOf(side + "Elbow_Phys", (PieceShape.Capsule, new(0.08f, 0.25f, 0.08f), new(0f, -0.14f, 0f), SkinColour.Skin), (PieceShape.Box, new(0.08f, 0.17f, 0.1f), new(0f, -0.35f, 0.01f), SkinColour.Skin)),
            side + "UpperArm"),
        new(side + "Hand", side + "Palm_Phys", new(0.08f, 0.17f, 0.1f), new(0f, -0.08f, 0.01f), 0.5f,
            PiecesOf(side + "Palm_Phys", (PieceShape.Box, new(0.08f, 0.17f, 0.1f), new(0f, -0.08f, 0.01f), SkinColour.Skin)),
            side + "Forearm"),
        new(side + "LowerLeg", side + "DownLeg_Phys", new(0.12f, 0.5f, 0.14f), new(0f, -0.24f, 0.02f), 4.5f,
            PiecesOf(side + "DownLeg_Phys", (PieceShape.Capsule, new(0.12f, 0.42f, 0.12f), new(0f, -0.2f, 0f), SkinColour.Trousers), (PieceShape.Box, new(0.11f, 0.08f, 0.26f), new(0f, -0.45f, 0.06f), SkinColour.Shoes)),
            null),
    ];

    private static LoosePiece[] PiecesOf(string copy, params (PieceShape Shape, Vector3 Size, Vector3 At, SkinColour Colour)[] pieces) =>
        [.. pieces.Select((piece, i) => new LoosePiece($"{copy} piece {i}", piece.Shape, piece.Size, piece.At, piece.Colour))];
}
