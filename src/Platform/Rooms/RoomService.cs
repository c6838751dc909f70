using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// The room service, one API offline and online: connection with a game version, the default lobby and its room
/// list, rooms, the room master, network entities, remote calls and streamed state. Provide it to the World; at
/// the start of each frame it delivers what arrived (reports to the running scene's components, remote calls,
/// streamed state), at the end it sends streamed state at <see cref="SendRate"/> and flushes. Offline, requests
/// are answered at once, inside the call that made them. Main thread only.
/// </summary>
public sealed class RoomService : WorldSystem, IDisposable
{
    public const int DefaultPort = 5055;

    /// <summary>Room names are at most this many bytes of UTF-8.</summary>
    public const int MaxRoomNameBytes = RoomProtocol.MaxNameLength;

    private static readonly Comparison<NetView> ByViewId = (a, b) => a.ViewId.CompareTo(b.ViewId);

    private readonly Queue<InboxItem> inbox = new();
    private readonly Dictionary<MessageKind, Action<WireReader>> facts;
    private readonly Dictionary<int, NetView> views = [];
    private readonly Dictionary<int, NetEntity> entities = [];
    private readonly StateStreamer streamer = new();
    private readonly List<NetView> mine = [];
    private readonly WireWriter callWriter = new();
    private readonly WireReader arrived = new([]);
    private readonly KnownTexts callNames = new();
    private readonly object[]?[] argumentLists = new object[]?[16];
    private readonly Func<int, NetView?> streamedCopy;
    private readonly Action<ReadOnlySpan<byte>> sendStream;
    private List<RoomInfo> roomList = [];
    private IRoomLink? link;
    private SceneLoad? loading;
    private bool offlineMode;
    private bool draining;
    private bool unflushed;
    private int nextView = 1;

    public RoomService()
    {
        streamedCopy = id => views.TryGetValue(id, out var view) && !IsMine(view) ? view : null;
        sendStream = SendStream;
        facts = new()
        {
            [MessageKind.LobbyJoined] = LobbyJoined,
            [MessageKind.RoomListChanged] = RoomListChanged,
            [MessageKind.RoomJoined] = RoomJoined,
            [MessageKind.RoomCreateFailed] = r => Report<ICreateRoomFailed>(c => c.OnCreateRoomFailed(EndWith(r, r.Text()))),
            [MessageKind.RoomJoinFailed] = r => Report<IJoinRoomFailed>(c => c.OnJoinRoomFailed(EndWith(r, r.Text()))),
            [MessageKind.PlayerEntered] = PlayerEntered,
            [MessageKind.PlayerLeft] = PlayerLeft,
            [MessageKind.MasterChanged] = MasterChanged,
            [MessageKind.RoomChanged] = r => Room?.Apply(r.Bool(), EndWith(r, r.Bool())),
            [MessageKind.Instantiated] = Instantiated,
            [MessageKind.Destroyed] = r => DestroyHere(EndWith(r, r.Int())),
            [MessageKind.Called] = Called,
            [MessageKind.Streamed] = r => streamer.Read(r, streamedCopy, World.Log),
            [MessageKind.SceneLoadOrdered] = r => LoadScene(EndWith(r, r.Text(RoomProtocol.MaxNameLength))),
        };
    }

    /// <summary>
    /// Offline, rooms exist on this device only and the local client is their room master. Switching on leaves any
    /// online connection and reports the connection at once; switching off leaves the offline room.
    /// </summary>
    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            if (value == offlineMode)
            {
                return;
            }

