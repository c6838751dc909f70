using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// How a bullet's strike (or a muzzle flash) looks: a burst of <paramref name="Count"/> particles out of the surface
/// (speed in m/s, size in metres, lifetime in seconds), coloured from <paramref name="From"/> to
/// <paramref name="To"/>, pulled down by <paramref name="Gravity"/> (a fraction of g), glowing when
/// <paramref name="Additive"/> (sparks) and blended otherwise (dust, chips, splinters).
/// </summary>
public sealed record ImpactLook(int Count, FloatRange Speed, FloatRange Size, FloatRange Lifetime,
    Color From, Color To, float Gravity, float Cone, bool Additive = false);
