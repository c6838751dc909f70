/*
 * One game makes a room on a local server whose options name a level the game does not have, and a
 * second game joins it by name. The join must end in a recorded failure with the joiner still in
 * the menu and out of the room.
 */
using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class OnlineLaunchTests : IDisposable
{
    private readonly ServerRig rig = new();

    public void Dispose() => rig.Dispose();

    // A room is made by whoever connects: its level is outside input to those who join it.
    [Theory]
    [InlineData("map1", 3)]
    [InlineData("map_survive", -1)]
    [InlineData("map9", 0)]
    public void JoiningARoomWhoseLevelIsNotInTheGame_StopsInTheMenu_AndLeavesTheRoom(string location, int sector)
    {
        // The maker only creates the room and does not load its level, so the bad location or
        // sector first matters to the joiner.
        var maker = rig.Player("maker");
        var rooms = maker.World.Get<RoomService>();
        rooms.Connect(GameSetup.GameVersion, rig.Address);
        rig.Until("connected", () => rooms.IsConnected);
        rooms.CreateRoom("odd", OnlineLaunch.RoomOptionsFor(location, sector));
        rig.Until("the room exists", () => rooms.InRoom);
        var joiner = rig.Player("joiner");
        var launch = joiner.World.Scenes.Active.CreateEntity("launch")
            .AddComponent(new OnlineLaunch { Mode = OnlineLaunchMode.JoinByName, RoomName = "odd", Server = rig.Address });

        rig.Until("the launch stopped", () => launch.Failure is not null);

        Assert.Equal("the room carries no level", launch.Failure);
        Assert.Equal(Constants.MainMenuScene, joiner.World.Scenes.Active.Name);
        // The departure reaches the maker by way of the server, so it has to be waited for.
        rig.Until("the maker is alone again", () => rooms.Room!.Players.Count == 1);
    }
}
