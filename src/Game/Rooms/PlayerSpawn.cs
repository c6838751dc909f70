using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Device;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Game.Rooms;

/// <summary>
/// Takes a freshly loaded level to a local player character: makes sure a room exists (an offline room when playing
/// alone), asks the room master for a place to start, creates the character over the room service when the answer
/// carries this game's signature, follows players leaving, and returns to the main menu at the end. A room master that
/// leaves the request unanswered for <see cref="SpawnAnswerSeconds"/> (hung, or hostile) is given up on: this client
/// leaves the room and goes back to the menu, which tries the next room of a random join or says the join failed.
/// </summary>
public sealed class PlayerSpawn : Component, IJoinedRoom, IPlayerEntered, IPlayerLeft, IMasterChanged, IDisconnected
{
    public const string OfflineRoomName = "localRoom";

    /// <summary>Messages the new character's movement and display components take: the look direction, this spawner.</summary>
    public const string SetLookForwardMessage = "MSG_SetLookForward";

    public const string SetPlayerSpawnerMessage = "MSG_SetPlayerSpawner";

    /// <summary>Seconds after the room was made (its first room master joined) until it is closed and hidden.</summary>
    public const float HideRoomAfter = 60f;

    /// <summary>Seconds of real time a joining player waits for the room master to answer its spawn request.</summary>
    public const float SpawnAnswerSeconds = 10f;

    /// <summary>The look direction handed to each new local character (editor data).</summary>
    public Vector3 fwdVector = Vector3.UnitZ;

    public NetView? m_NetView;

    /// <summary>The possible starts: the children of this entity, in child order.</summary>
    public readonly List<Entity> spawnersList = [];

    /// <summary>
    /// This running game's spawn signature: a fixed hash of the device's identifier and of this run's, so that two
    /// games on one device (one profile) never take each other's start.
    /// </summary>
    public int signature;

    /// <summary>Room master: the player that first asked with each spawn signature, so that no one else can replay it.</summary>
    private readonly Dictionary<int, int> signatureHolders = [];

    private bool joinHandled;

    /// <summary>The wait for the room master's answer, while one runs.</summary>
    private RoutineHandle? awaitingAnswer;

    /// <summary>The character this client created, once it exists.</summary>
    public Entity? LocalPlayer { get; private set; }

    private RoomService Rooms => World.Get<RoomService>();

    public void OnJoinedRoom()
    {
        if (joinHandled)
        {
            return;
        }

        joinHandled = true;
        m_NetView ??= GetComponent<NetView>();
        AskForStart();
        if (Rooms.IsMasterClient)
        {
            Schedule(MakeHiddenRoom, HideRoomAfter);
        }
    }

    /// <summary>
    /// A room master that takes over before the room was hidden hides it when its first master would have. A request
    /// the old master left unanswered is asked again of the new one.
    /// </summary>
    public void OnMasterChanged(RoomPlayer newMaster)
    {
        if (awaitingAnswer is not null)
        {
            AskForStart();
        }

        if (!newMaster.IsLocal || Rooms.Room is not { } room || !(room.IsOpen || room.IsVisible) || IsScheduled(MakeHiddenRoom))
        {
            return;
        }

        var age = Time.RealTimeSinceStartup - room.CreatedAt;
        Schedule(MakeHiddenRoom, MathF.Max(0f, HideRoomAfter - age));
    }

    public void OnPlayerEntered(RoomPlayer player) => Log.Info($"Player entered: {player.ActorNumber}");

    public void OnPlayerLeft(RoomPlayer player)
    {
        Log.Info($"Player left: {player.ActorNumber}");
        foreach (var (sig, _) in signatureHolders.Where(h => h.Value == player.ActorNumber).ToArray())
        {
            signatureHolders.Remove(sig);
        }

        ZSpawner.zombiesGoal -= StoredKeys.LocationFragsMax.Read(World.Get<PreferencesStore>());
    }

    /// <summary>The room server went away mid-level: playing on alone would be a lie, so this says so and goes back to the menu.</summary>
    public void OnDisconnected(string reason)
    {
        Log.Warning($"Lost the room server ({reason}); back to the main menu");
        World.Scenes.LoadAsync(0);
    }

    /// <summary>
    /// Room master: picks a start for the requester and tells every client. A signature answers only for the player
    /// that first sent it: a request carrying another player's signature is a replay and is dropped.
    /// </summary>
    [RemoteCall]
    public void RPC_RequestSpawn(int sig)
    {
        var sender = Rooms.CallSender;
        if (signatureHolders.TryGetValue(sig, out var holder) && holder != sender)
        {
            Log.Warning($"RPC_RequestSpawn from player {sender} carries the signature of player {holder}, dropped");
            return;
        }

        signatureHolders[sig] = sender;
        if (spawnersList.Count == 0)
        {
            Log.Error("RPC_RequestSpawn: this level has no spawn points");
            return;
        }

        var index = World.Random.Range(0, spawnersList.Count);
        Log.Info("RPC_RequestSpawn: " + index);
        var point = spawnersList[index].Transform;
        m_NetView?.Call(nameof(RPC_SpawnCommand), CallTarget.All, point.Position, point.Rotation, sig);
    }

