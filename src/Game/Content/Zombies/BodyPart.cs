namespace Sectorfall.Game.Content.Zombies;

/// <summary>A zombie bone's physics body: its mass in kilograms and its joint's swing cone and twist range in degrees.</summary>
public sealed record BodyPart(string Bone, float Mass, float Swing, float TwistMin, float TwistMax);
