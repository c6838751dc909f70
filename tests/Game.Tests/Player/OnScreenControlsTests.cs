/*
 * Clicks the on-screen buttons with a scripted mouse and checks that the player's input reports
 * the matching button as pressed, held and released. Further tests check the size and place of the
 * pads in a 1920 by 1080 window and that a bot gets no controls. Widgets are looked up by name
 * below the player's entity, and the rig has to be stepped after each change of the device before
 * the input is read.
 */
using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Tests.Player;

public sealed class OnScreenControlsTests : IDisposable
{
    private readonly TouchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("FireButton", "Fire1")]
    [InlineData("GrenadeButton", "Fire3")]
    [InlineData("MeleeButton", "Melee")]
    public void AButton_HoldsItsButtonWhilePressedWithTheMouse_AndTheFingerStaysOffThePads(string widget, string button)
    {
        var input = rig.Player;
        input.isTouch = true;
        input.GetButton(button);
        var at = Controls().FindDeep(widget)!.GetComponent<UiRect>()!.ScreenPosition;

        rig.Device.MovePointerTo(at);
        rig.Device.SetPointerButton(PointerButton.Left, true);
        rig.Step(3);
        // Held and down are both read after the same three steps, so another step count could miss
        // the down edge.
        Assert.True(input.GetButton(button));
        Assert.True(input.GetButtonDown(button));
        Assert.Equal(-1, input.tm.R.fID);
        Assert.Equal(-1, input.tm.C.fID);

        rig.Device.MovePointerTo(at + new Vector2(-300f, 0f));
        rig.Step();
        // The pointer is now 300 pixels off the place it pressed, yet the button stays held until
        // the mouse button itself is let go.
        Assert.True(input.GetButton(button));
        rig.Device.SetPointerButton(PointerButton.Left, false);
        rig.Step();
        Assert.False(input.GetButton(button));
        Assert.True(input.GetButtonUp(button));
    }

    [Theory]
    [InlineData("FireButton", "Fire1")]
    [InlineData("GrenadeButton", "Fire3")]
    public void AQuickClickWithinOneFrame_PressesAndReleasesItsButton(string widget, string button)
    {
        var input = rig.Player;
        input.GetButton(button);
        var at = Controls().FindDeep(widget)!.GetComponent<UiRect>()!.ScreenPosition;

        rig.Device.MovePointerTo(at);
        rig.Step();
        rig.Device.SetPointerButton(PointerButton.Left, true);
        // Press and release both happen before the next step, so no step finds the mouse button
        // down. The press must still show on the first step and the release on the second.
        rig.Device.SetPointerButton(PointerButton.Left, false);
        rig.Step();
        Assert.True(input.GetButtonDown(button));
        rig.Step();
        Assert.True(input.GetButtonUp(button));
        Assert.False(input.GetButton(button));
    }

    [Fact]
    public void TheControlsScaleWithTheWindow_AndKeepThePadsInTheirThirds()
    {
        rig.Device.SetScreen(1920, 1080);
        rig.Step();
        var input = rig.Player;

        // 230 times 1.5 is 345 pixels, and the one-argument Vector2 asks for that on both sides.
        Assert.Equal(new Vector2(230f * 1.5f), input.leftTP_back!.ScreenBounds().Size);
        Assert.InRange(input.leftTP_back.ScreenPosition.X, 0f, 0.4f * 1920);
        Assert.InRange(input.rightTP_back!.ScreenPosition.X, 0.6f * 1920, 1920f);
        Assert.InRange(input.rightTP_back.ScreenPosition.Y, 0f, 0.5f * 1080);
    }

    [Fact]
    public void ABot_GetsNoControls()
    {
        var bot = rig.World.Get<RoomService>().Instantiate(TemplateNames.MaleBot, new Vector3(3f, 0f, 3f), Quaternion.Identity)!;
        bot.GetComponent<ZPlayerInput>()!.isAI = true;
        // The bot is marked as AI before this first step, so its components run their frames
        // knowing it.
        rig.Step(2);

        Assert.Null(bot.FindDeep(OnScreenControls.EntityName));
        // Shows that controls do exist for the local player, so the null above is particular to
        // the bot. The ! in Controls() does not stop a null from coming through.
        Assert.NotNull(Controls());
    }

    private Platform.Core.Entity Controls() => rig.Player.Entity.FindDeep(OnScreenControls.EntityName)!;
}
