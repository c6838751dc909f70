namespace Sectorfall.Game.Content.Clips;

/// <summary>
/// The bones of one side a gait moves. <paramref name="Elbow"/> is the bone whose turn bends the forearm (the
/// forearm itself on a humanoid, the elbow joint on a zombie).
/// </summary>
public sealed record GaitLimbs(string UpperArm, string Elbow, string Hand, string Thigh, string Knee, string Foot);
