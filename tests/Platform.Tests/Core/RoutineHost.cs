using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Tests.Core;

/// <summary>A bare component to own routines and delayed calls in tests.</summary>
public sealed class RoutineHost : Component
{
    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add($"Ping@{Time.FrameCount}");

    public void Pong() => Calls.Add("Pong");
}
