namespace Sectorfall.Platform.Rooms.Server;

/// <summary>A token bucket: refills at a steady rate up to a burst size; each message takes one token.</summary>
internal sealed class RateLimit(int perSecond, int burst)
{
    private double tokens = burst;
    private double lastSeconds = double.NaN;

    /// <summary>The budget of log lines the limits allow one source of trouble.</summary>
    public static RateLimit LogLines(RoomHubLimits limits) => new(limits.LogLinesPerSecond, limits.LogLineBurst);

    /// <summary>Takes a token at time <paramref name="nowSeconds"/> (any steady clock); false when none is left.</summary>
    public bool TryTake(double nowSeconds)
    {
        if (!double.IsNaN(lastSeconds))
        {
            tokens = Math.Min(burst, tokens + ((nowSeconds - lastSeconds) * perSecond));
        }

        lastSeconds = nowSeconds;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}
