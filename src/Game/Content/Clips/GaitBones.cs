namespace Sectorfall.Game.Content.Clips;

/// <summary>The bones of a skeleton a gait moves, by role, so one gait generator serves every skeleton.</summary>
public sealed record GaitBones(string Hips, string Spine, string Chest, string Head, GaitLimbs Left, GaitLimbs Right);
