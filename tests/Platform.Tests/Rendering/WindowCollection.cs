namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>The tests that open raylib's one window per process: they take turns, never beside any other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "one window at a time";
}
