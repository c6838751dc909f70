/*
 * Turns the room service's callbacks into short strings, kept in order of arrival, so that a test
 * can compare a whole sequence or wait for one line. The callbacks only append to one shared list,
 * and the two Saw methods search it. Players appear by actor number alone, and a failure ends with
 * the reason it was given.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>Writes down every report of the room service, in order, as short lines.</summary>
public sealed class RoomProbe : Component, IConnectedToMaster, IJoinedLobby, IRoomListUpdated, ICreatedRoom, IJoinedRoom,
    ICreateRoomFailed, IJoinRoomFailed, IPlayerEntered, IPlayerLeft, IMasterChanged, IDisconnected
{
    public List<string> Reports { get; } = [];

    public bool Saw(string report) => Reports.Contains(report);

    /// <summary>
    /// Ordinal prefix match for lines whose tail varies: "disconnected" finds "disconnected: "
    /// followed by whatever reason.
    /// </summary>
    public bool SawStarting(string start) => Reports.Exists(r => r.StartsWith(start, StringComparison.Ordinal));

    public void OnConnectedToMaster() => Reports.Add("connected");

    public void OnJoinedLobby() => Reports.Add("lobby");

    public void OnRoomListUpdated() => Reports.Add("list");

    public void OnCreatedRoom() => Reports.Add("created");

    public void OnJoinedRoom() => Reports.Add("joined");

    public void OnCreateRoomFailed(string reason) => Reports.Add($"create failed: {reason}");

    public void OnJoinRoomFailed(string reason) => Reports.Add($"join failed: {reason}");

    public void OnPlayerEntered(RoomPlayer player) => Reports.Add($"entered {player.ActorNumber}");

    public void OnPlayerLeft(RoomPlayer player) => Reports.Add($"left {player.ActorNumber}");

    public void OnMasterChanged(RoomPlayer newMaster) => Reports.Add($"master {newMaster.ActorNumber}");

    public void OnDisconnected(string reason) => Reports.Add($"disconnected: {reason}");
}
