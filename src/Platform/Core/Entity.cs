namespace Sectorfall.Platform.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a place in a tree of entities, a transform and
/// components. An entity built outside a scene (a template under construction) receives no callbacks until it is
/// added to a running scene. Main thread only.
/// </summary>
public sealed class Entity
{
    private readonly List<Entity> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public Entity(string name = "Entity")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public const string Untagged = "Untagged";

    /// <summary>A text the game sorts entities by ("Player", "Enemy", …); "Untagged" by default.</summary>
    public string Tag
    {
        get;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (field != value)
            {
                Scene?.Retag(this, field, value);
                field = value;
            }
        }
    } = Untagged;

    /// <summary>The layer number, 0 to 31, used by physics and culling.</summary>
    public int Layer
    {
        get;
        set
        {
            if (value is < 0 or >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            }

            if (field != value)
            {
                field = value;
                foreach (var component in components)
                {
                    (component as ILayerChange)?.OnLayerChanged();
                }
            }
        }
    }

    public Transform Transform { get; }

    public Entity? Parent
    {
        get;
        private set
        {
            field = value;
            Transform.Parent = value?.Transform;
        }
    }

    public IReadOnlyList<Entity> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene the entity's tree belongs to, or null while it is outside every scene.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The own active flag, whatever the parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this entity and every parent are active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>True once the entity has been removed by a destroy.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True once a destroy has been asked for; the entity goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>The names from the root down to this entity, joined by '/'.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>How many times the instance this entity belongs to came back from the spares of its reusable template (0 for a first life).</summary>
    internal int Life { get; set; }

    /// <summary>The reusable template the entity was instantiated from, for a root put aside on release; null for any other.</summary>
    internal Template? ReusableTemplate { get; set; }

    /// <summary>True while the entity takes part in the running scene (active, in a running scene, not destroyed).</summary>
    internal bool IsLive { get; private set; }

    internal List<Entity> ChildList => children;

    internal List<Component> ComponentList => components;

    public World World => Scene?.World ?? throw new InvalidOperationException($"Entity '{Path}' is not in a scene.");

    public Entity GetChild(int index) => children[index];

    public int ChildCount => children.Count;

    /// <summary>Sets the own active flag; activating or deactivating a tree calls its components' enable or disable callbacks.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
        {
            return;
        }

        activeSelf = active;
        Lifecycle.Refresh(this);
    }

    /// <summary>Adds a component of a type made with its default constructor.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component already made (a template can set its editor data first).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed entity '{Path}'.");
        }

        component.Attach(this);
        components.Add(component);
        if (IsLive)
        {
            Lifecycle.ComponentAdded(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeChildren: false, includeInactive: true);
        return found;
    }

    /// <summary>The first component of a type on this entity or below it, depth first; inactive entities are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectComponents(found, includeChildren: true, includeInactive);
        return found;
    }

    /// <summary>Adds the components of a type on this entity and below it to <paramref name="found"/>, as <see cref="GetComponentsInChildren{T}"/> lists them.</summary>
    public void GetComponentsInChildren<T>(List<T> found, bool includeInactive = false)
        where T : class => CollectComponents(found, includeChildren: true, includeInactive);

    /// <summary>The first component of a type on this entity or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var entity = this; entity is not null; entity = entity.Parent)
        {
            if (entity.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a path of names ("Hips/Spine/Head"); null when there is none.</summary>
    public Entity? Find(string path)
    {
        var entity = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            entity = entity.children.Find(c => c.Name == part);
            if (entity is null)
            {
                return null;
            }
        }

        return entity;
    }

    /// <summary>Finds a descendant of any depth by name, depth first; null when there is none.</summary>
    public Entity? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This entity and all below it, parents before children.</summary>
    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
        {
            foreach (var entity in child.SelfAndDescendants())
            {
                yield return entity;
            }
        }
    }

    /// <summary>
    /// Moves the entity under another parent (null: make it a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Entity? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        for (var up = parent; up is not null; up = up.Parent)
        {
            if (up == this)
            {
                throw new InvalidOperationException($"Cannot put '{Path}' under its own descendant '{parent!.Path}'.");
            }
        }

        // Only a move that keeps the world pose needs it (a new child in a template under construction does not).
        var (position, rotation, scale) = worldPositionStays ? (Transform.Position, Transform.Rotation, Transform.LossyScale) : default;
        var newScene = parent is null ? Scene : parent.Scene;

        Detach();
        if (parent is null)
        {
            newScene?.AddRoot(this);
        }
        else
        {
            Parent = parent;
            parent.children.Add(this);
            parent.Transform.ExpectChildren(parent.children.Count);
        }

        if (worldPositionStays)
        {
            Transform.KeepWorldUnder(parent?.Transform, position, rotation, scale);
        }
        else
        {
            Transform.MarkDirty();
            Transform.NoteLayoutChange();
        }

        SetSceneRecursive(newScene);
        Lifecycle.Refresh(this);
    }

    /// <summary>Puts <paramref name="child"/> under this entity keeping its local values (template building); returns the child.</summary>
    public Entity AddChild(Entity child)
    {
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    /// <summary>Makes a new child entity at the local origin.</summary>
    public Entity CreateChild(string name) => AddChild(new Entity(name));

    /// <summary>Sends a message: calls the method of that name on every component of this entity.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        MessageDispatcher.Send(this, methodName, argument, requireReceiver, includeChildren: false);

    /// <summary>Sends a message to this entity and every active entity below it.</summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        MessageDispatcher.Send(this, methodName, argument, requireReceiver, includeChildren: true);

    /// <summary>Sends a message to this entity and every entity above it, up to the root.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null, bool requireReceiver = false) =>
        MessageDispatcher.SendUpwards(this, methodName, argument, requireReceiver);

    public override string ToString() => Path;

    internal void SetLive(bool live) => IsLive = live;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void SetSceneRecursive(Scene? scene)
    {
        if (Scene != scene)
        {
            Scene?.Retag(this, Tag, null);
            scene?.Retag(this, null, Tag);
        }

        Scene = scene;
        foreach (var child in children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>Takes the entity out of its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        if (Parent is not null)
        {
            Transform.LeaveParent();
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    private void CollectComponents<T>(List<T> found, bool includeChildren, bool includeInactive)
        where T : class
    {
        if (includeChildren && !includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        if (!includeChildren)
        {
            return;
        }

        foreach (var child in children)
        {
            child.CollectComponents(found, includeChildren, includeInactive);
        }
    }
}
