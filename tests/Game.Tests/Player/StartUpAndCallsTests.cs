/*
 * Checks what the character takes from stored preferences when a level starts, and how remote
 * calls reach its weapons and its model. Preferences are written in the rig's settings callback,
 * which runs before the level is launched, so the character finds them when it spawns. As those
 * settings differ, each test builds and disposes its own rig.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Player;

/// <summary>What the character takes from the stored settings at start, and the remote calls it answers.</summary>
public sealed class StartUpAndCallsTests
{
    /// <summary>
    /// Only full 500s count: 1499 frags give 2, and with 2 bought and the fixed 3 that makes 7.
    /// Exactly 500 already gives 1, so 1 + 0 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(1499, 2, 7)]
    [InlineData(0, 0, 3)]
    [InlineData(500, 0, 4)]
    public void Grenades_AreOnePer500FragsPlusThoseBoughtPlusThree(int frags, int bought, int expected)
    {
        using var rig = new PlayerRig("map1", 0, store =>
        {
            StoredKeys.TotalFrags.Write(store, frags);
            StoredKeys.GrenadesBought.Write(store, bought);
        });
        Assert.Equal(expected, rig.Movement.grenadeCount);
    }

    [Fact]
    public void TheStoredSensitivities_ScaleTheLook()
    {
        using var rig = new PlayerRig("map1", 1, store =>
        {
            StoredKeys.SensX.Write(store, 0.5f);
            StoredKeys.SensY.Write(store, 3f);
        });
        var yaw = rig.Movement.rotationX;
        rig.Device.MovePointerBy(new Vector2(100f, -20f));
        rig.Frames(1);
        // 100 pixels are 10 units of mouse movement, and times 0.5 that is 5 degrees.
        Assert.Equal(yaw + 5f, rig.Movement.rotationX, 0.001f);
        // 20 pixels are 2 units, and times 3 that is 6 degrees; a negative pointer movement raises
        // rotationY. The value is absolute, so the pitch has to start at 0.
        Assert.Equal(6f, rig.Movement.rotationY, 0.001f);
    }

    [Fact]
    public void WhileBusy_TheInputLengthStaysZero_SoTheCharacterCountsAsStopped()
    {
        using var rig = new PlayerRig("map1", 1);
        rig.Movement.isBusy = true;
        rig.Device.Press(Key.W);
        rig.Frames(30);
        Assert.Equal(0f, rig.Movement.inputMagnitude);
        Assert.True(rig.Movement.anim!.GetBool(PlayerParameters.IsStopRU));

        rig.Movement.isBusy = false;
        // W was never let go, so a single frame after the busy flag clears is enough for the full
        // input length.
        rig.Frames(1);
        Assert.Equal(1f, rig.Movement.inputMagnitude);
        Assert.False(rig.Movement.anim!.GetBool(PlayerParameters.IsStopRU));
    }

    [Fact]
    public void Reloading_IsForwardedToEveryWeaponTheCharacterCarries()
    {
        using var rig = new PlayerRig("map1", 1);
        // ToArray runs the query once. Left lazy, it would add new probes each time it was
        // enumerated, and the asserts would look at probes that never heard the call.
        var weapons = rig.Character.GetComponent<Sectorfall.Game.Weapons.WeaponManager>()!.weapons.Select(w => w.AddComponent<ReloadProbe>()).ToArray();
        Assert.Equal(10, weapons.Length);
        rig.Movement.m_NetView!.Call(nameof(PlayerMovement.RPC_Reloading), Platform.Rooms.CallTarget.All, 0);
        rig.Frames(2);

        Assert.All(weapons, w => Assert.Equal(1, w.Reloads));
        // The character logs the call once, however many weapons it passes it on to.
        Assert.Single(rig.Game.Lines.Messages, m => m == "RPC_Reloading");
    }

    [Fact]
    public void TheOwnersSkinCall_DressesTheCharacter_InTheStoredSkinLessFive()
    {
        using var rig = new PlayerRig("map1", 1, store => StoredKeys.PlayerSkin.Write(store, 7));
        var model = rig.Character.GetComponent<Sectorfall.Game.Content.Characters.CharacterModel>()!;
        // The stored 7 less 5 gives skin 2, which is read from the end of each renderer's material
        // name.
        Assert.All(model.SkinGroup1, r => Assert.EndsWith("skin 2", r.SharedMaterial!.Name, StringComparison.Ordinal));
        Assert.All(model.SkinGroup2, r => Assert.EndsWith("skin 2", r.SharedMaterial!.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts the reloads that arrive at one weapon. Nothing here calls MSG_Reloading and the class
    /// declares no interface, so the method is evidently found by its name; renamed, it would leave
    /// the count at 0.
    /// </summary>
    private sealed class ReloadProbe : Component
    {
        public int Reloads { get; private set; }

        public void MSG_Reloading() => Reloads++;
    }
}
