using System.Numerics;
using System.Runtime.CompilerServices;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Player;

/// <summary>
/// Aiming and the camera among other characters, with real zombies in real levels: the aim stops on a zombie's body
/// in both views (on a guest's copy of the character too, against the guest's own copy of the zombie) and the drawn
/// reticle sits on the aim point, red and closed over the zombie, while the behind-the-shoulder camera looks past
/// zombies, players and bots instead of dodging them.
/// </summary>
public sealed class AimAtCharactersTests
{
    private const string ZombieTemplate = "ZMan_mult_mob";

    [Theory]
    [InlineData(ZombieTemplate)]
    [InlineData("Mult_MainPlayerLocal_M")]
    public void ACharacterBetweenThePivotAndTheCameraHolder_DoesNotPullTheCameraIn(string template)
    {
        using var rig = new PlayerRig("map1", 1);
        var movement = rig.Movement;
        var pivot = movement.gimbalPivot!.Transform.Position;
        var holder = movement.cameraHolder!.Transform.Position;
        var between = pivot + ((holder - pivot) * 0.55f);
        var other = Place(rig, template, between with { Y = 0f });
        rig.Frames(1);
        var crossed = rig.World.Get<PhysicsWorld>().RaycastAll(pivot, holder - pivot, Vector3.Distance(pivot, holder), LayerTable.AllLayers);
        Assert.Contains(crossed, hit => Owns(other, hit.Entity));

        Hold(rig, other, 40);

        var off = Vector3.Distance(rig.MainCamera.Transform.Position, movement.cameraHolder.Transform.Position);
        Assert.True(off < 0.05f, $"the camera sits {off} m off its holder");
    }

    [Fact]
    public void BehindTheShoulder_TheAimRayStopsOnAZombiesChest_AndTheReticleThereTurnsRed()
    {
        using var rig = new PlayerRig("map1", 1);
        var movement = rig.Movement;
        var holder = movement.cameraHolder!.Transform;
        var (clearAt, openSpread) = rig.Reticle(ScreenCrosshair.ClearColor);
        Assert.True(Vector2.Distance(clearAt, rig.MainCamera.ScreenSize / 2) < 1f, $"the reticle is drawn at {clearAt}, off the screen centre");
        var zombie = Place(rig, ZombieTemplate, (holder.Position + (9f * holder.Forward)) with { Y = 0f });
        for (var i = 0; i < 6; i++)
        {
            LookAt(movement, ChestAt(zombie));
            Hold(rig, zombie, 1);
        }

        var aim = movement.aimTarget!.Transform.Position;
        var miss = Vector3.Distance(aim, ChestAt(zombie));
        Assert.True(miss < 0.4f, $"the aim point lies {miss} m from the chest, at {aim}");
        Assert.True(Owns(zombie, movement.AimedAt!.Entity));
        Assert.True(movement.primaryFire);
        var (enemyAt, closedSpread) = rig.Reticle(ScreenCrosshair.EnemyColor);
        Assert.True(Vector2.Distance(enemyAt, rig.Drawn(aim)) < 1f, $"the red reticle is drawn at {enemyAt}, the aim point is at {rig.Drawn(aim)}");
        Assert.True(closedSpread < 0.75f * openSpread, $"the ticks spread {closedSpread} px over the zombie, {openSpread} px when clear");
    }

    [Fact]
    public void InTheSideView_TheCursorOnAZombie_PutsTheAimPointOnItsBody_AndTheReticleThereTurnsRed()
    {
        using var rig = new PlayerRig("map1", 0);
        var movement = rig.Movement;
        Assert.Equal(CamType.side, movement.camType);
        var zombie = Place(rig, ZombieTemplate, rig.Position + (5f * movement.lookRightVector));
        Hold(rig, zombie, 2);
        var onScreen = rig.MainCamera.WorldToScreenPoint(ChestAt(zombie));
        movement.mousePos = new Vector3(onScreen.X, rig.MainCamera.ScreenSize.Y - onScreen.Y, 0f);
        // The reticle goes nine tenths of the way to the cursor each frame.
        Hold(rig, zombie, 3);

        var miss = Vector3.Distance(movement.autoAimPoint, ChestAt(zombie));
        Assert.True(miss < 0.6f, $"the aim point lies {miss} m from the chest, at {movement.autoAimPoint}");
        Assert.True(Owns(zombie, movement.AimedAt!.Entity));
        Assert.True(movement.primaryFire);
        var (enemyAt, _) = rig.Reticle(ScreenCrosshair.EnemyColor);
        Assert.True(Vector2.Distance(enemyAt, rig.Drawn(movement.autoAimPoint)) < 3f, $"the red reticle is drawn at {enemyAt}, the aim point is at {rig.Drawn(movement.autoAimPoint)}");

        movement.mousePos = new Vector3(onScreen.X, rig.MainCamera.ScreenSize.Y - onScreen.Y + 250f, 0f);
        Hold(rig, zombie, 3);
        Assert.False(movement.primaryFire, "the cursor off the zombie still counts it as aimed at");
        var (clearAt, _) = rig.Reticle(ScreenCrosshair.ClearColor);
        Assert.True(Vector2.Distance(clearAt, rig.Drawn(movement.autoAimPoint)) < 3f, $"the reticle is drawn at {clearAt}, the aim point is at {rig.Drawn(movement.autoAimPoint)}");
    }

