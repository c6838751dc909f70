namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A fact kept for late joiners: a network instantiation, or a buffered call on a view; <see cref="Entity"/> is the
/// network-created entity it is about (null for a scene view), so that it goes with that entity.
/// </summary>
internal sealed class BufferedItem(int viewId, string? callName, int owner, HubClient sender, byte[] fact, HubEntity? entity)
{
    public int ViewId { get; } = viewId;

    public string? CallName { get; } = callName;

    public int Owner { get; } = owner;

    /// <summary>Who sent the newest copy; its count of buffered calls holds this one.</summary>
    public HubClient Sender { get; private set; } = sender;

    public byte[] Fact { get; private set; } = fact;

    public HubEntity? Entity { get; } = entity;

    public bool IsInstantiation => CallName is null;

    /// <summary>A newer copy of the same call: kept in the older one's array when it is as long, so a steady resend allocates nothing.</summary>
    public void Replace(ReadOnlySpan<byte> newer, HubClient sender)
    {
        if (sender != Sender)
        {
            Sender.BufferedCalls--;
            sender.BufferedCalls++;
            Sender = sender;
        }

        if (Fact.Length == newer.Length)
        {
            newer.CopyTo(Fact);
        }
        else
        {
            Fact = newer.ToArray();
        }
    }
}
