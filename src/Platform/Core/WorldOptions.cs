namespace Sectorfall.Platform.Core;

/// <summary>How a World is made.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the World's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Extra log sinks to attach from the start (a file, the console, a test capture).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}