    [Fact]
    public void AGuestsCopyOfTheCharacter_AimsAtItsOwnCopyOfTheZombie_WhereTheOwnerAims()
    {
        using var server = new ServerRig();
        var (master, guest) = server.TwoPlayersInALevel("map1", 1);
        var owner = master.Spawn!.LocalPlayer!.GetComponent<PlayerMovement>()!;
        var copy = CopyIn(guest, owner.m_NetView!.ViewId)!.GetComponent<PlayerMovement>()!;
        var holder = owner.cameraHolder!.Transform;
        Entity zombie;
        using (master.World.Enter())
        {
            zombie = master.World.Get<RoomService>().Instantiate(ZombieTemplate, (holder.Position + (9f * holder.Forward)) with { Y = 0f }, Quaternion.Identity)!;
        }

        var zombieId = zombie.GetComponent<NetView>()!.ViewId;
        server.Until("the guest has the zombie", () => CopyIn(guest, zombieId) is not null);
        var guestZombie = CopyIn(guest, zombieId)!;
        var (hold, guestHold) = (Body(zombie).Transform.Position, Body(guestZombie).Transform.Position);
        for (var frame = 0; frame < 90; frame++)
        {
            LookAt(owner, ChestAt(zombie));
            // Only the aim is watched here: auto-fire would shoot the zombie down on both clients.
            HoldFire(master);
            HoldFire(guest);
            server.Step();
            Body(zombie).Transform.Position = hold;
            Body(guestZombie).Transform.Position = guestHold;
        }

        Assert.True(owner.primaryFire);
        Assert.True(Owns(guestZombie, copy.AimedAt!.Entity), $"the copy's aim ray meets {copy.AimedAt?.Entity.Path}");
        var miss = Vector3.Distance(copy.aimTarget!.Transform.Position, ChestAt(guestZombie));
        Assert.True(miss < 0.4f, $"the copy's aim point lies {miss} m from its zombie's chest");
    }

    /// <summary>
    /// Each view refreshes its own aim ray: the other view's last hit is left as it was. A zombie aimed at in one view
    /// and destroyed after a change of view must not be kept alive by that old hit.
    /// </summary>
    [Theory]
    [InlineData(0, CamType.side)]
    [InlineData(1, CamType.tps)]
    public void WhatTheAimLastMet_IsCollectedOnceDestroyed_AfterAChangeOfView(int sector, CamType view)
    {
        using var rig = new PlayerRig("map1", sector);
        Assert.Equal(view, rig.Movement.camType);
        var aimed = AimAtAZombie_ChangeTheView_AndDestroyIt(rig);
        rig.Frames(60);

        Assert.True(Collected.IsGone(aimed), "the character still keeps the zombie it last aimed at");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Entity> AimAtAZombie_ChangeTheView_AndDestroyIt(PlayerRig rig)
    {
        var movement = rig.Movement;
        var holder = movement.cameraHolder!.Transform;
        var side = movement.camType == CamType.side;
        var zombie = Place(rig, ZombieTemplate, side ? rig.Position + (5f * movement.lookRightVector) : (holder.Position + (9f * holder.Forward)) with { Y = 0f });
        for (var frame = 0; frame < 6; frame++)
        {
            HoldFire(rig.Game);
            if (side)
            {
                var onScreen = rig.MainCamera.WorldToScreenPoint(ChestAt(zombie));
                movement.mousePos = new Vector3(onScreen.X, rig.MainCamera.ScreenSize.Y - onScreen.Y, 0f);
            }
            else
            {
                LookAt(movement, ChestAt(zombie));
            }

            Hold(rig, zombie, 1);
        }

        Assert.True(Owns(zombie, movement.AimedAt!.Entity), $"the aim meets {movement.AimedAt?.Entity.Path}");
        movement.SwitchCamera();
        rig.Frames(2);
        rig.World.Destroy(zombie);
        return new WeakReference<Entity>(zombie);
    }

    private static void HoldFire(GameWorld game)
    {
        using (game.World.Enter())
        {
            GunShootingBase.forbidShoot = true;
        }
    }

    private static Entity? CopyIn(GameWorld game, int viewId) =>
        game.World.Scenes.Active.FindComponents<NetView>().Find(view => view.ViewId == viewId)?.Entity;

    private static Entity Body(Entity zombie) => zombie.Find(ZombieTemplates.BodyName)!;

    /// <summary>
    /// Turns the look so that the camera holder faces a point; the holder swings round the pivot as the look turns, so
    /// it lands on the point over a few frames.
    /// </summary>
    private static void LookAt(PlayerMovement movement, Vector3 point)
    {
        var towards = Vector3.Normalize(point - movement.cameraHolder!.Transform.Position);
        movement.rotationX = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
        movement.rotationY = -MathF.Asin(towards.Y) * GameMath.Rad2Deg;
    }

    /// <summary>A character made from its template where the test wants it, as the room service makes them.</summary>
    private static Entity Place(PlayerRig rig, string template, Vector3 at)
    {
        var entity = rig.World.Get<RoomService>().Instantiate(template, at, Quaternion.Identity)!;
        entity.GetComponent<ZPlayerInput>()?.isAI = true;
        return entity;
    }

    /// <summary>Runs frames with the character kept where it was put (nothing here is meant to walk).</summary>
    private static void Hold(PlayerRig rig, Entity character, int frames)
    {
        var body = character.Find(ZombieTemplates.BodyName) ?? character;
        var at = body.Transform.Position;
        for (var i = 0; i < frames; i++)
        {
            rig.Frames(1);
            body.Transform.Position = at;
        }
    }

    private static bool Owns(Entity character, Entity part) => character.SelfAndDescendants().Contains(part);

    private static Vector3 ChestAt(Entity zombie)
    {
        var chest = zombie.FindDeep(ZombieSkeleton.UpperTorso)!.GetComponent<Collider>()!;
        return chest.Transform.TransformPoint(chest.Center);
    }
}
