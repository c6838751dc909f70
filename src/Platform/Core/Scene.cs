using System.Numerics;

namespace Sectorfall.Platform.Core;

/// <summary>
/// One loaded scene: its root entities and the lists of components that take per-frame callbacks.
/// Entities added while the scene is being built come to life together when it starts.
/// </summary>
public sealed class Scene
{
    private readonly List<Entity> roots = [];
    private readonly List<Component> pendingStarts = [];
    private readonly Dictionary<string, List<Entity>> tagged = [];
    private readonly Dictionary<Template, Stack<Entity>> spares = [];

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>The index the scene was registered under; -1 for the World's initial empty scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True from the moment the scene starts until it is unloaded.</summary>
    public bool IsRunning { get; private set; }

    public IReadOnlyList<Entity> Roots => roots;

    internal CallbackList FrameUpdates { get; } = new(CallbackKind.Frame);

    internal CallbackList LateFrameUpdates { get; } = new(CallbackKind.LateFrame);

    internal CallbackList PhysicsSteps { get; } = new(CallbackKind.PhysicsStep);

    /// <summary>Makes a new entity, as a root of this scene or under <paramref name="parent"/>.</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var entity = new Entity(name);
        if (parent is null)
        {
            Add(entity);
        }
        else
        {
            entity.SetParent(parent, worldPositionStays: false);
        }

