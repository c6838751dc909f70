using System.Net;

namespace Sectorfall.Platform.Rooms.Server;

/// <summary>
/// A budget of log lines per remote address, kept across that address's connections, so that neither reconnecting
/// nor a stream of refused requests floods the server's log. It forgets every address once it holds too many, so
/// that forged addresses cannot grow it without end.
/// </summary>
internal sealed class AddressBudgets(RoomHubLimits limits)
{
    private const int MaxAddresses = 4096;

    private readonly Dictionary<IPAddress, RateLimit> budgets = [];

    public RateLimit For(IPAddress address)
    {
        if (!budgets.TryGetValue(address, out var budget))
        {
            if (budgets.Count >= MaxAddresses)
            {
                budgets.Clear();
            }

            budgets[address] = budget = RateLimit.LogLines(limits);
        }

        return budget;
    }
}
