using Sectorfall.Platform.Animation;

namespace Sectorfall.Game.Content.Clips;

/// <summary>The movement clips of one zombie variant.</summary>
public sealed record ZombieClipSet(AnimationClip Idle, AnimationClip Walk, AnimationClip Sprint);