        return entity;
    }

    /// <summary>Adds an entity tree as a root of this scene (taking it out of wherever it was).</summary>
    public Entity Add(Entity root)
    {
        if (root.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add destroyed entity '{root.Path}'.");
        }

        if (root.Scene == this && root.Parent is null)
        {
            return root;
        }

        root.Detach();
        AddRoot(root);
        root.SetSceneRecursive(this);
        Lifecycle.Refresh(root);
        return root;
    }

    /// <summary>
    /// Builds a template's entity tree at a world position and rotation, in this scene (under a parent if given).
    /// Logs and returns null when no template has that name.
    /// </summary>
    public Entity? Instantiate(string templateName, Vector3 position, Quaternion rotation, Entity? parent = null)
    {
        if (!World.Templates.TryGet(templateName, out var template))
        {
            World.Log.Error($"Template '{templateName}' is not registered.");
            return null;
        }

        return Instantiate(template, position, rotation, parent);
    }

    /// <summary>
    /// Builds a template's entity tree at a world position and rotation, in this scene (under a parent if given); for a
    /// reusable template, takes an instance put aside in this scene instead when there is one.
    /// </summary>
    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Entity? parent = null)
    {
        var spare = template.Reusable ? TakeSpare(template) : null;
        var root = spare ?? template.Build(World);
        root.ReusableTemplate = template.Reusable ? template : null;
        if (parent is null)
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            Add(root);
        }
        else
        {
            root.Transform.LocalPosition = parent.Transform.InverseTransformPoint(position);
            root.Transform.LocalRotation = Quaternion.Inverse(parent.Transform.Rotation) * rotation;
            root.SetParent(parent, worldPositionStays: false);
        }

        if (spare is not null)
        {
            Reused(spare);
        }

        return root;
    }

    /// <summary>The first active entity of that name, searching the whole scene depth first.</summary>
    public Entity? Find(string name) => AllEntities().FirstOrDefault(e => e.Name == name && e.ActiveInHierarchy);

    /// <summary>An active entity with the tag; looked up in the scene's tag index, not by walking the scene.</summary>
    public Entity? FindWithTag(string tag)
    {
        foreach (var entity in TaggedWith(tag))
        {
            if (entity.ActiveInHierarchy)
            {
                return entity;
            }
        }

        return null;
    }

    /// <summary>The active entities with the tag, in the order they got it.</summary>
    public List<Entity> FindAllWithTag(string tag) => TaggedWith(tag).Where(e => e.ActiveInHierarchy).ToList();

    /// <summary>Like <see cref="FindAllWithTag(string)"/>, into a list of the caller's (cleared first), so a repeated search allocates nothing.</summary>
    public void FindAllWithTag(string tag, List<Entity> into)
    {
        into.Clear();
        foreach (var entity in TaggedWith(tag))
        {
            if (entity.ActiveInHierarchy)
            {
                into.Add(entity);
            }
        }
    }

    /// <summary>Keeps the tag index up to date as an entity joins or leaves the scene or changes its tag.</summary>
    internal void Retag(Entity entity, string? from, string? to)
    {
        if (from is not null && tagged.TryGetValue(from, out var had))
        {
            had.Remove(entity);
        }

        if (to is not null && to != Entity.Untagged)
        {
            if (!tagged.TryGetValue(to, out var list))
            {
                tagged[to] = list = [];
            }

            list.Add(entity);
        }
    }

    private List<Entity> TaggedWith(string tag) => tagged.TryGetValue(tag, out var list) ? list : [];

    /// <summary>The first component of a type on an active entity of the scene.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return found;
    }

    /// <summary>Every entity of the scene, parents before children.</summary>
    public IEnumerable<Entity> AllEntities() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public override string ToString() => Name;

    internal void AddRoot(Entity root) => roots.Add(root);

    /// <summary>Released instances of reusable templates kept out of the scene for the next instantiation.</summary>
    internal int PutAsideCount => spares.Values.Sum(kept => kept.Count);

    /// <summary>
    /// Takes a released instance of a reusable template out of the scene and keeps it for the next instantiation:
    /// disabled while still in the scene (its routines stop), its delayed calls cancelled, then out of it whole.
    /// One already gone or in another scene is left alone.
    /// </summary>
    internal void PutAside(Entity root)
    {
        if (root.ReusableTemplate is not { } template || root.IsDestroyed || root.IsDestroyRequested || root.Scene != this)
        {
            return;
        }

        root.SetActive(false);
        ForEachComponent(root, static component =>
        {
            component.Entity.Scene?.World.DelayedCalls.CancelAll(component);
            component.IsStarted = false;
        });
        root.Detach();
        root.SetSceneRecursive(null);
        root.SetActive(true);
        if (!spares.TryGetValue(template, out var kept))
        {
            kept = new Stack<Entity>();
            spares.Add(template, kept);
        }

        kept.Push(root);
    }

    internal void RemoveRoot(Entity root) => roots.Remove(root);

    internal void QueueStart(Component component) => pendingStarts.Add(component);

    /// <summary>Runs the before-first-frame calls of everything enabled since; components those calls enable start too.</summary>
    internal void RunPendingStarts()
    {
        // Bounded, so a start step that keeps making new components cannot hang the frame.
        for (var round = 0; round < 16 && pendingStarts.Count > 0; round++)
        {
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var component in batch)
            {
                var start = World.Profile.BeginPart();
                Lifecycle.Start(component);
                World.Profile.EndPart(component.GetType(), "OnStart", start);
            }
        }
    }

    internal void Register(Component component)
    {
        if (component is IFrameUpdate)
        {
            FrameUpdates.Add(component);
        }

        if (component is ILateFrameUpdate)
        {
            LateFrameUpdates.Add(component);
        }

        if (component is IPhysicsStep)
        {
            PhysicsSteps.Add(component);
        }
    }

    internal void Unregister(Component component)
    {
        FrameUpdates.Remove(component);
        LateFrameUpdates.Remove(component);
        PhysicsSteps.Remove(component);
    }

    internal void Start()
    {
        IsRunning = true;
        Lifecycle.Refresh(roots.ToArray());
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray())
        {
            Lifecycle.DestroyNow(root);
        }

        foreach (var kept in spares.Values)
        {
            foreach (var spare in kept)
            {
                Lifecycle.DestroyNow(spare);
            }
        }

        spares.Clear();

        IsRunning = false;
        pendingStarts.Clear();
    }

    private Entity? TakeSpare(Template template)
    {
        if (!spares.TryGetValue(template, out var kept) || !kept.TryPop(out var spare))
        {
            return null;
        }

        NextLife(spare);
        return spare;
    }

    /// <summary>Every entity of a spare's tree starts a new life, so nothing asked for in the last one reaches it.</summary>
    private static void NextLife(Entity entity)
    {
        entity.Life++;
        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            NextLife(children[i]);
        }
    }

    /// <summary>A spare back in the scene, enabled: its components reset for their new life, their starts to come.</summary>
    private static void Reused(Entity root) => ForEachComponent(root, static component => (component as IReusable)?.OnReused());

    private static void ForEachComponent(Entity entity, Action<Component> action)
    {
        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            action(components[i]);
        }

        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            ForEachComponent(children[i], action);
        }
    }
}
