namespace Sectorfall.Bench.Rooms;

/// <summary>A way from one client to another and back, through a server on loopback.</summary>
internal interface IRoundTripPath : IDisposable
{
    /// <summary>Milliseconds from sending <paramref name="number"/> until the answer carrying it is back.</summary>
    double RoundTrip(int number);
}
