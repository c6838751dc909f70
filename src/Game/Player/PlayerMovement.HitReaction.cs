using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>
/// The hit half of the character controller: a zombie's strike takes the body over for a moment (it stands and
/// reels), then turns it to the striker and, while alive, kicks back.
/// </summary>
public sealed partial class PlayerMovement
{
    /// <summary>Seconds the hit reaction holds the body.</summary>
    public const float HitReactionSeconds = 0.5f;

    /// <summary>Starts the hit reaction to a strike from <paramref name="source"/> while the character has <paramref name="health"/> left.</summary>
    public void toGetHit(Entity source, float health) => StartRoutine(HitRoutine(source, health));

    private IEnumerator<Wait> HitRoutine(Entity source, float health)
    {
        isBusy = true;
        inputMagnitude = 0f;
        anim?.SetBool(PlayerParameters.IsGrenade, false);
        anim?.SetBool(PlayerParameters.IsHit1, true);
        yield return Wait.Seconds(HitReactionSeconds);

        anim?.SetBool(PlayerParameters.IsHit1, false);
        isBusy = false;
        if (source.IsDestroyed || source.IsDestroyRequested)
        {
            yield break;
        }

        TurnBody((source.Transform.Position - Transform.Position) with { Y = 0f }, 1f);
        if (health > 0f)
        {
            anim?.SetTrigger(PlayerParameters.IsMelee);
        }
    }
}
