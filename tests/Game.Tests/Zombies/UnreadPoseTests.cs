using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Animation writes a zombie's pose onto its bones only when something touches them. A level played twice, once with
/// every bone of every animated body read after each frame's animation (so every pose is written in its step) and once
/// with nobody looking but the game itself: the zombies strike the player the same blows on the same frames, shots
/// at them strike the same limbs at the same distances, hits wound and kill them alike (limbs off, bodies falling),
/// and every entity ends where it ends in the watched run.
/// </summary>
public sealed class UnreadPoseTests
{
    private const int Seconds = 24;

    /// <summary>The parts shot and the weapon codes, in turn: a pistol's wound, a limb shot off, a lower leg spent then torn off (the zombie crawls), a kill.</summary>
    private static readonly (int Part, int Code)[] Wounds =
    [
        (BodyIndex.UpperTorso, 38),
        (BodyIndex.LeftUpperArm, ZombieWeaponHits.Kill),
        (BodyIndex.LeftLowerLeg, ZombieWeaponHits.Kill),
        (BodyIndex.LeftLowerLeg, ZombieWeaponHits.Kill),
        (BodyIndex.Hips, ZombieWeaponHits.Kill),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelWhosePosesNobodyReads_PlaysAsOneWhosePosesAreReadEveryFrame(bool zombiesShot)
    {
        var watched = Play(zombiesShot, readEveryPose: true);
        var unread = Play(zombiesShot, readEveryPose: false);

        Assert.Equal(watched.Story, unread.Story);
        Assert.Equal(watched.Places, unread.Places);
        Assert.Contains("struck", watched.Story, StringComparison.Ordinal);
        Assert.Contains("limb", watched.Story, StringComparison.Ordinal);
        Assert.Equal(zombiesShot, watched.Story.Contains("dead True", StringComparison.Ordinal));
        Assert.Equal(zombiesShot, watched.Story.Contains($"playing {ZombieAnimation.Crawl}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plays map1 sector 1 with the player standing still, unarmed, and when asked a zombie shot every three seconds
    /// (wounds, then a kill); what happened, second by second, and where everything ended.
    /// </summary>
    private static (string Story, string Places) Play(bool zombiesShot, bool readEveryPose)
    {
        using var level = new ZombieLevel("map1", 1);
        level.Steps.Do("the weapons are put away", () => level.Player.GetComponent<WeaponManager>()!.weapons.ForEach(weapon => weapon.SetActive(false)));

        StillFeet.In(level.Game);
        if (readEveryPose)
        {
            level.In(() => level.Player.AddComponent<EveryPoseReader>());
        }

        var health = level.In(() => level.Player.GetComponent<AttackHandler>()!);
        var story = new List<string>();
        var armour = health.armor;
        for (var second = 0; second < Seconds; second++)
        {
            using (level.World.Enter())
            {
                for (var frame = 0; frame < 60; frame++)
                {
                    level.World.Step(1f / 60f);
                    if (health.armor != armour)
                    {
                        armour = health.armor;
                        story.Add($"frame {level.World.Time.FrameCount}: struck, armour {health.armor} health {health.hp}");
                    }
                }

                story.Add(Shots(level));
                if (zombiesShot && second % 3 == 2 && level.Zombies.FirstOrDefault(z => !z.isDead) is { } target)
                {
                    var (part, code) = Wounds[second / 3 % Wounds.Length];
                    ZombieShots.Hit(target, part, code);
                }

                story.AddRange(level.Zombies.Where(z => z.health < 100f || z.isDead).Select(z => $"zombie hurt {z.Entity.Name} {z.health} dead {z.isDead} playing {z.animator?.GetCurrentStateInfo(0).ShortName}"));
            }
        }

        Assert.False(level.World.Log.HasFaults, string.Join("\n", level.World.Log.Faults));
        using (level.World.Enter())
        {
            return (string.Join('\n', story), string.Join('\n', level.World.Scenes.Active.AllEntities().Select(e => $"{e.Path} {e.Transform.Position} {e.Transform.Rotation}")));
        }
    }

    /// <summary>A ray from the player's eyes at each zombie's chest: the limb it strikes first and how far off.</summary>
    private static string Shots(ZombieLevel level)
    {
        var physics = level.World.Get<PhysicsWorld>();
        var eye = level.Player.Transform.Position + new Vector3(0f, 1.5f, 0f);
        var mask = LayerTable.DefaultRaycastLayers & ~(1 << Sectorfall.Game.GameData.GameLayers.Player);
        return string.Join(", ", level.Zombies.Select(zombie =>
        {
            var chest = zombie.Transform.Position + new Vector3(0f, 1.2f, 0f);
            return physics.Raycast(eye, chest - eye, out var hit, 100f, mask) ? $"limb {hit.Entity.Path} at {hit.Distance}" : "missed";
        }));
    }

    /// <summary>Reads every bone of every animated body after the animation step, so that each step's pose is written in it.</summary>
    private sealed class EveryPoseReader : Component, ILateFrameUpdate
    {
        public void OnLateFrame()
        {
            foreach (var controller in Entity.Scene!.FindComponents<AnimationController>())
            {
                foreach (var bone in controller.Entity.SelfAndDescendants())
                {
                    _ = bone.Transform.Position;
                }
            }
        }
    }
}
