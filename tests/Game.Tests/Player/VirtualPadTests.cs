/*
 * Checks the store of virtual buttons and axes that pads, bots and remote calls write and gameplay
 * code reads by name. A name enters the store when it is first queried, and writes to an unknown
 * button are dropped, so the tests query a button before they press it. Press and release edges
 * stay until they are read, and reading takes them away. Other cases cover a dead character, a
 * bot, and what the platform's keyboard and mouse add.
 */
using System.Numerics;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Player;

public sealed class VirtualPadTests : IDisposable
{
    private readonly TouchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void APressEdge_WaitsForItsFirstReader_AndIsConsumedByIt()
    {
        var input = rig.Player;
        // Besides checking the idle state, this query registers Fire1 for the press that follows.
        Assert.False(input.GetButtonDown("Fire1"));
        input.PrimaryFire(true);
        // Three frames pass unread and the edge is still there: it does not expire with its frame.
        rig.Step(3);

        Assert.True(input.GetButton("Fire1"));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButtonUp("Fire1"));

        input.PrimaryFire(false);
        // A second release of a button already up makes no second edge, so only one read below
        // gives true.
        input.PrimaryFire(false);
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.False(input.GetButtonUp("Fire1"));
        Assert.False(input.GetButton("Fire1"));
    }

    [Fact]
    public void AButtonNoQueryRegistered_IgnoresUpdates()
    {
        var input = rig.Player;
        input.GrenadeThrow(true);
        Assert.False(input.buttonsState.ContainsKey("Fire3"));
        // This query registers Fire3, yet the earlier press is not made up for.
        Assert.False(input.GetButton("Fire3"));
        Assert.False(input.GetButtonDown("Fire3"));
    }

    [Fact]
    public void WhileDead_EveryButtonQueryAnswersFalse_AndAxesStillAnswer()
    {
        var input = rig.Player;
        input.GetButton("Fire1");
        input.PrimaryFire(true);
        rig.Device.SetButton("Melee", true);
        rig.Step();
        input.updateAxis("Vertical", 0.5f);

        input.isDead = true;
        Assert.False(input.GetButton("Fire1"));
        Assert.False(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButton("Melee"));
        Assert.False(input.GetButtonDown("Melee"));
        Assert.Equal(0.5f, input.GetAxis("Vertical"));

        input.isDead = false;
        // The queries made while dead answered false without using up the edge, so it is still
        // there to read.
        Assert.True(input.GetButtonDown("Fire1"));
    }

    /// <summary>The D key and the left mouse button held, the mouse dragged up from the movement pad's disc, and a bot's write.</summary>
    [Theory]
    [InlineData(false, false, 1f, 1f, true, "L")]
    [InlineData(false, true, 0f, 1f, false, "L")]
    [InlineData(true, false, 0.3f, 0f, false, "-")]
    [InlineData(true, true, 0.3f, 0f, false, "-")]
    public void OnlyTheLocalHumanOutOfTouchMode_MergesThePlatform_AndOnlyAHumanReadsTouches(bool bot, bool touchMode,
        float horizontal, float vertical, bool fire, string leftPad)
    {
        var input = rig.Player;
        input.isAI = bot;
        input.isTouch = touchMode;
        input.GetButton("Fire1");
        var onPad = input.leftTP_back!.ScreenPosition;
        rig.Device.Press(Key.D);
        rig.Device.MovePointerTo(onPad);
        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Step();
        // With the left button held the pointer acts as finger 0. A drag of 80 px is 0.83 inch,
        // enough for full deflection.
        rig.Device.MovePointerTo(onPad + new Vector2(0f, 80f));
        // The value lasts only for a bot. For a human the next step replaces it: with 0 from a pad
        // pulled straight up, or with 1 from the D key out of touch mode.
        input.updateAxis("Horizontal", 0.3f);
        rig.Step();

        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
        Assert.Equal(vertical, input.GetAxis("Vertical"));
        Assert.Equal(fire, input.GetButton("Fire1"));
        Assert.Equal(leftPad, input.tm.L.fID == 0 ? "L" : "-");
    }

    [Fact]
    public void TheControlCall_AppliesOnlyFireGrenadeAndWeapon_AndOnlyWhenRegistered()
    {
        var input = rig.Player;
        input.GetButton("Fire1");
        // Sprint and Perks are registered so that their false below means the call left them
        // alone, not that they were unknown.
        input.GetButton("Sprint");
        input.GetButton("Perks");

        input.m_NetView!.Call(nameof(input.RPC_updateControls), CallTarget.All, true, true, true, true, true);

        Assert.True(input.GetButton("Fire1"));
        Assert.True(input.GetButtonDown("Fire1"));
        Assert.False(input.GetButton("Sprint"));
        Assert.False(input.GetButton("Perks"));
        Assert.False(input.buttonsState.ContainsKey("Fire3"));
        // The character's weapon slots read "Weapon" from its first frame on, so the call applies it.
        Assert.True(input.GetButtonDown("Weapon"));

        input.GetButton("Fire3");
        // The fourth argument carries Fire3; the other four are false and release what the first
        // call pressed.
        input.m_NetView.Call(nameof(input.RPC_updateControls), CallTarget.All, false, false, false, true, false);
        Assert.True(input.GetButtonDown("Fire3"));
        Assert.True(input.GetButtonUp("Weapon"));
        Assert.True(input.GetButtonUp("Fire1"));
        Assert.False(rig.World.Log.HasFaults);
    }
}
