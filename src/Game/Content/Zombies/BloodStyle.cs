using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// How one blood effect looks: particles thrown at once and per second for <see cref="Duration"/> seconds, their
/// speed (m/s), diameter (m), life (s) and cone half-angle (degrees), and how long the effect lives in all (0: until its
/// creator removes it).
/// </summary>
public sealed record BloodStyle(
    string Name, int Burst, float Rate, float Duration, FloatRange Speed, FloatRange Size, FloatRange Life, float Cone, float Lifetime);
