using System.Numerics;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// Burning: a zombie set on fire (by a flame's first contact or a fire bullet) burns once. It flames, screams and
/// staggers in one of two burning animations; some seconds in, by a draw, its head or its whole body bursts, or it
/// burns on until its burning ends. Then it dies, charred, and its flames die down three seconds later. The owner of
/// the zombie tells the other clients which burning plays; a client that saw a flame on a zombie it does not own
/// burns its own copy alone.
/// </summary>
public sealed partial class ZombieManager
{
    /// <summary>Game seconds of burning before a burst, at least and at most.</summary>
    public const float BurstAfterMinimum = 5f, BurstAfterMaximum = 7f;

    /// <summary>From this draw of a hundred on the whole body bursts; from <see cref="HeadBurstDraw"/> on the head.</summary>
    public const int BodyBurstDraw = 81, HeadBurstDraw = 31;

    /// <summary>Impulse (N·s) and lift (m) with which a burning body bursts.</summary>
    public const float FireBurstForce = 100f, FireBurstLift = 0.25f;

    /// <summary>How much of its colour a burnt zombie keeps.</summary>
    public const float CharredShade = 0.1f;

    /// <summary>Game seconds the flames go on after the zombie died.</summary>
    public const float FlameAfterDeath = 3f;

    /// <summary>The flesh sounds of a head bursting in flames, played one after the other.</summary>
    private const int FireHeadBurstSound = 4, FireHeadBurstSecondSound = 5;

    /// <summary>Real seconds since start when the burning began.</summary>
    public float tstart;

    /// <summary>Game seconds of burning before the burst, drawn at ignition.</summary>
    public float tExplosion;

    /// <summary>The upper torso's colour at ignition; the charred skin takes a tenth of it.</summary>
    public Color c = Color.White;

    /// <summary>How the burning ends, drawn from 0 to 99: a body burst, a head burst, or burning to the end.</summary>
    public int explVer = -1;

    /// <summary>
    /// Sets the zombie on fire, once: the flames show, one of the two burning animations starts and the burning runs.
    /// The owner tells the other clients which burning it plays; on any other client the fire stays local.
    /// </summary>
    public void MSG_AttackedByFire()
    {
        if (!notOnFire)
        {
            return;
        }

        var variant = World.Random.Range(0, 2);
        Ignite(variant);
        if (pView is { ViewId: > 0, IsMine: true } view && World.TryGet<RoomService>(out var rooms) && rooms.InRoom)
        {
            view.Call(nameof(RPC_AttackedByFire), CallTarget.Others, (float)variant);
        }
    }

    /// <summary>
    /// Every other client: the owner set this zombie on fire with the burning <paramref name="deathType"/> (0 or 1).
    /// Only the owner's word sets a copy on fire; a call from anyone else is dropped with a line.
    /// </summary>
    [RemoteCall]
    public void RPC_AttackedByFire(float deathType)
    {
        if (notOnFire && SentByOwner(nameof(RPC_AttackedByFire)))
        {
            Ignite(Math.Clamp((int)deathType, 0, 1));
        }
    }

    private void Ignite(int variant)
    {
        notOnFire = false;
        flame?.SetActive(true);
        if (animator is not null)
        {
            animator.SetTrigger(ZombieParameters.FireAttack);
            animator.SetFloat(ZombieParameters.FireVariation, variant);
        }

        StartRoutine(Burn());
    }

    private IEnumerator<Wait> Burn()
    {
        if (bodySkins.Count > DeathSkin)
        {
            Show(bodySkins[DeathSkin]);
        }

        var emission = flame?.GetComponent<ParticleSystem>();
        tstart = Time.RealTimeSinceStartup;
        tExplosion = World.Random.Range(BurstAfterMinimum, BurstAfterMaximum);
        c = upMat?.Color ?? Color.White;
        if (currentSound is { } voice)
        {
            voice.Stop();
            PlayIfSilent(voice, onFireSFX);
        }

        explVer = World.Random.Range(0, 100);
        while (animator is { IsActiveAndEnabled: true })
        {
            yield return Wait.EndOfFrame;
            if (Time.RealTimeSinceStartup - tstart <= tExplosion || explVer < HeadBurstDraw)
            {
                continue;
            }

            if (explVer >= BodyBurstDraw)
            {
                SniperProcessing(BodyPosition(BodyIndex.Hips), Vector3.Zero, FireBurstForce, FireBurstLift);
            }
            else
            {
                BurstHeadInFlames();
            }

            break;
        }

        SetDead();
        Char();
        yield return Wait.Seconds(FlameAfterDeath);
        if (emission is not null)
        {
            emission.EmissionEnabled = false;
        }

        flame?.GetComponent<AudioSource>()?.Stop();
    }

    /// <summary>The zombie's owner: its net view's player, or the room master for a view the room owns.</summary>
    private bool SentByOwner(string call)
    {
        if (!World.TryGet<RoomService>(out var rooms) || pView is not { } view || !rooms.InRoom)
        {
            return true;
        }

        var owner = view.OwnerActor != 0 ? view.OwnerActor : rooms.Room?.Master?.ActorNumber;
        if (rooms.CallSender == owner)
        {
            return true;
        }

        Log.Warning($"{call} from player {rooms.CallSender}, not the owner {owner}, dropped");
        return false;
    }

    /// <summary>The head bursts as a fatal hit from below would take it, with the wet sounds of it.</summary>
    private void BurstHeadInFlames()
    {
        if (bodies.Count <= BodyIndex.Head)
        {
            return;
        }

        var head = bodies[BodyIndex.Head];
        BloodSpurt(head.Entity, head.Position, Vector3.UnitY, Vector3.Zero, true);
        if (fleshImpact.Length > FireHeadBurstSecondSound && World.TryGet<AudioSystem>(out var audio))
        {
            audio.PlayClipAtPoint(fleshImpact[FireHeadBurstSound], head.Position);
            audio.PlayClipAtPoint(fleshImpact[FireHeadBurstSecondSound], head.Position);
        }
    }

    /// <summary>Every piece of skin, separate or whole, turns to a tenth of the upper torso's colour at ignition.</summary>
    private void Char()
    {
        var charred = new Color(c.R * CharredShade, c.G * CharredShade, c.B * CharredShade, c.A);
        foreach (var renderer in bodySkins.SelectMany(s => s.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Concat(fullSkin))
        {
            if (renderer.SharedMaterial is { } material)
            {
                material.Color = charred;
            }
        }
    }
}
