using System.Collections.Concurrent;
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Platform.Audio;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// A zombie kind's sound lists, synthesised once per kind and shared by every zombie of it (clips never change).
/// </summary>
public sealed class ZombieSounds
{
    private static readonly ConcurrentDictionary<string, ZombieSounds> ByKind = new();

    // Idle moans are low and slow, pursuit groans rise, rage is a high sustained snarl, attacks short barks.
    private static readonly ZombieVoice Idle = new("idle", 1.6f, 85f, 62f, 600f, 0.5f, 0.05f, 3);
    private static readonly ZombieVoice Pursuit = new("pursuit", 1.2f, 95f, 120f, 900f, 0.6f, 0.07f, 3);
    private static readonly ZombieVoice Rage = new("rage", 0.9f, 160f, 140f, 2200f, 1.1f, 0.12f, 2);
    private static readonly ZombieVoice Attack = new("attack", 0.45f, 150f, 90f, 2600f, 1.2f, 0.1f, 3);
    private static readonly ZombieVoice Hurt = new("hurt", 0.35f, 180f, 110f, 1800f, 0.9f, 0.15f, 2);
    private static readonly ZombieVoice OnFire = new("onfire", 1.1f, 210f, 260f, 3200f, 1.3f, 0.2f, 2);

    private ZombieSounds(ZombieLook look)
    {
        idleSFX = Make(Idle, look);
        pursuitSFX = Make(Pursuit, look);
        rageSFX = Make(Rage, look);
        attackSFX = Make(Attack, look);
        hurtSFX = Make(Hurt, look);
        onFireSFX = Make(OnFire, look);
        fleshImpact =
        [
            .. Enumerable.Range(1, 3).Select(seed => SoundLibrary.Impact((uint)seed + 20)),
            .. Enumerable.Range(1, 3).Select(seed => SoundLibrary.FleshBurst((uint)seed + 30)),
        ];
        onFireCrackle = SoundLibrary.FireCrackle();
    }

    public AudioClip[] idleSFX { get; }

    public AudioClip[] pursuitSFX { get; }

    public AudioClip[] rageSFX { get; }

    public AudioClip[] attackSFX { get; }

    public AudioClip[] hurtSFX { get; }

    public AudioClip[] onFireSFX { get; }

    /// <summary>Hits in the flesh: three dull impacts, then three wet bursts (a head bursting in flames plays the fifth and sixth).</summary>
    public AudioClip[] fleshImpact { get; }

    /// <summary>The flames' own sound, looping while a zombie burns.</summary>
    public AudioClip onFireCrackle { get; }

    /// <summary>The lists of a kind, made on first use.</summary>
    public static ZombieSounds Of(ZombieLook look) => ByKind.GetOrAdd(look.Name, static (_, kind) => new ZombieSounds(kind), look);

    private static AudioClip[] Make(ZombieVoice voice, ZombieLook look) =>
        [.. Enumerable.Range(1, voice.Variants).Select(seed => voice.Make(look.VoicePitch, (uint)seed))];
}
