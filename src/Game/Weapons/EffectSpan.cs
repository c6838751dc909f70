using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Weapons;

/// <summary>
/// How long a spawned effect can still show something. An effect made only of particle systems that play once from
/// their start is spent when the last cycle has ended and the longest-lived particle emitted in it has died; anything
/// else in it (a looping system, a mesh, a sound) may show for as long as it is left, so it keeps the time it was
/// given. Removing a spent effect at once spares the frames that would carry it, showing nothing, for seconds.
/// </summary>
public static class EffectSpan
{
    /// <summary>
    /// Seconds of leeway past the computed end: a system spawned late in a frame may start on the next one, and it
    /// moves in whole frames, so a long frame or two may pass before its clock begins.
    /// </summary>
    public const float Leeway = 0.25f;

    /// <summary>Seconds after which <paramref name="effect"/>, just spawned, shows nothing more; at most <paramref name="given"/>.</summary>
    public static float Seconds(Entity effect, float given)
    {
        var spent = 0f;
        return SpentAfter(effect, ref spent) ? MathF.Min(spent + Leeway, given) : given;
    }

    /// <summary>False if anything in the tree may outlast its particles; else raises <paramref name="spent"/> to its systems' ends.</summary>
    /// <remarks>Walked by index: an effect is spawned at nearly every shot, and a walk by enumerator allocates.</remarks>
    private static bool SpentAfter(Entity entity, ref float spent)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem { Looping: false, PlayOnStart: true } particles)
            {
                return false;
            }

            spent = MathF.Max(spent, particles.Duration + particles.StartLifetime.Max);
        }

        for (var i = 0; i < entity.ChildCount; i++)
        {
            if (!SpentAfter(entity.GetChild(i), ref spent))
            {
                return false;
            }
        }

        return true;
    }
}
