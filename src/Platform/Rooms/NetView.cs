using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms.Wire;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Makes an entity known to every client of the room under one view id: remote calls reach its components, and its
/// owner streams the state of the observed components. A scene's own views get a fixed id (1 to 999 999) in the
/// scene and belong to the room (the room master acts for it); network-created views get theirs from the room service.
/// </summary>
public sealed class NetView : Component
{
    private RoomService? service;

    /// <summary>The same on every client. Set it for a scene view before the scene starts.</summary>
    public int ViewId { get; set; }

    /// <summary>The owning player's number; 0 for the room (scene views, room entities), steered by the room master.</summary>
    public int OwnerActor { get; internal set; }

    /// <summary>The group it was created in over the room service.</summary>
    public int Group { get; internal set; }

    /// <summary>The view id of the network-created entity this view belongs to; 0 for a scene view.</summary>
    public int InstantiationId { get; internal set; }

    /// <summary>
    /// The components whose state is streamed, in this order. Left empty, it gets every
    /// <see cref="IStreamedState"/> component of the entity, in component order, when the view is created.
    /// </summary>
    public List<IStreamedState> Observed { get; } = [];

    /// <summary>On the owner: the last whole state sent, which the changes sent since are counted from.</summary>
    internal StreamedValues SentBase { get; } = new();

    /// <summary>On the others: the last whole state received from the owner.</summary>
    internal StreamedValues ReceivedBase { get; } = new();

    /// <summary>True when this client decides for the view: it owns it, or it is the room master and the room owns it.
    /// Without a room service, or outside a room, room-owned views are this client's.</summary>
    public bool IsMine => Service?.IsMine(this) ?? true;

    /// <summary>Runs a remote call on this view's components on the target clients.</summary>
    public void Call(string name, CallTarget target, params object[] args) => Send(name, target, buffered: false, args);

    /// <summary>
    /// Like <see cref="Call"/>, and the server keeps the call for clients that join later (replacing the one kept
    /// before for the same view and name). Only the owner's buffered calls are kept; others are relayed unbuffered.
    /// </summary>
    public void CallBuffered(string name, CallTarget target, params object[] args) => Send(name, target, buffered: true, args);

    protected override void OnCreated()
    {
        if (Observed.Count == 0)
        {
            Observed.AddRange(Entity.GetComponents<IStreamedState>());
        }

        Service?.Register(this);
    }

    protected override void OnDestroyed() => service?.Unregister(this);

    /// <summary>Found on first use, so that components created before this one already get the right answers.</summary>
    private RoomService? Service => service ??= Entity.Scene is not null && World.TryGet<RoomService>(out var found) ? found : null;

    private void Send(string name, CallTarget target, bool buffered, object[] args)
    {
        if (Service is not { } rooms)
        {
            Log.Warning($"Remote call {name} on '{Entity.Path}' without a room service.");
            return;
        }

        rooms.SendCall(this, name, target, buffered, args);
    }
}
