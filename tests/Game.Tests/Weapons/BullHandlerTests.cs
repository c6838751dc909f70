/*
 * Places trigger boxes carrying a BullHandler first over the player and then over a zombie, and
 * reads the zombie's animator state after each. The order matters: the player's box has to leave
 * the zombie unchanged before the second box makes it flinch.
 */
using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>The flinch trigger: a zombie's body part entering it plays a frontal hit reaction at once; nothing else does.</summary>
public sealed class BullHandlerTests
{
    private static readonly string ZombieTemplate = ZombieLook.Man.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix;

    [Fact]
    public void AZombieInTheTrigger_FlinchesFrontally_WhileAPlayerInItChangesNothing()
    {
        using var rig = new PlayerRig("map_template", 0);
        var at = rig.Position + new Vector3(0f, 0f, 6f);
        Entity zombie;
        using (rig.World.Enter())
        {
            zombie = rig.World.Instantiate(ZombieTemplate, at, Quaternion.Identity)!;
        }

        rig.Frames(10);
        var animator = zombie.GetComponentInChildren<RagdollControl_Lite>()!.animController!;
        // Baseline: the zombie is not already flinching before a trigger exists.
        Assert.NotEqual(ZombieAnimation.HitFrontal, animator.GetCurrentStateInfo(0).ShortName);

        // The zombie was spawned 6 m ahead and the box reaches only 0.75 m from its centre, so
        // this one holds the player alone.
        Trigger(rig, rig.Position + Vector3.UnitY);
        rig.Frames(3);
        Assert.NotEqual(ZombieAnimation.HitFrontal, animator.GetCurrentStateInfo(0).ShortName);

        // The box is centred 1 m above the body and is 2.5 m tall, so it spans from 0.25 m below
        // that point to 2.25 m above it.
        Trigger(rig, zombie.Find(ZombieTemplates.BodyName)!.Transform.Position + Vector3.UnitY);
        rig.Frames(2);
        Assert.Equal(ZombieAnimation.HitFrontal, animator.GetCurrentStateInfo(0).ShortName);
        Assert.InRange(animator.GetFloat(ZombieParameters.HitRandom), -1f, 0f);
    }

    private static void Trigger(PlayerRig rig, Vector3 at)
    {
        var trigger = rig.World.Scenes.Active.CreateEntity("bull");
        trigger.Transform.Position = at;
        trigger.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2.5f, 1.5f), IsTrigger = true });
        trigger.AddComponent<BullHandler>();
    }
}
