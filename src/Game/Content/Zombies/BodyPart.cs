namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// A zombie bone's physics body: its mass in kilograms and its joint's swing cone and twist range in degrees. A body
/// that <paramref name="Rides"/> (a hand, an elbow) has no joint: in a fall it is fixed to the limb above it, whose
/// joint's limits take in its own bend, and its mass goes with that limb.
/// </summary>
public sealed record BodyPart(string Bone, float Mass, float Swing, float TwistMin, float TwistMax, bool Rides = false);