    /// <summary>Every client: position, rotation and signature; only the client whose signature it carries acts.</summary>
    [RemoteCall]
    public void RPC_SpawnCommand(object[] command)
    {
        if (command is not [Vector3 position, Quaternion rotation, int sig])
        {
            Log.Warning("RPC_SpawnCommand: malformed command");
            return;
        }

        // Only the room master places players; a command from anyone else could make this client spawn again.
        if (Rooms.Room?.Master?.ActorNumber != Rooms.CallSender)
        {
            Log.Warning($"RPC_SpawnCommand from player {Rooms.CallSender}, not the room master, dropped");
            return;
        }

        if (sig != signature)
        {
            Log.Info("Spawn command, but not my signature");
            return;
        }

        CreatePlayerObject(position, rotation);
        Log.Info("RPC_SpawnCommand: Local Player Joined, mode: " + (Rooms.OfflineMode ? "offline" : "online"));
    }

    /// <summary>Creates the local player character over the room service, owned by this client.</summary>
    public void CreatePlayerObject(Vector3 pos, Quaternion rot)
    {
        var character = Rooms.Instantiate(TemplateNames.Player, pos, rot);
        if (character is null)
        {
            return;
        }

        character.SetActive(true);
        LocalPlayer = character;
        StopRoutine(awaitingAnswer);
        awaitingAnswer = null;
        JoinUnderWay.Current = null;
        character.BroadcastMessage(SetLookForwardMessage, fwdVector);
        character.BroadcastMessage(SetPlayerSpawnerMessage, this);
    }

    /// <summary>Closes the room to newcomers and hides it from room lists; failures are of no consequence.</summary>
    public void MakeHiddenRoom()
    {
        if (Rooms.Room is { } room && Rooms.IsMasterClient)
        {
            room.IsOpen = false;
            room.IsVisible = false;
        }
    }

    /// <summary>Ends the level for this client: stores the result, leaves the room, and loads the menu 3 seconds later.</summary>
    public void ExitToMainMenu(int result)
    {
        Log.Info("ExitToMainMenu");
        StoredKeys.CurrentLocationResult.Write(World.Get<PreferencesStore>(), result);
        Time.TimeScale = 1f;
        StartRoutine(ExitRoutine());
        Rooms.LeaveRoom();
    }

    protected override void OnCreated()
    {
        var device = World.Get<DeviceServices>();
        signature = TextHash.Hash32(device.DeviceUniqueIdentifier + "/" + device.SessionIdentifier);
    }

    protected override void OnEnabled()
    {
        spawnersList.Clear();
        foreach (var child in Entity.Children)
        {
            spawnersList.Add(child);
            foreach (var mesh in child.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                mesh.Visible = false;
            }
        }
    }

    protected override void OnStart()
    {
        m_NetView ??= GetComponent<NetView>();
        var rooms = Rooms;
        if (rooms.OfflineMode && !rooms.InRoom)
        {
            Log.Info("Offline Mode, Create room...");
            rooms.CreateRoom(OfflineRoomName, new RoomOptions());
        }
        else if (rooms.InRoom)
        {
            // The menu joined before this level ran: the join was reported to nobody here.
            OnJoinedRoom();
        }
    }

    /// <summary>Asks the room master for a start and, online as a guest, waits a bounded time for the answer.</summary>
    private void AskForStart()
    {
        StopRoutine(awaitingAnswer);
        awaitingAnswer = null;
        m_NetView?.Call(nameof(RPC_RequestSpawn), CallTarget.MasterClient, signature);
        if (LocalPlayer is null && !Rooms.OfflineMode && !Rooms.IsMasterClient)
        {
            awaitingAnswer = StartRoutine(AwaitStartAnswer());
        }
    }

    private IEnumerator<Wait> AwaitStartAnswer()
    {
        yield return Wait.RealSeconds(SpawnAnswerSeconds);
        awaitingAnswer = null;
        if (LocalPlayer is null && Rooms.Room is { } room)
        {
            GiveUpOnRoom(room.Name);
        }
    }

    /// <summary>The room master never placed this player: leaves the room and goes back to the menu, noting why.</summary>
    private void GiveUpOnRoom(string roomName)
    {
        var reason = $"its room master did not answer within {SpawnAnswerSeconds:0} seconds";
        Log.Warning($"Gave up on room {roomName}: {reason}; back to the main menu");
        (JoinUnderWay.Current ??= new(OnlineLaunchMode.JoinByName, roomName, null, [])).GaveUp = reason;
        Rooms.LeaveRoom();
        World.Scenes.LoadAsync(0);
    }

    private IEnumerator<Wait> ExitRoutine()
    {
        for (var i = 0; i < 6; i++)
        {
            yield return Wait.Seconds(0.5f);
        }

        World.Scenes.LoadAsync(0);
    }
}
