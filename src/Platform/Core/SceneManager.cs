namespace Sectorfall.Platform.Core;

/// <summary>
/// The World's scenes: registered by name (their index is the order of registration), loaded directly or
/// asynchronously. A load asked for during a frame switches scenes at the end of that frame; asked for between
/// frames, at once. Only one scene runs at a time.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> definitions = [];
    private SceneLoad? pending;

    internal SceneManager(World world)
    {
        this.world = world;
        Active = new Scene(world, "(empty)", -1);
        Active.Start();
    }

    /// <summary>The running scene (an empty one until the first load).</summary>
    public Scene Active { get; private set; }

    public IReadOnlyList<SceneDefinition> Registered => definitions;

    /// <summary>The load waiting to switch, if any.</summary>
    public SceneLoad? Pending => pending;

    /// <summary>Raised after a new scene has started (its components are created and enabled).</summary>
    public event Action<Scene>? SceneStarted;

    public SceneDefinition Register(string name, Action<Scene> build) => Register(name, scene =>
    {
        build(scene);
        return [];
    });

    /// <summary>Registers a scene whose builder yields progress between pieces of work.</summary>
    public SceneDefinition Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (IsRegistered(name))
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }

        var definition = new SceneDefinition(name, definitions.Count, build);
        definitions.Add(definition);
        return definition;
    }

    public bool IsRegistered(string name) => definitions.Exists(d => d.Name == name);

    /// <summary>Loads a scene by name, building it in one go. Logs and returns null for an unknown name.</summary>
    public SceneLoad? Load(string name) => Begin(Find(name), spread: false, name);

    public SceneLoad? Load(int index) => Begin(Find(index), spread: false, $"#{index}");

    /// <summary>Loads a scene by name over the next frames (one piece of its build per frame), showing progress.</summary>
    public SceneLoad? LoadAsync(string name) => Begin(Find(name), spread: true, name);

    public SceneLoad? LoadAsync(int index) => Begin(Find(index), spread: true, $"#{index}");

    /// <summary>At the end of a frame: builds the pending scene further and switches when it is ready.</summary>
    internal void AdvancePending()
    {
        if (pending is { } load && load.BuildMore())
        {
            Switch(load);
        }
    }

    internal void UnloadActive()
    {
        pending?.Abandon();
        pending = null;
        Active.Unload();
    }

    private SceneDefinition? Find(string name) => definitions.Find(d => d.Name == name);

    private SceneDefinition? Find(int index) => index >= 0 && index < definitions.Count ? definitions[index] : null;

    private SceneLoad? Begin(SceneDefinition? definition, bool spread, string asked)
    {
        if (definition is null)
        {
            world.Log.Error($"Scene {asked} is not registered.");
            return null;
        }

        pending?.Abandon();
        var load = new SceneLoad(definition, new Scene(world, definition.Name, definition.Index), spread);
        pending = load;
        if (!world.IsStepping && !spread)
        {
            AdvancePending();
        }

        return load;
    }

    private void Switch(SceneLoad load)
    {
        pending = null;
        Active.Unload();
        Active = load.Scene;
        world.Log.Info($"Scene {load.SceneName} started.");
        Active.Start();
        load.MarkDone();
        SceneStarted?.Invoke(Active);
    }
}
