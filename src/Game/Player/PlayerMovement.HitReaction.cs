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

    // The striker of the reaction playing (null when none plays), the character's health then, and the game time it ends.
    private Entity? hitSource;
    private float hitHealth;
    private float hitEndsAt;
    private RoutineHandle? hitReactions;

    /// <summary>
    /// Starts the hit reaction to a strike from <paramref name="source"/> while the character has <paramref name="health"/>
    /// left; a strike during a reaction makes it last from this one.
    /// </summary>
    public void toGetHit(Entity source, float health)
    {
        isBusy = true;
        inputMagnitude = 0f;
        anim?.SetBool(PlayerParameters.IsGrenade, false);
        anim?.SetBool(PlayerParameters.IsHit1, true);
        hitSource = source;
        hitHealth = health;
        hitEndsAt = Time.GameTime + HitReactionSeconds;
    }

    protected override void OnEnabled()
    {
        if (hitReactions is not { IsRunning: true })
        {
            hitReactions = StartRoutine(HitReactions());
        }
    }

    /// <summary>Ends each reaction when its time is up: the body is free again and turns to the striker. One routine for all strikes.</summary>
    private IEnumerator<Wait> HitReactions()
    {
        while (true)
        {
            while (hitSource is null || Time.GameTime < hitEndsAt)
            {
                yield return Wait.NextFrame;
            }

            var source = hitSource;
            hitSource = null;
            anim?.SetBool(PlayerParameters.IsHit1, false);
            isBusy = false;
            if (source.IsDestroyed || source.IsDestroyRequested)
            {
                continue;
            }

            TurnBody((source.Transform.Position - Transform.Position) with { Y = 0f }, 1f);
            if (hitHealth > 0f)
            {
                anim?.SetTrigger(PlayerParameters.IsMelee);
            }
        }
    }
}