            CloseLink();
            offlineMode = value;
            if (value)
            {
                link = new OfflineLink(this, GameVersion, RequireWorld());
                Reached();
                Drain();
            }
        }
    }

    /// <summary>The game version given to <see cref="Connect"/>; only clients of the same version meet.</summary>
    public string GameVersion { get; private set; } = "";

    public bool IsConnected { get; private set; }

    /// <summary>Why the connection to the room server last ended without this client asking (for the menu to show); null if it never did.</summary>
    public string? LostReason { get; private set; }

    /// <summary>Forgets <see cref="LostReason"/> once the player was told, so that it is told once.</summary>
    public void ForgetLostReason() => LostReason = null;

    public bool InLobby { get; private set; }

    /// <summary>The default lobby's open, visible rooms, as last reported.</summary>
    public IReadOnlyList<RoomInfo> RoomList => roomList;

    /// <summary>The current room; null outside rooms.</summary>
    public Room? Room { get; private set; }

    public bool InRoom => Room is not null;

    /// <summary>The local player's number in the current room; 0 outside rooms.</summary>
    public int LocalActor { get; private set; }

    public bool IsMasterClient => Room?.Master is { IsLocal: true };

    /// <summary>
    /// While a remote call's handler runs: the player number of the client that sent it, as the server saw the
    /// connection (the local player's for calls this client made); 0 outside handlers.
    /// </summary>
    public int CallSender { get; private set; }

    /// <summary>Streamed state is sent this many times per second of real time.</summary>
    public float SendRate { get; set; } = 15f;

    /// <summary>Bytes of messages sent and received since the service was made (without transport headers).</summary>
    public long BytesSent { get; private set; }

    public long BytesReceived { get; private set; }

    /// <summary>
    /// Bytes the current connection's transport sent and received, with its headers, acknowledgements and pings: what
    /// the network carries. Zero offline and without a connection.
    /// </summary>
    public (long Sent, long Received) WireBytes => link?.WireBytes ?? (0, 0);

    /// <summary>
    /// Connects to the room server at <paramref name="server"/> ("host:port", default the local one) with a game
    /// version. Offline, reports the connection at once. The report comes at the start of a later frame.
    /// </summary>
    public void Connect(string gameVersion, string? server = null)
    {
        GameVersion = gameVersion;
        if (offlineMode)
        {
            Report<IConnectedToMaster>(c => c.OnConnectedToMaster());
            return;
        }

        CloseLink();
        var (host, port) = ParseServer(server ?? $"127.0.0.1:{DefaultPort}");
        link = new NetworkLink(this, host, port, Server.RoomHub.Introduction(gameVersion));
    }

    /// <summary>Leaves any room and the server; reports the disconnection.</summary>
    public void Disconnect()
    {
        if (link is null || link.IsOffline)
        {
            return;
        }

        CloseLink();
        Report<IDisconnected>(c => c.OnDisconnected("Disconnected by this client."));
    }

    public void JoinLobby() => Request(WireWriter.Message(MessageKind.JoinLobby));

    /// <summary>Creates a room (an empty name lets the server choose one) and joins it as its room master.</summary>
    public void CreateRoom(string name, RoomOptions options)
    {
        if (name.Length > 0 && !IsValidRoomName(name))
        {
            RefuseRoomName(name);
            return;
        }

        if (options.CustomProperties.Values.FirstOrDefault(v => !WireValues.IsSupported(v)) is { } bad)
        {
            RequireWorld().Log.Error($"Room property of type {bad.GetType().Name} cannot be sent.");
            return;
        }

        var writer = WireWriter.Message(MessageKind.CreateRoom).Text(name).Byte((byte)Math.Clamp(options.MaxPlayers, 0, RoomProtocol.MaxPlayersPerRoom))
            .Bool(options.IsOpen).Bool(options.IsVisible).UShort(options.CustomProperties.Count);
        foreach (var (key, value) in options.CustomProperties)
        {
            writer.Text(key).Value(value);
        }

        writer.UShort(options.PublishedProperties.Count);
        foreach (var key in options.PublishedProperties)
        {
            writer.Text(key);
        }

        Request(writer);
    }

    /// <summary>Joins the room of that name; a name no room can have (see <see cref="IsValidRoomName"/>) is refused with a log line.</summary>
    public void JoinRoom(string name)
    {
        if (!IsValidRoomName(name))
        {
            RefuseRoomName(name);
            return;
        }

        Request(WireWriter.Message(MessageKind.JoinRoom).Text(name));
    }

    private void RefuseRoomName(string name) =>
        RequireWorld().Log.Error($"A room name is 1 to {MaxRoomNameBytes} bytes; '{name[..Math.Min(name.Length, 16)]}…' is not.");

    /// <summary>True for a name a room can have: 1 to <see cref="MaxRoomNameBytes"/> bytes of UTF-8.</summary>
    public static bool IsValidRoomName(string name) => name.Length > 0 && Encoding.UTF8.GetByteCount(name) <= MaxRoomNameBytes;

    /// <summary>Joins any open, visible room with a free place.</summary>
    public void JoinRandomRoom() => Request(WireWriter.Message(MessageKind.JoinRandomRoom));

    /// <summary>Leaves the current room at once; the network entities of the room go from this client.</summary>
    public void LeaveRoom()
    {
        if (Room is null)
        {
            return;
        }

        Request(WireWriter.Message(MessageKind.LeaveRoom));
        LeaveHere();
    }

    /// <summary>
    /// Creates a template's entity here and on every client of the room, owned by this client, with the same view
    /// ids everywhere. Null (logged) outside rooms, for an unknown template or one without a net view.
    /// </summary>
    public Entity? Instantiate(string templateName, Vector3 position, Quaternion rotation, int group = 0) =>
        Create(templateName, position, rotation, group, forRoom: false);

    /// <summary>Like <see cref="Instantiate"/>, owned by the room: it stays when the room master leaves. Room master only.</summary>
    public Entity? InstantiateForRoom(string templateName, Vector3 position, Quaternion rotation, int group = 0)
    {
        if (!IsMasterClient)
        {
            RequireWorld().Log.Error($"Only the room master creates room entities ('{templateName}').");
            return null;
        }

        return Create(templateName, position, rotation, group, forRoom: true);
    }

    /// <summary>
    /// Destroys a network-created entity everywhere. Only its owner may (the room master for the room's); anyone
    /// else is refused with a log line and false, and keeps its copy until the owner's destruction arrives.
    /// </summary>
    public bool Destroy(Entity entity)
    {
        var log = RequireWorld().Log;
        var view = entity.GetComponent<NetView>();
        if (view is null || view.InstantiationId == 0 || !entities.ContainsKey(view.InstantiationId))
        {
            log.Error($"'{entity.Path}' was not created over the room service.");
            return false;
        }

        if (!IsMine(view))
        {
            log.Info($"Destroy of '{entity.Path}' refused: view {view.ViewId} is owned by {view.OwnerActor}.");
            return false;
        }

        Request(WireWriter.Message(MessageKind.Destroy).Int(view.InstantiationId));
        DestroyHere(view.InstantiationId);
        return true;
    }

    /// <summary>
    /// Loads a scene at the end of this frame (at once between frames) and holds back everything that arrives
    /// until it runs, so that reports, calls and entities reach the new scene rather than the old one.
    /// </summary>
    public SceneLoad? LoadScene(string sceneName)
    {
        var load = RequireWorld().Scenes.Load(sceneName);
        if (load is not null)
        {
            loading = load;
        }

        return load;
    }

    /// <summary>Room master: loads a scene here and on every client of the room (and for those joining later).</summary>
    public void LoadSceneForRoom(string sceneName)
    {
        if (!IsMasterClient)
        {
            RequireWorld().Log.Warning($"Only the room master loads '{sceneName}' for the room.");
            return;
        }

        Request(WireWriter.Message(MessageKind.LoadSceneForRoom).Text(sceneName));
        LoadScene(sceneName);
    }

    public void Dispose() => CloseLink();

    internal bool IsMine(NetView view) =>
        view.OwnerActor == LocalActor || (view.OwnerActor == 0 && (Room is null || IsMasterClient));

    internal void Register(NetView view)
    {
        if (view.ViewId <= 0)
        {
            World.Log.Warning($"Net view on '{view.Entity.Path}' has no view id.");
        }
        else if (!views.TryAdd(view.ViewId, view))
        {
            World.Log.Error($"View id {view.ViewId} of '{view.Entity.Path}' is taken by '{views[view.ViewId].Entity.Path}'.");
        }
    }

    internal void Unregister(NetView view)
    {
        if (views.TryGetValue(view.ViewId, out var known) && known == view)
        {
            views.Remove(view.ViewId);
            if (view.ViewId == view.InstantiationId)
            {
                entities.Remove(view.InstantiationId);
            }
        }
    }

    internal void SendCall(NetView view, string name, CallTarget target, bool buffered, object[] args)
    {
        var log = RequireWorld().Log;
        if (!Array.TrueForAll(args, a => WireValues.IsSupported(a)))
        {
            log.Error($"Remote call {name}: an argument of a type that cannot be sent.");
            return;
        }

        if (Room is null || view.ViewId <= 0)
        {
            log.Warning($"Remote call {name} on '{view.Entity.Path}' dropped: not in a room, or the view has no id.");
            return;
        }

        var alone = Room.Players.Count < 2;
        var send = target == CallTarget.MasterClient ? !IsMasterClient : buffered || !alone;
        if (send)
        {
            // The writer is reused: a call is sent every frame.
            var writer = callWriter.Restart(MessageKind.Call).Int(view.ViewId).Text(name).Byte((byte)target)
                .Bool(buffered && target != CallTarget.MasterClient).UShort(args.Length);
            foreach (var arg in args)
            {
                writer.Value(arg);
            }

            Request(writer);
        }

        if (target == CallTarget.All || (target == CallTarget.MasterClient && IsMasterClient))
        {
            RunCall(view, name, args, LocalActor, log);
        }
    }

    /// <summary>Called by the link on the main thread: the server admitted the connection.</summary>
    internal void Reached() => inbox.Enqueue(new InboxItem(() =>
    {
        IsConnected = true;
        Report<IConnectedToMaster>(c => c.OnConnectedToMaster());
    }, null, 0, Pooled: false));

    internal void Lost(string reason) => inbox.Enqueue(new InboxItem(() =>
    {
        var wasConnected = link is not null;
        CloseLink();
        if (wasConnected)
        {
            LostReason = reason;
            World.Log.Warning($"Connection to the room server lost: {reason}");
            Report<IDisconnected>(c => c.OnDisconnected(reason));
        }
    }, null, 0, Pooled: false));

    /// <summary>A message of <paramref name="length"/> bytes arrived; a pooled buffer goes back to the shared pool once applied.</summary>
    internal void Arrive(byte[] message, int length, bool pooled)
    {
        BytesReceived += length;
        inbox.Enqueue(new InboxItem(null, message, length, pooled));
    }

    public override SystemOrder Order => SystemOrder.Rooms;

    protected internal override void OnFrameStart()
    {
        link?.Poll();
        Drain();

        // What the handlers of arrived calls sent (answers, most of all) goes now, not after the rest of the frame.
        if (unflushed)
        {
            Flush();
        }
    }

    protected internal override void OnFrameEnd()
    {
        SendStreams();
        Flush();
    }

    private void Flush()
    {
        link?.Flush();
        unflushed = false;
    }

    private World RequireWorld() => World ?? throw new InvalidOperationException("Provide the room service to a World first.");

    private void CloseLink()
    {
        LeaveHere();
        link?.Dispose();
        link = null;
        IsConnected = false;
        InLobby = false;
        roomList = [];
    }

    private void Request(WireWriter writer)
    {
        if (link is null)
        {
            RequireWorld().Log.Warning($"Room request {(MessageKind)writer.Written[1]} dropped: not connected.");
            return;
        }

        var message = writer.Written;
        BytesSent += message.Length;
        link.Send(message, reliable: true);
        unflushed = true;
        if (link.IsOffline)
        {
            Drain();
        }
    }

    /// <summary>Runs what arrived, in order, until a scene load holds delivery back. Re-entrant calls return at once.</summary>
    private void Drain()
    {
        if (draining)
        {
            return;
        }

        draining = true;
        try
        {
            using (RequireWorld().Enter())
            {
                while (inbox.Count > 0 && loading is not { IsDone: false, IsAbandoned: false })
                {
                    var next = inbox.Dequeue();
                    try
                    {
                        if (next.Event is { } happened)
                        {
                            happened();
                        }
                        else
                        {
                            Apply(next.Message!, next.Length);
                        }
                    }
                    catch (Exception exception) when (exception is not OutOfMemoryException)
                    {
                        World.Log.Fault(exception, nameof(RoomService));
                    }
                    finally
                    {
                        if (next.Pooled)
                        {
                            ArrayPool<byte>.Shared.Return(next.Message!);
                        }
                    }
                }
            }
        }
        finally
        {
            draining = false;
        }
    }

    private void Apply(byte[] message, int length)
    {
        try
        {
            // One reader for every message: delivery never runs inside a delivery.
            var reader = arrived;
            reader.Reset(message, 0, length);
            var kind = reader.Header();
            if (!facts.TryGetValue(kind, out var apply))
            {
                throw new WireFormatException($"Unknown fact {(byte)kind}.");
            }

            apply(reader);
        }
        catch (WireFormatException exception)
        {
            World.Log.Warning($"Dropped a malformed message from the room server: {exception.Message}");
        }
    }

    private static T EndWith<T>(WireReader reader, T value)
    {
        reader.End();
        return value;
    }

    private void Report<T>(Action<T> report)
        where T : class
    {
        foreach (var receiver in RequireWorld().Scenes.Active.FindComponents<T>())
        {
            try
            {
                report(receiver);
            }
            catch (Exception exception) when (exception is not OutOfMemoryException)
            {
                World.Log.Fault(exception, $"{receiver.GetType().Name} {typeof(T).Name}");
            }
        }
    }

    private void LobbyJoined(WireReader reader)
    {
        reader.End();
        InLobby = true;
        Report<IJoinedLobby>(c => c.OnJoinedLobby());
    }

    private void RoomListChanged(WireReader reader)
    {
        var list = new List<RoomInfo>();
        var unreadable = 0;
        for (var count = reader.Count(RoomProtocol.MaxArrayLength, 9); count > 0; count--)
        {
            var entry = reader.Section(reader.UShort());
            try
            {
                var room = new RoomInfo(entry.Text(RoomProtocol.MaxNameLength), entry.Byte(), entry.Byte(), entry.Bool(), ReadProperties(entry));
                entry.End();
                list.Add(room);
            }
            catch (WireFormatException)
            {
                unreadable++;
            }
        }

        reader.End();
        if (unreadable > 0)
        {
            World.Log.Warning($"Left {unreadable} unreadable rooms out of the room list.");
        }

        roomList = list;
        Report<IRoomListUpdated>(c => c.OnRoomListUpdated());
    }

    private void RoomJoined(WireReader reader)
    {
        var name = reader.Text(RoomProtocol.MaxNameLength);
        var you = reader.Int();
        var master = reader.Int();
        var maxPlayers = reader.Byte();
        var open = reader.Bool();
        var visible = reader.Bool();
        var created = reader.Bool();
        var age = reader.Float();
        var createdAt = World.Time.RealTimeSinceStartup - (float.IsFinite(age) ? Math.Max(0f, age) : 0f);
        var room = new Room(this, name, maxPlayers, ReadProperties(reader), createdAt);
        for (var count = reader.Count(RoomProtocol.MaxPlayersPerRoom, 4); count > 0; count--)
        {
            var actor = reader.Int();
            room.Add(new RoomPlayer(actor, actor == you));
        }

        reader.End();
        LeaveHere();
        room.Apply(open, visible);
        room.SetMaster(master);
        Room = room;
        LocalActor = you;
        InLobby = false;
        if (created)
        {
            Report<ICreatedRoom>(c => c.OnCreatedRoom());
        }

        Report<IJoinedRoom>(c => c.OnJoinedRoom());
    }

    private void PlayerEntered(WireReader reader)
    {
        var actor = EndWith(reader, reader.Int());
        if (Room is null || Room.Find(actor) is not null)
        {
            return;
        }

        var player = new RoomPlayer(actor, IsLocal: false);
        Room.Add(player);
        streamer.SendWholeNext();
        Report<IPlayerEntered>(c => c.OnPlayerEntered(player));
    }

    private void PlayerLeft(WireReader reader)
    {
        var actor = EndWith(reader, reader.Int());
        if (Room?.Find(actor) is not { } player)
        {
            return;
        }

        Room.Remove(player);
        foreach (var (id, _) in entities.Where(e => e.Value.Owner == actor).ToArray())
        {
            DestroyHere(id);
        }

        Report<IPlayerLeft>(c => c.OnPlayerLeft(player));
    }

    private void MasterChanged(WireReader reader)
    {
        var actor = EndWith(reader, reader.Int());
        Room?.SetMaster(actor);
        if (Room?.Master is { } master)
        {
            Report<IMasterChanged>(c => c.OnMasterChanged(master));
        }
    }

    private void Instantiated(WireReader reader)
    {
        var owner = reader.Int();
        var templateName = reader.Text(RoomProtocol.MaxNameLength);
        var group = reader.Int();
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var first = reader.Int();
        var count = reader.Byte();
        reader.End();
        if (Room is null || entities.ContainsKey(first))
        {
            return;
        }

        if (!World.Templates.TryGet(templateName, out var template))
        {
            World.Log.Error($"Network template '{templateName}' is not registered here.");
            return;
        }

        var root = template.Build(World);
        var tree = root.GetComponentsInChildren<NetView>(includeInactive: true);
        if (tree.Count != count)
        {
            World.Log.Warning($"Template '{templateName}' has {tree.Count} net views here, {count} on its owner's client.");
        }

        Place(root, tree, first, owner, group, position, rotation);
    }

    /// <summary>Runs a call's handler with <see cref="CallSender"/> naming who sent it.</summary>
    private void RunCall(NetView view, string name, object[] args, int sender, Log log)
    {
        var outer = CallSender;
        CallSender = sender;
        try
        {
            CallHandlers.Run(view, name, args, log);
        }
        finally
        {
            CallSender = outer;
        }
    }

    private void Called(WireReader reader)
    {
        var sender = reader.Int();
        var viewId = reader.Int();
        var name = callNames.Read(reader, RoomProtocol.MaxNameLength);
        var count = reader.Count(RoomProtocol.MaxArrayLength);
        var args = count < argumentLists.Length ? argumentLists[count] ??= new object[count] : new object[count];
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                args[i] = reader.Value();
            }

            reader.End();
            if (!views.TryGetValue(viewId, out var view))
            {
                World.Log.Warning($"Remote call {name} for unknown view {viewId} dropped.");
                return;
            }

            RunCall(view, name, args, sender, World.Log);
        }
        finally
        {
            // Reused for the next call of as many arguments; handlers that take the whole list get a copy.
            Array.Clear(args);
        }
    }

    private void SendStreams()
    {
        if (Room is null || Room.Players.Count < 2 || link is null)
        {
            streamer.Reset();
            return;
        }

        mine.Clear();
        foreach (var view in views.Values)
        {
            if (IsMine(view))
            {
                mine.Add(view);
            }
            else
            {
                // Another owner streams it now; should it come back, its first send here is whole again.
                view.SentBase.Forget();
            }
        }

        mine.Sort(ByViewId);

        streamer.Tick(World.Time.UnscaledDeltaTime, SendRate, mine, World.Log, sendStream);

        // Emptied until the next send, so that a view destroyed meanwhile (a corpse carried off) is not kept in memory.
        mine.Clear();
    }

    private void SendStream(ReadOnlySpan<byte> message)
    {
        BytesSent += message.Length;
        link?.Send(message, reliable: false);
    }

    private Entity? Create(string templateName, Vector3 position, Quaternion rotation, int group, bool forRoom)
    {
        var world = RequireWorld();
        if (Room is null)
        {
            world.Log.Error($"Network instantiation of '{templateName}' outside a room.");
            return null;
        }

        if (!world.Templates.TryGet(templateName, out var template))
        {
            world.Log.Error($"Template '{templateName}' is not registered.");
            return null;
        }

        var root = template.Build(world);
        var tree = root.GetComponentsInChildren<NetView>(includeInactive: true);
        if (tree.Count is 0 or > RoomProtocol.MaxViewsPerInstantiation || FreeViews(tree.Count) is not { } first)
        {
            world.Log.Error($"Template '{templateName}' has {tree.Count} net views (1 to {RoomProtocol.MaxViewsPerInstantiation} are needed), or view ids ran out.");
            return null;
        }

        var owner = forRoom ? 0 : LocalActor;

        // The others must know the entity before any call its components send while coming to life.
        Request(WireWriter.Message(MessageKind.Instantiate).Text(templateName).Int(group).Vector3(position).Quaternion(rotation)
            .Int(first).Byte((byte)tree.Count).Bool(forRoom));
        Place(root, tree, first, owner, group, position, rotation);
        return root;
    }

    /// <summary>
    /// The first of <paramref name="count"/> consecutive free view ids in the local player's block, searched from
    /// where the last search ended and wrapping round, so that a long session reuses the ids of destroyed entities;
    /// null when the block is full or the player number has no block.
    /// </summary>
    private int? FreeViews(int count)
    {
        if (!RoomProtocol.IsActor(LocalActor))
        {
            return null;
        }

        var last = RoomProtocol.ViewsPerActor - count;
        for (var tried = 0; tried < RoomProtocol.ViewsPerActor; tried++)
        {
            if (nextView > last)
            {
                nextView = 1;
            }

            var first = RoomProtocol.ViewOf(LocalActor, nextView);
            var taken = Enumerable.Range(first, count).LastOrDefault(views.ContainsKey);
            if (taken == 0)
            {
                nextView += count;
                return first;
            }

            tried += taken - first;
            nextView += taken - first + 1;
        }

        return null;
    }

    private void Place(Entity root, List<NetView> tree, int first, int owner, int group, Vector3 position, Quaternion rotation)
    {
        for (var i = 0; i < tree.Count; i++)
        {
            tree[i].ViewId = first + i;
            tree[i].InstantiationId = first;
            tree[i].OwnerActor = owner;
            tree[i].Group = group;
        }

        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        entities[first] = new NetEntity(root, owner);
        World.Scenes.Active.Add(root);
    }

    private void DestroyHere(int instantiationId)
    {
        if (entities.Remove(instantiationId, out var entity))
        {
            World.Destroy(entity.Root);
        }
    }

    /// <summary>Forgets the room here: its network entities go, the views of the scene stay.</summary>
    private void LeaveHere()
    {
        foreach (var id in entities.Keys.ToArray())
        {
            DestroyHere(id);
        }

        Room = null;
        LocalActor = 0;
        nextView = 1;
        streamer.Reset();
    }

    /// <summary>Asks the server to set one room option; the room shows it when the server's confirmation arrives.</summary>
    internal void ChangeRoom(RoomFlag flag, bool value)
    {
        if (Room is null || !IsMasterClient)
        {
            RequireWorld().Log.Warning("Only the room master changes the room.");
            return;
        }

        Request(WireWriter.Message(MessageKind.ChangeRoom).Byte((byte)flag).Bool(value));
    }

    private static IReadOnlyDictionary<string, object> ReadProperties(WireReader reader)
    {
        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var count = reader.Count(RoomProtocol.MaxProperties, 3); count > 0; count--)
        {
            properties[reader.Text(RoomProtocol.MaxNameLength)] = reader.Value();
        }

        return properties;
    }

    /// <summary>Splits a room server address "host:port"; false for anything else (no host, no port, a port out of range).</summary>
    public static bool TryParseServer(string server, out string host, out int port)
    {
        var colon = server.LastIndexOf(':');
        host = colon > 0 ? server[..colon] : "";
        port = 0;
        return colon > 0
            && int.TryParse(server.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is > 0 and < 65536;
    }

    private static (string Host, int Port) ParseServer(string server) =>
        TryParseServer(server, out var host, out var port)
            ? (host, port)
            : throw new ArgumentException($"'{server}' is not HOST:PORT.", nameof(server));
}
