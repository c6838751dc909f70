/*
 * Turns each client message into changes to rooms and into messages for other clients. The
 * transport calls Admit, then Connected, passes each message to Received, and reports the end
 * through Disconnected; Received looks the handler up by message kind. A handler reads its whole
 * message before it changes a room, so a malformed one leaves the room as it was. Results go out
 * through the IHubOutput, and a change that lobby clients can see marks the room list as changed
 * for Tick to send. The handlers share one reader and one relay writer, which is why calls must
 * not overlap.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// The rooms' rules, apart from any transport: lobby, rooms, players, room master, views, buffered calls and
/// relaying. The one gate for everything a client sends: the sender is the connection, every message is decoded
/// defensively and checked for size, ownership and rate; what fails is dropped and logged. Single-threaded: call
/// it from one thread only.
/// </summary>
internal sealed class RoomHub
{
    /// <summary>
    /// Admitted connections by transport id. A message for an id not in here is ignored.
    /// </summary>
    private readonly Dictionary<int, HubClient> clients = [];
    /// <summary>
    /// In order of creation, which is also the order random joining searches. A room stays here
    /// only while it has members: Leave removes it with its last one.
    /// </summary>
    private readonly List<HubRoom> rooms = [];
    private readonly Dictionary<MessageKind, Action<HubClient, WireReader>> requests;
    private readonly IHubOutput output;
    private readonly Log log;
    /// <summary>
    /// One clock in seconds for the message and log budgets, the age of rooms and the pacing of the
    /// room list, so it has to run steadily and never jump.
    /// </summary>
    private readonly Func<double> clockSeconds;
    private readonly byte[] inbound = new byte[RoomProtocol.MaxMessageBytes];
    private readonly WireReader incoming = new([]);
    /// <summary>
    /// Reused by Call and Stream for what they relay. Its bytes hold only until the next Restart,
    /// so whatever outlives the handler, such as a buffered call, needs its own copy.
    /// </summary>
    private readonly WireWriter relay = new();
    private readonly KnownTexts callNames = new();
    /// <summary>
    /// The first few view ids refused in the streamed message being handled, for its log line;
    /// Stream clears it before each use.
    /// </summary>
    private readonly List<int> refused = [];
    private int roomsMade;
    private bool listChanged;
    /// <summary>
    /// Negative infinity makes the time since the last list infinite, so the first change is sent
    /// without a wait.
    /// </summary>
    private double listSentAt = double.NegativeInfinity;

    public RoomHub(string gameVersion, IHubOutput output, Log log, Func<double> clockSeconds, RoomHubLimits? limits = null)
    {
        GameVersion = gameVersion;
        this.output = output;
        this.log = log;
        this.clockSeconds = clockSeconds;
        Limits = limits ?? new RoomHubLimits();
        // A kind without an entry here is answered as a malformed message, so a new request needs
        // both its handler and its line in this table.
        requests = new()
        {
            [MessageKind.JoinLobby] = JoinLobby,
            [MessageKind.CreateRoom] = CreateRoom,
            [MessageKind.JoinRoom] = JoinRoom,
            [MessageKind.JoinRandomRoom] = JoinRandomRoom,
            [MessageKind.LeaveRoom] = LeaveRoom,
            [MessageKind.ChangeRoom] = ChangeRoom,
            [MessageKind.Instantiate] = Instantiate,
            [MessageKind.Destroy] = Destroy,
            [MessageKind.Call] = Call,
            [MessageKind.Stream] = Stream,
            [MessageKind.LoadSceneForRoom] = LoadSceneForRoom,
        };
    }

    public string GameVersion { get; }

    public RoomHubLimits Limits { get; }

    public int ClientCount => clients.Count;

    public int RoomCount => rooms.Count;

    /// <summary>Builds the data a client sends with its connection request.</summary>
    public static byte[] Introduction(string gameVersion) =>
        new WireWriter().Byte(RoomProtocol.Version).Text(gameVersion).ToArray();

    /// <summary>Checks a connection request; null admits it, else the reason the client is refused.</summary>
    public string? Admit(byte[] introduction)
    {
        try
        {
            // The version byte is read and compared before the rest, so a client of another
            // protocol is told so even if what follows is laid out differently. The order must
            // match what Introduction writes.
            var reader = new WireReader(introduction);
            var protocol = reader.Byte();
            if (protocol != RoomProtocol.Version)
            {
                return $"Protocol {protocol} is not the server's {RoomProtocol.Version}.";
            }

            var version = reader.Text(RoomProtocol.MaxNameLength);
            reader.End();
            return version == GameVersion ? null : $"Game version {version} is not the server's {GameVersion}.";
        }
        catch (WireFormatException)
        {
            return "The connection request is malformed.";
        }
    }

    /// <summary>A client was admitted; its log lines come out of <paramref name="warnings"/> (a budget of its own when null).</summary>
    public void Connected(int clientId, RateLimit? warnings = null) =>
        clients[clientId] = new HubClient(clientId, Limits, warnings ?? RateLimit.LogLines(Limits));

    /// <summary>A client left or timed out: it leaves its room as if it had asked to.</summary>
    public void Disconnected(int clientId)
    {
        // Taken out of the table before it leaves its room, so the list that leaving may send no
        // longer goes to it. A second call for the same id finds nothing and does nothing, which
        // matters as Malformed calls this itself when it drops a client.
        if (clients.Remove(clientId, out var client))
        {
            Leave(client);
        }
    }

    /// <summary>One message from a client. Never throws for anything the client sent.</summary>
    public void Received(int clientId, ReadOnlySpan<byte> data)
    {
        if (!clients.TryGetValue(clientId, out var client))
        {
            return;
        }

        // The token is taken before anything is read, so malformed and refused messages use up the
        // rate too. Messages over the rate are dropped without counting as malformed.
        if (!client.Rate.TryTake(clockSeconds()))
        {
            Warn(client, $"Client {clientId} sends too fast; dropping its messages.");
            return;
        }

        try
        {
            // Has to come before the copy: inbound is exactly the maximum size, and copying a
            // longer span into it would throw an exception that is not caught here.
            if (data.Length > RoomProtocol.MaxMessageBytes)
            {
                throw new WireFormatException($"A message of {data.Length} bytes is over the limit.");
            }

            // One buffer and one reader for every message: handling one never waits for another.
            data.CopyTo(inbound);
            var reader = incoming;
            reader.Reset(inbound, 0, data.Length);
            var kind = reader.Header();
            if (!requests.TryGetValue(kind, out var handle))
            {
                throw new WireFormatException($"Unknown request {(byte)kind}.");
            }

            handle(client, reader);
        }
        catch (WireFormatException exception)
        {
            Malformed(client, exception.Message);
        }
    }

    /// <summary>
    /// Sends a changed room list to every client in the lobby, at most once per <see cref="RoomHubLimits.RoomListSeconds"/>,
    /// so that a member changing its room again and again cannot flood the lobby. Call it every round.
    /// </summary>
    public void Tick()
    {
        var now = clockSeconds();
        // A change that comes too early leaves listChanged set, so a later Tick sends it. With an
        // interval of 2 seconds and a list sent at 10.0, changes at 10.5 and 11 go out together in
        // one list at the first Tick from 12.0 on.
        if (!listChanged || now - listSentAt < Limits.RoomListSeconds)
        {
            return;
        }

        listChanged = false;
        listSentAt = now;
        byte[]? list = null;
        foreach (var client in clients.Values)
        {
            // A client can ask for the lobby while in a room; it then gets no updates until it has
            // left that room.
            if (client.InLobby && client.Room is null)
            {
                // Built for the first client that needs it and shared by the rest; with nobody in
                // the lobby no list is built at all.
                output.Send(client.Id, list ??= RoomList(), reliable: true);
            }
        }
    }

    private void Malformed(HubClient client, string reason)
    {
        Warn(client, $"Dropped a malformed message from client {client.Id}: {reason}");
        // The count lasts as long as the connection and never goes down. With 3 allowed, the
        // fourth malformed message cuts the client off.
        if (++client.Malformed > Limits.MalformedMessagesAllowed)
        {
            log.Warning($"Dropping client {client.Id}: too many malformed messages.");
            output.Drop(client.Id, "Too many malformed messages.");
            // Leaves the room at once instead of waiting for the transport to report the closed
            // connection.
            Disconnected(client.Id);
        }
    }

    private void Refuse(HubClient client, string what) => Warn(client, $"Refused from client {client.Id}: {what}");

    /// <summary>A warning about what a client sent, within that client's budget of log lines.</summary>
    private void Warn(HubClient client, string line)
    {
        if (client.Warnings.TryTake(clockSeconds()))
        {
            log.Warning(line);
        }
    }

    private void JoinLobby(HubClient client, WireReader reader)
    {
        reader.End();
        if (client.InLobby)
        {
            // It gets every change already: asking again would only buy whole lists at the message rate.
            Refuse(client, "joining the lobby it is in");
            return;
        }

        // Stays set until the client joins a room. Leaving that room does not set it again, so the
        // client has to ask for the lobby once more.
        client.InLobby = true;
        output.Send(client.Id, WireWriter.Message(MessageKind.LobbyJoined).ToArray(), reliable: true);
        output.Send(client.Id, RoomList(), reliable: true);
    }

    private void CreateRoom(HubClient client, WireReader reader)
    {
        var name = reader.Text(RoomProtocol.MaxNameLength);
        var maxPlayers = reader.Byte();
        var open = reader.Bool();
        var visible = reader.Bool();
        var properties = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var count = reader.Count(RoomProtocol.MaxProperties, 3); count > 0; count--)
        {
            // A name sent twice keeps its last value.
            properties[reader.Text(RoomProtocol.MaxNameLength)] = reader.Value();
        }

        var published = new List<string>();
        for (var count = reader.Count(RoomProtocol.MaxProperties, 2); count > 0; count--)
        {
            published.Add(reader.Text(RoomProtocol.MaxNameLength));
        }

        reader.End();
        // An empty name gets a generated one. The counter moves on even when the creation is then
        // refused: if room-1 fails, the next unnamed room is room-2.
        name = name.Length > 0 ? name : $"room-{++roomsMade}";
        // Encoded once only to measure it, with the same method RoomList uses, so the limit
        // applies to the bytes each lobby list will carry for this room. Published names that have
        // no property are left out and take no space.
        var publishedBytes = WriteProperties(new WireWriter(), published.Distinct(), properties).Length;
        // The first failure that applies is the one reported. Nothing has been added yet, so a
        // refused creation leaves no room behind.
        var failure = client.Room is not null ? "Already in a room."
            : FindRoom(name) is not null ? $"A room named '{name}' exists already."
            : rooms.Count >= Limits.MaxRooms ? "The server holds as many rooms as it can; try later."
            : publishedBytes > Limits.PublishedBytesPerRoom ? $"The published properties take {publishedBytes} bytes, more than {Limits.PublishedBytesPerRoom}."
            : null;
        if (failure is not null)
        {
            output.Send(client.Id, WireWriter.Message(MessageKind.RoomCreateFailed).Text(failure).ToArray(), reliable: true);
            return;
        }

        var room = new HubRoom(name, clockSeconds())
        {
            MaxPlayers = maxPlayers is > 0 and <= RoomProtocol.MaxPlayersPerRoom ? maxPlayers : RoomProtocol.MaxPlayersPerRoom,
            IsOpen = open,
            IsVisible = visible,
        };
        foreach (var (key, value) in properties)
        {
            room.Properties[key] = value;
        }

        room.Published.AddRange(published.Distinct());
        rooms.Add(room);
        log.Info($"Room '{name}' created by client {client.Id}.");
        // The creator joins like anyone else and, as the first member, becomes room master. The
        // room must not stay without a member, since only a leave removes rooms.
        Join(client, room, created: true);
    }

    private void JoinRoom(HubClient client, WireReader reader)
    {
        var name = reader.Text(RoomProtocol.MaxNameLength);
        reader.End();
        var room = FindRoom(name);
        // Visibility is not tested: a hidden room can be joined by anyone who knows its name, as
        // long as it is open and has a place.
        var failure = client.Room is not null ? "Already in a room."
            : room is null ? $"Room '{name}' does not exist."
            : !room.IsOpen ? $"Room '{name}' is closed."
            : !room.HasPlace ? $"Room '{name}' is full."
            : null;
        JoinOrFail(client, room, failure);
    }

    private void JoinRandomRoom(HubClient client, WireReader reader)
    {
        reader.End();
        // The oldest room that is open, visible and not full, so rooms fill up in order of
        // creation.
        var room = rooms.Find(r => r.IsListed && r.HasPlace);
        var failure = client.Room is not null ? "Already in a room."
            : room is null ? "No open room has a free place."
            : null;
        JoinOrFail(client, room, failure);
    }

    private void JoinOrFail(HubClient client, HubRoom? room, string? failure)
    {
        // Both callers give a failure whenever the room is null, so the fallback text is not
        // reached from them.
        if (failure is not null || room is null)
        {
            output.Send(client.Id, WireWriter.Message(MessageKind.RoomJoinFailed).Text(failure ?? "No room.").ToArray(), reliable: true);
            return;
        }

        Join(client, room, created: false);
    }

    private void Join(HubClient client, HubRoom room, bool created)
    {
        // Taken before the client is added to the members, as TakeActor looks for a number that no
        // member holds.
        client.Actor = room.TakeActor();
        client.Room = room;
        client.InLobby = false;
        room.Members.Add(client);
        // Only the first member of a new room finds no master here; afterwards Leave hands the
        // role on.
        room.Master ??= client;

        var joined = WireWriter.Message(MessageKind.RoomJoined)
            .Text(room.Name).Int(client.Actor).Int(room.Master.Actor).Byte((byte)room.MaxPlayers)
            .Bool(room.IsOpen).Bool(room.IsVisible).Bool(created).Float((float)(clockSeconds() - room.CreatedAt));
        WriteProperties(joined, room.Properties.Keys, room.Properties);
        // The list holds the newcomer too, as it was added above.
        joined.UShort(room.Members.Count);
        foreach (var member in room.Members)
        {
            joined.Int(member.Actor);
        }

        // The order matters to the newcomer: first its number and the room, then the scene, then
        // the buffered facts in the order they happened, so that an entity is created before the
        // calls on it arrive.
        output.Send(client.Id, joined.ToArray(), reliable: true);
        SendToOthers(room, client, WireWriter.Message(MessageKind.PlayerEntered).Int(client.Actor).ToArray(), reliable: true);
        if (room.SceneName is { } scene)
        {
            output.Send(client.Id, WireWriter.Message(MessageKind.SceneLoadOrdered).Text(scene).ToArray(), reliable: true);
        }

        foreach (var item in room.Buffer)
        {
            output.Send(client.Id, item.Fact, reliable: true);
        }

        RefreshLobby();
    }

    private void LeaveRoom(HubClient client, WireReader reader)
    {
        reader.End();
        Leave(client);
    }

    private void Leave(HubClient client)
    {
        if (client.Room is not { } room)
        {
            return;
        }

        // Kept because the number is reset below, while the entities and the messages to the
        // others still need it.
        var actor = client.Actor;
        room.Members.Remove(client);
        client.Room = null;
        client.Actor = 0;
        // Copied to an array because OwnedBy returns the room's own set, which shrinks as entities
        // are removed. Room entities (owner 0) stay, even those this client created.
        DropEntities(room, room.OwnedBy(actor).ToArray(), item => item.Owner == actor);
        if (room.Members.Count == 0)
        {
            rooms.Remove(room);
            log.Info($"Room '{room.Name}' closed: its last player left.");
            // Room entities and calls on scene views may still count against clients that left
            // earlier and are connected elsewhere; clearing the room gives those counts back.
            DropEverything(room);
        }
        else
        {
            SendToOthers(room, null, WireWriter.Message(MessageKind.PlayerLeft).Int(actor).ToArray(), reliable: true);
            if (room.Master == client)
            {
                // Members are in joining order, so the role goes to the one who has been in the
                // room longest. The others hear of the leave first and of the new master after it.
                room.Master = room.Members[0];
                SendToOthers(room, null, WireWriter.Message(MessageKind.MasterChanged).Int(room.Master.Actor).ToArray(), reliable: true);
            }
        }

        RefreshLobby();
    }

    private void ChangeRoom(HubClient client, WireReader reader)
    {
        var flag = (RoomFlag)reader.Byte();
        var value = reader.Bool();
        reader.End();
        // An undefined flag has to be refused here, as everything other than Open is treated below
        // as the visible option.
        if (client.Room is not { } room || room.Master != client || !Enum.IsDefined(flag))
        {
            Refuse(client, "only the room master changes the room, and only its open and visible options");
            return;
        }

        if (flag == RoomFlag.Open)
        {
            room.IsOpen = value;
        }
        else
        {
            room.IsVisible = value;
        }

        // The room master too learns the change from here: a request this hub dropped must not show as made.
        SendToOthers(room, null, WireWriter.Message(MessageKind.RoomChanged).Bool(room.IsOpen).Bool(room.IsVisible).ToArray(), reliable: true);
        RefreshLobby();
    }

    private void Instantiate(HubClient client, WireReader reader)
    {
        var template = reader.Text(RoomProtocol.MaxNameLength);
        var group = reader.Int();
        var position = reader.Vector3();
        var rotation = reader.Quaternion();
        var first = reader.Int();
        var count = reader.Byte();
        var forRoom = reader.Bool();
        reader.End();
        if (client.Room is not { } room)
        {
            Refuse(client, "instantiation outside a room");
            return;
        }

        var last = first + count - 1;
        // The tests build on each other: zero views is refused before the last id is used, and the
        // template is known to be in MemberTemplates before its limit is read. Both ends of the id
        // range must belong to the sender, so first 1005 with 3 views needs 1005 and 1007 to be
        // its own. The room master is free of the template limits, but not of the total per
        // client.
        var failure = count is 0 or > RoomProtocol.MaxViewsPerInstantiation ? $"{count} views"
            : first <= 0 || RoomProtocol.ActorOfView(first) != client.Actor || RoomProtocol.ActorOfView(last) != client.Actor ? $"view ids {first} to {last} are not its own"
            : Enumerable.Range(first, count).Any(room.Views.ContainsKey) ? $"view ids {first} to {last} are in use"
            : forRoom && room.Master != client ? "only the room master creates room entities"
            : room.Master != client && !Limits.MemberTemplates.ContainsKey(template) ? "only the room master creates it"
            : room.Master != client && client.LiveOf(template) >= Limits.MemberTemplates[template] ? $"over {Limits.MemberTemplates[template]} alive"
            : client.Instantiations >= Limits.InstantiationsPerClient ? "too many live entities"
            : null;
        if (failure is not null)
        {
            Refuse(client, $"instantiation of '{template}': {failure}");
            return;
        }

        // Owner 0 makes it the room's: whoever is master controls it, and it outlives the
        // creator's stay. The creator's counts still hold it until it is dropped.
        var owner = forRoom ? 0 : client.Actor;
        var entity = new HubEntity(owner, first, count, client, template);
        room.Add(entity);
        client.Created(template);
        var fact = WireWriter.Message(MessageKind.Instantiated)
            .Int(owner).Text(template).Int(group).Vector3(position).Quaternion(rotation).Int(first).Byte(count).ToArray();
        // The same bytes serve the members now and newcomers later. The null call name marks an
        // instantiation, which the creator's entity counts cover and the count of buffered calls
        // does not.
        room.Buffer.Add(new BufferedItem(first, null, owner, client, fact, entity));
        SendToOthers(room, client, fact, reliable: true);
    }

    private void Destroy(HubClient client, WireReader reader)
    {
        var viewId = reader.Int();
        reader.End();
        if (client.Room is not { } room)
        {
            return;
        }

        if (!room.Views.TryGetValue(viewId, out var view))
        {
            Warn(client, $"Destroy of unknown view {viewId} from client {client.Id} dropped.");
            return;
        }

        if (!room.Owns(client, view.Owner))
        {
            Refuse(client, $"destroy of view {viewId}, owned by {view.Owner}");
            return;
        }

        // Takes the whole entity whichever of its views was named, together with the buffered
        // instantiation and calls, so newcomers never hear of it.
        DropEntities(room, [view], _ => false);
        // Names the entity's first view, even when the request named another one.
        SendToOthers(room, client, WireWriter.Message(MessageKind.Destroyed).Int(view.First).ToArray(), reliable: true);
    }

    private void Call(HubClient client, WireReader reader)
    {
        var viewId = reader.Int();
        var name = callNames.Read(reader, RoomProtocol.MaxNameLength);
        var target = reader.Byte();
        var buffered = reader.Bool();
        // Marked before the count is read, so that the count travels with the arguments. They are
        // walked only to prove them well formed, then relayed as the same bytes without being
        // decoded into values.
        var argsStart = reader.Position;
        for (var count = reader.Count(RoomProtocol.MaxArrayLength); count > 0; count--)
        {
            WireValues.Skip(reader, 0);
        }

        var argsLength = reader.Position - argsStart;
        reader.End();
        if (client.Room is not { } room || !Enum.IsDefined((CallTarget)target))
        {
            Refuse(client, $"call {name}: not in a room or no such target");
            return;
        }

        // Without a list in the limits, every name is accepted.
        if (Limits.CallNames is { } names && !names.Contains(name))
        {
            Refuse(client, $"call {name}: not a remote call of this game");
            return;
        }

        // Ownership is not asked for: any member may call on any view the room knows. Only
        // buffering, below, needs it.
        if (!TryOwner(room, viewId, out var owner))
        {
            Warn(client, $"Call {name} on unknown view {viewId} from client {client.Id} dropped.");
            return;
        }

        var whole = relay.Restart(MessageKind.Called).Int(client.Actor).Int(viewId).Text(name)
            .Raw(reader.Span(argsStart, argsLength)).Written;
        // Goes to the master alone and is never buffered, whatever the flag says. A master calling
        // itself gets nothing back from here.
        if ((CallTarget)target == CallTarget.MasterClient)
        {
            if (room.Master is { } master && master != client)
            {
                output.Send(master.Id, whole, reliable: true);
            }

            return;
        }

        if (buffered)
        {
            Buffer(client, room, viewId, owner, name, whole);
        }

        SendToOthers(room, client, whole, reliable: true);
    }

    private void Buffer(HubClient client, HubRoom room, int viewId, int owner, string name, ReadOnlySpan<byte> fact)
    {
        // Only the buffering is refused; the caller still relays the call to the members present.
        if (!room.Owns(client, owner))
        {
            Refuse(client, $"buffering {name} on view {viewId}, owned by {owner} (relayed unbuffered)");
            return;
        }

        // The newest copy is what a late joiner needs: a call sent again and again must not grow the buffer. It goes
        // to the end, as the newest fact, in the older copy's place in memory when it fits.
        var older = BufferedCallIndex(room, viewId, name);
        // Tested before the limit, so a client at its limit can still renew the calls it has
        // buffered. Replace moves the count over when the newest copy comes from another client.
        if (older >= 0)
        {
            var item = room.Buffer[older];
            room.Buffer.RemoveAt(older);
            item.Replace(fact, client);
            room.Buffer.Add(item);
            return;
        }

        if (client.BufferedCalls >= Limits.BufferedCallsPerClient)
        {
            Refuse(client, $"buffering {name}: over {Limits.BufferedCallsPerClient} buffered calls (relayed unbuffered)");
            return;
        }

        client.BufferedCalls++;
        // The span lies in the shared relay writer, so it is copied. The entity ties the call to
        // its view's life; it is null for a scene view, whose calls stay until the scene changes
        // or the room closes.
        room.Buffer.Add(new BufferedItem(viewId, name, owner, client, fact.ToArray(), room.Views.GetValueOrDefault(viewId)));
    }

    /// <summary>
    /// Relays a client's streamed state to the others, with its player number in front: only the entries of views it
    /// owns, each id renumbered from the entry kept before it. The entries' contents are the receivers' to check.
    /// </summary>
    private void Stream(HubClient client, WireReader reader)
    {
        if (client.Room is not { } room)
        {
            return;
        }

        // Relayed unreliably: a message past one datagram could not go out at all.
        if (reader.Position + reader.Remaining > RoomProtocol.MaxStreamBytes)
        {
            throw new WireFormatException($"Streamed state of {reader.Position + reader.Remaining} bytes is over {RoomProtocol.MaxStreamBytes}.");
        }

        var fact = relay.Restart(MessageKind.Streamed).VarUInt((ulong)client.Actor);
        var kept = 0;
        var dropped = 0;
        long viewId = 0;
        long lastKept = 0;
        refused.Clear();
        while (!reader.AtEnd)
        {
            // Ids come as differences from the entry before, refused ones included, so the sum has
            // to run on even for entries that are skipped. It is a long so that the range test
            // sees a sum past int before the cast.
            viewId += reader.VarInt();
            if (viewId is <= 0 or > int.MaxValue)
            {
                throw new WireFormatException($"View id {viewId} is out of range.");
            }

            var payload = reader.Take(reader.VarCount(reader.Remaining));
            if (!TryOwner(room, (int)viewId, out var owner) || !room.Owns(client, owner))
            {
                // Names the first eight at most, to keep the log line short however many entries
                // are refused.
                if (dropped++ < 8)
                {
                    refused.Add((int)viewId);
                }

                continue;
            }

            // Counted from the last entry kept, since the receivers never see the refused ones.
            // Ids 10, 12 and 15 arrive as 10, 2, 3; with 12 refused they go out as 10, 5.
            fact.VarInt(viewId - lastKept).VarUInt((ulong)payload.Length).Raw(payload);
            lastKept = viewId;
            kept++;
        }

        if (dropped > 0)
        {
            Warn(client, $"Streamed state for view {string.Join(", ", refused)} from client {client.Id} dropped: unknown or not its own.");
        }

        // Checked again because the player number in front and the larger differences can make the
        // result longer than what came in.
        if (fact.Length > RoomProtocol.MaxRelayedStreamBytes)
        {
            Warn(client, $"Streamed state from client {client.Id} dropped: {fact.Length} bytes once renumbered.");
        }
        else if (kept > 0)
        {
            SendToOthers(room, client, fact.Written, reliable: false);
        }
    }

    private void LoadSceneForRoom(HubClient client, WireReader reader)
    {
        var scene = reader.Text(RoomProtocol.MaxNameLength);
        reader.End();
        if (client.Room is not { } room || room.Master != client)
        {
            Refuse(client, "only the room master loads a scene for the room");
            return;
        }

        // A new level for everyone: the old level's entities and calls mean nothing to a newcomer.
        DropEverything(room);
        room.SceneName = scene;
        SendToOthers(room, client, WireWriter.Message(MessageKind.SceneLoadOrdered).Text(scene).ToArray(), reliable: true);
    }

    private static bool TryOwner(HubRoom room, int viewId, out int owner)
    {
        // Scene views are not recorded in the room, so any id in their range counts as known and
        // belongs to the room.
        if (RoomProtocol.IsSceneView(viewId))
        {
            owner = 0;
            return true;
        }

        var known = room.Views.TryGetValue(viewId, out var entity);
        // An unknown view also gives 0, the number that stands for the room, so the result must be
        // checked before the owner is used.
        owner = entity?.Owner ?? 0;
        return known;
    }

    /// <summary>
    /// Forgets network entities (their views, their creators' counts and every buffered call on their views) and the
    /// other buffered items that <paramref name="alsoBuffered"/> matches, in one pass over the buffer.
    /// </summary>
    private static void DropEntities(HubRoom room, IReadOnlyCollection<HubEntity> gone, Predicate<BufferedItem> alsoBuffered)
    {
        foreach (var entity in gone)
        {
            room.Remove(entity);
            entity.Creator.Dropped(entity.Template);
        }

        var goneSet = gone.ToHashSet();
        DropBuffered(room, item => (item.Entity is { } entity && goneSet.Contains(entity)) || alsoBuffered(item));
    }

    /// <summary>
    /// Copied first, because Entities walks the very sets that the removal changes.
    /// </summary>
    private static void DropEverything(HubRoom room) => DropEntities(room, room.Entities.ToArray(), _ => true);

    private static void DropBuffered(HubRoom room, Predicate<BufferedItem> match)
    {
        // The counts are given back before the items go. The predicate runs twice for an item, so
        // it must give the same answer both times. Instantiations are left out because Dropped has
        // already counted them off.
        foreach (var item in room.Buffer.Where(i => match(i) && !i.IsInstantiation))
        {
            item.Sender.BufferedCalls--;
        }

        room.Buffer.RemoveAll(match);
    }

    /// <summary>Where the buffered copy of a call on a view is; -1 when none is. A loop: a predicate would allocate on every call.</summary>
    private static int BufferedCallIndex(HubRoom room, int viewId, string name)
    {
        for (var i = 0; i < room.Buffer.Count; i++)
        {
            // Instantiations have a null call name and so never match. Buffer replaces the older
            // copy, so there is at most one match for a view and name.
            if (room.Buffer[i].ViewId == viewId && room.Buffer[i].CallName == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Names are compared exactly, upper and lower case included.
    /// </summary>
    private HubRoom? FindRoom(string name) => rooms.Find(r => r.Name == name);

    private void SendToOthers(HubRoom room, HubClient? except, ReadOnlySpan<byte> message, bool reliable)
    {
        // Send must not lead back to a join or leave: changing the member list during this loop
        // would make it throw.
        foreach (var member in room.Members)
        {
            if (member != except)
            {
                output.Send(member.Id, message, reliable);
            }
        }
    }

    /// <summary>The room list changed: the lobby gets it now, or with the next <see cref="Tick"/> that is due.</summary>
    private void RefreshLobby()
    {
        listChanged = true;
        Tick();
    }

    private byte[] RoomList()
    {
        // Full rooms are listed too, with their member count and maximum; closed and hidden ones
        // are not.
        var listed = rooms.Where(r => r.IsListed).ToArray();
        var writer = WireWriter.Message(MessageKind.RoomListChanged).UShort(listed.Length);
        foreach (var room in listed)
        {
            // Each entry behind its length, so that a client can leave out one it cannot read and read the rest.
            var entry = new WireWriter().Text(room.Name).Byte((byte)room.Members.Count).Byte((byte)room.MaxPlayers).Bool(room.IsOpen);
            WriteProperties(entry, room.Published, room.Properties);
            writer.UShort(entry.Length).Raw(entry.Written);
        }

        return writer.ToArray();
    }

    private static WireWriter WriteProperties(WireWriter writer, IEnumerable<string> keys, IReadOnlyDictionary<string, object> properties)
    {
        // Filtered before the count is written, so that the count matches the pairs that follow
        // it.
        var present = keys.Where(properties.ContainsKey).ToArray();
        writer.UShort(present.Length);
        foreach (var key in present)
        {
            writer.Text(key).Value(properties[key]);
        }

        return writer;
    }
}
