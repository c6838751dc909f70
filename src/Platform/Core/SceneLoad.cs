namespace Sectorfall.Platform.Core;

/// <summary>A scene load in progress; the switch happens at a frame boundary once the new scene is built.</summary>
public sealed class SceneLoad
{
    private IEnumerator<float>? steps;

    internal SceneLoad(SceneDefinition definition, Scene scene, bool spread)
    {
        Definition = definition;
        Scene = scene;
        IsSpread = spread;
    }

    public string SceneName => Definition.Name;

    /// <summary>How far the build has come, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the new scene has started.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the load was replaced by a later one before it finished.</summary>
    public bool IsAbandoned { get; private set; }

    internal SceneDefinition Definition { get; }

    internal Scene Scene { get; }

    /// <summary>An asynchronous load builds one piece per frame; a direct load builds all at once.</summary>
    internal bool IsSpread { get; }

    internal bool IsBuilt { get; private set; }

    /// <summary>Builds the next piece (or everything for a direct load); true once the scene is built.</summary>
    internal bool BuildMore()
    {
        steps ??= Definition.Build(Scene).GetEnumerator();
        do
        {
            if (!steps.MoveNext())
            {
                steps.Dispose();
                IsBuilt = true;
                Progress = 0.99f;
                return true;
            }

            Progress = Math.Clamp(steps.Current, Progress, 0.99f);
        }
        while (!IsSpread);

        return false;
    }

    internal void MarkDone()
    {
        Progress = 1f;
        IsDone = true;
    }

    internal void Abandon()
    {
        steps?.Dispose();
        IsAbandoned = true;
    }
}
