namespace Sectorfall.Platform.Core;

/// <summary>
/// A registered scene: its name, its index and how to build it. The builder fills the new scene and may yield
/// progress values in [0, 1] between pieces of work, so an asynchronous load can spread over several frames.
/// </summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(string name, int index, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        Index = index;
        Build = build;
    }

    public string Name { get; }

    public int Index { get; }

    internal Func<Scene, IEnumerable<float>> Build { get; }
}
