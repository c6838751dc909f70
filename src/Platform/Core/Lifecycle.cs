namespace Sectorfall.Platform.Core;

/// <summary>
/// Brings components in and out of play as their entities enter or leave a running scene, become active or
/// inactive, or are destroyed: creation, enabling, disabling and destruction callbacks, in that order.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The lists of the refreshes in progress on this thread (callbacks may refresh again), kept for the next.</summary>
    [ThreadStatic]
    private static Stack<List<Entity>>? spareLists;

    /// <summary>Brings the tree under <paramref name="root"/> in line with its scene and active flags.</summary>
    public static void Refresh(Entity root)
    {
        // A tree being built outside any running scene has nothing to bring in line: below an entity that is not
        // live, none is.
        if (root.IsLive || root.Scene is { IsRunning: true })
        {
            Refresh(new ReadOnlySpan<Entity>(in root));
        }
    }

    /// <summary>
    /// Brings several trees in line at once: every component that starts to live is created before any is
    /// enabled, so one component's enable step can rely on the others' creation step.
    /// </summary>
    public static void Refresh(ReadOnlySpan<Entity> roots)
    {
        var lists = spareLists ??= new Stack<List<Entity>>();
        var turningOn = lists.TryPop(out var on) ? on : [];
        var turningOff = lists.TryPop(out var off) ? off : [];
        try
        {
            foreach (var root in roots)
            {
                Collect(root, turningOn, turningOff);
            }

            Apply(turningOn, turningOff);
        }
        finally
        {
            turningOn.Clear();
            turningOff.Clear();
            lists.Push(turningOn);
            lists.Push(turningOff);
        }
    }

    private static void Apply(List<Entity> turningOn, List<Entity> turningOff)
    {

        foreach (var entity in turningOff)
        {
            TurnOff(entity);
        }

        foreach (var entity in turningOn)
        {
            entity.SetLive(true);
        }

        foreach (var entity in turningOn)
        {
            var components = entity.ComponentList;
            for (var i = 0; i < components.Count && entity.IsLive; i++)
            {
                if (!components[i].IsCreated && !components[i].IsDestroyed)
                {
                    Create(components[i]);
                }
            }
        }

        foreach (var entity in turningOn)
        {
            var components = entity.ComponentList;
            for (var i = 0; i < components.Count && entity.IsLive; i++)
            {
                var component = components[i];
                if (component.Enabled && !component.IsLive && !component.IsDestroyed)
                {
                    Enable(component);
                }
            }
        }
    }

    /// <summary>A component added to a live entity is created and enabled at once.</summary>
    public static void ComponentAdded(Component component)
    {
        Create(component);
        if (component.Enabled && component.Entity.IsLive && !component.IsLive && !component.IsDestroyed)
        {
            Enable(component);
        }
    }

    public static void Enable(Component component)
    {
        var scene = component.Entity.Scene!;
        if (!component.IsCreated)
        {
            Create(component);
        }

        component.IsLive = true;
        Call(component, "OnEnabled", static c => c.RunEnabled());
        if (!component.IsLive)
        {
            return;
        }

        if (component.IsStarted)
        {
            scene.Register(component);
        }
        else if (!component.IsStartQueued)
        {
            component.IsStartQueued = true;
            scene.QueueStart(component);
        }
    }

    public static void Disable(Component component)
    {
        if (!component.IsLive)
        {
            return;
        }

        component.IsLive = false;
        component.Entity.Scene?.Unregister(component);
        Call(component, "OnDisabled", static c => c.RunDisabled());
    }

    /// <summary>Runs a queued component's before-first-frame call, if it is still enabled and live.</summary>
    public static void Start(Component component)
    {
        component.IsStartQueued = false;
        if (!component.IsLive || component.IsStarted || component.IsDestroyed)
        {
            return;
        }

        component.IsStarted = true;
        Call(component, "OnStart", static c => c.RunStart());
        if (component.IsLive)
        {
            component.Entity.Scene!.Register(component);
        }
    }

    /// <summary>Removes an entity tree now: disable callbacks for all of it, then destruction callbacks.</summary>
    public static void DestroyNow(Entity root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        var lists = spareLists ??= new Stack<List<Entity>>();
        var tree = lists.TryPop(out var spare) ? spare : [];
        try
        {
            CollectTree(root, tree);
            foreach (var entity in tree)
            {
                if (entity.IsLive)
                {
                    TurnOff(entity);
                }
            }

            foreach (var entity in tree)
            {
                // Destruction callbacks may add or remove components: passes until none is left to retire.
                var components = entity.ComponentList;
                for (var retired = true; retired;)
                {
                    retired = false;
                    for (var i = 0; i < components.Count; i++)
                    {
                        retired |= Retire(components[i]);
                    }
                }

                entity.MarkDestroyed();
            }
        }
        finally
        {
            tree.Clear();
            lists.Push(tree);
        }

        root.Detach();
        root.SetSceneRecursive(null);
    }

    /// <summary>Removes one component now.</summary>
    public static void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        Retire(component);
        component.Entity.RemoveComponent(component);
    }

    /// <summary>Runs a component's destruction; false for one destroyed already.</summary>
    private static bool Retire(Component component)
    {
        if (component.IsDestroyed)
        {
            return false;
        }

        var world = component.Entity.Scene?.World;
        if (component.IsCreated)
        {
            Call(component, "OnDestroyed", static c => c.RunDestroyed());
        }

        component.MarkDestroyed();
        world?.Routines.StopAll(component);
        world?.DelayedCalls.CancelAll(component);
        return true;
    }

    private static void Create(Component component)
    {
        component.IsCreated = true;
        Call(component, "OnCreated", static c => c.RunCreated());
    }

    private static void TurnOff(Entity entity)
    {
        entity.SetLive(false);
        var world = entity.Scene?.World;
        var components = entity.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            Disable(component);
            world?.Routines.StopAll(component);
        }
    }

    private static void CollectTree(Entity entity, List<Entity> tree)
    {
        tree.Add(entity);
        var children = entity.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectTree(children[i], tree);
        }
    }

    private static void Collect(Entity entity, List<Entity> turningOn, List<Entity> turningOff)
    {
        var shouldLive = entity.Scene is { IsRunning: true } && entity.ActiveInHierarchy && !entity.IsDestroyed;
        if (shouldLive && !entity.IsLive)
        {
            turningOn.Add(entity);
        }
        else if (!shouldLive && entity.IsLive)
        {
            turningOff.Add(entity);
        }

        foreach (var child in entity.ChildList)
        {
            Collect(child, turningOn, turningOff);
        }
    }

    private static void Call(Component component, string callback, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            var log = component.Entity.Scene?.World.Log;
            if (log is null)
            {
                throw;
            }

            log.Fault(exception, component.Where(callback));
        }
    }
}
