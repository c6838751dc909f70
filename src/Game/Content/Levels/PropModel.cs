using System.Numerics;

namespace Sectorfall.Game.Content.Levels;

/// <summary>
/// What a scenery recipe makes: coloured pieces, the boxes that block movement and shots (centre and full size in the
/// prop's space), and where a lamp's light hangs, if it has one.
/// </summary>
public sealed record PropModel(IReadOnlyList<PropPart> Parts, IReadOnlyList<(Vector3 Center, Vector3 Size)> Blockers, Vector3? LampAt = null);
