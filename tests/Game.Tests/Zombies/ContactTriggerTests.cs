using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// Melee contact through the real triggers and the real physics step: a zombie's hands hurt a player only while its
/// attack is on, and a kicking foot hits one zombie part until a part leaves it. The zombie stands where the test puts
/// it (its hunting and walking are off) beside the local character of a level played alone, without spawners.
/// </summary>
public sealed class ContactTriggerTests : IDisposable
{
    private readonly PlayerRig rig = new("map_template", 0);
    private readonly ZombieManager zombie;
    private readonly AttackHandler health;
    private readonly ZKickHandler kick;

    public ContactTriggerTests()
    {
        using (rig.World.Enter())
        {
            foreach (var spawner in rig.World.Scenes.Active.FindComponents<ZSpawner>())
            {
                spawner.Entity.SetActive(false);
            }

            var kind = ZombieTemplates.Kinds[0].Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix;
            zombie = rig.World.Instantiate(kind, rig.Position + new Vector3(0f, 0f, 6f), Quaternion.Identity)!.GetComponent<ZombieManager>()!;
            zombie.GetComponent<ZombieBehaviourAction>()!.Enabled = false;
            zombie.Entity.GetComponentInChildren<NavAgent>()!.Enabled = false;
        }

        health = rig.Character.GetComponent<AttackHandler>()!;
        kick = rig.Character.GetComponentInChildren<ZKickHandler>()!;
        rig.Frames(10);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AZombieTouchingAPlayer_HurtsOnlyWhileItsAttackIsOn()
    {
        var chest = rig.Position + new Vector3(0f, 1.2f, 0f);
        rig.Game.Steps
            .Do("a hand reaches the player, no attack on", () => Put(Hand(), chest))
            .RunFor("a few steps", 0.2f)
            .Check("harmless", () => health is { armor: 100f, attackInProgress: false })
            .Do("the hand withdraws", () => Put(Hand(), chest + new Vector3(0f, 0f, 5f)))
            .RunFor("a few steps", 0.1f)
            .Do("the attack starts", () => zombie.animator!.SetBool(ZombieParameters.Attack, true))
            .Do("the hand reaches the player", () => Put(Hand(), chest))
            .RunFor("a few steps", 0.1f)
            .Check("struck", () => health is { armor: 80f, attackInProgress: true });
    }

    [Fact]
    public void AnAttackingHand_OnAPlayerPartWithoutHealth_IsIgnored()
    {
        var stranger = rig.Position + new Vector3(3f, 1.2f, 0f);
        rig.Game.Steps
            .Do("a loose part on the player layer", () =>
            {
                var part = rig.World.Scenes.Active.CreateEntity("loose part");
                part.Layer = GameLayers.Player;
                part.Transform.Position = stranger;
                part.AddComponent(new Body { IsKinematic = true });
                part.AddComponent(new BoxCollider { Size = new Vector3(0.4f) });
            })
            .Do("the attack starts", () => zombie.animator!.SetBool(ZombieParameters.Attack, true))
            .Do("the hand reaches the part", () => Put(Hand(), stranger))
            .RunFor("a few steps", 0.2f)
            .Check("the player is untouched", () => health is { armor: 100f, attackInProgress: false });
    }

    [Fact]
    public void AKick_HitsTheFirstZombiePartItTouches_AndNoOtherUntilAPartLeavesTheFoot()
    {
        var foot = kick.Transform;
        var lowerLeg = Part("LeftLowerLeg");
        var thigh = Part("LeftThigh");

        // A kick is sniper-coded: near the hips it would burst the zombie into a falling ragdoll. This is about the
        // foot's one hit, so the zombie counts as dead already, and stands where the test puts it.
        zombie.isDead = true;
        rig.Game.Steps
            .Check("standing on the ground by its own body, the foot is ready", () => !kick.runOnce)
            .Do("the foot meets a lower leg", () => Put(lowerLeg, foot.Position))
            .RunFor("a step", 0.05f)
            .Check("a kick-coded hit", () => zombie.lastWeaponType == ZKickHandler.KickCode && kick.runOnce)
            .Do("forget the hit", () => zombie.lastWeaponType = 0)
            .Do("the foot slides to the knee", () => Put(lowerLeg, foot.Position, atJoint: true))
            .RunFor("a step", 0.05f)
            .Check("it touches the thigh too", () => Touching(foot.Position).IsSupersetOf([lowerLeg, thigh]))
            .Check("no second hit", () => zombie.lastWeaponType == 0 && kick.runOnce)
            .Do("the zombie steps away", () => zombie.Entity.Transform.Position += new Vector3(0f, 0f, 5f))
            .RunFor("a step", 0.05f)
            .Check("the foot is ready again", () => !kick.runOnce)
            .Do("the foot meets the thigh", () => Put(thigh, foot.Position))
            .RunFor("a step", 0.05f)
            .Check("a new hit", () => zombie.lastWeaponType == ZKickHandler.KickCode && kick.runOnce);
    }

    private Collider Hand() => zombie.Entity.FindDeep("RightHand")!.FindDeep("AttackTrigger")!.GetComponent<Collider>()!;

    private Collider Part(string bone) => zombie.Entity.FindDeep(bone)!.GetComponent<Collider>()!;

    /// <summary>Moves the zombie so that the collider's centre (or its bone's joint) lies on <paramref name="point"/>.</summary>
    private void Put(Collider collider, Vector3 point, bool atJoint = false)
    {
        var at = atJoint ? collider.Transform.Position : collider.Transform.TransformPoint(collider.Center);
        zombie.Entity.Transform.Position += point - at;
    }

    /// <summary>The zombie parts within the kick's reach of a point, by the physics world's own sphere query.</summary>
    private HashSet<Collider> Touching(Vector3 point)
    {
        var found = new List<Collider>();
        var radius = ((SphereCollider)kick.GetComponent<Collider>()!).Radius;
        rig.World.Get<PhysicsWorld>().OverlapSphere(point, radius, found, 1 << LayerTable.Water, QueryTriggers.Ignore);
        return [.. found];
    }
}
