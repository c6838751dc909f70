using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Sectorfall.Platform.Core;

/// <summary>
/// One running game: scenes, clock, random source, log, templates, routines, the platform's systems and services,
/// and the values of every class-wide name. <see cref="Step"/> runs one frame in the fixed frame order.
/// The App steps it with measured real time; tests step it with exact frame times. Main thread only.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>More steps than this in one frame are dropped, so a long stall cannot snowball.</summary>
    public const int MaximumPhysicsStepsPerFrame = 20;

    [ThreadStatic]
    private static World? current;

    private readonly Dictionary<Type, object> services = [];
    private readonly SortedList<SystemOrder, WorldSystem> systems = new();
    private readonly List<Entity> pendingEntityDestroys = [];
    private readonly List<Component> pendingComponentDestroys = [];
    private readonly List<PendingDestroy> delayedDestroys = [];
    private readonly List<Entity> pendingReleases = [];
    private WorldSystem[] frameSystems = [];
    private double physicsBacklog;
    private bool disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new GameClock();
        Log = new Log(() => Time.FrameCount);
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Random = new GameRandom(options.Seed);
        Templates = new TemplateRegistry();
        ClassValues = new ClassValueStore();
        Routines = new RoutineScheduler(Time, Log, Profile);
        DelayedCalls = new DelayedCallScheduler(Time, Log);
        current = this;
        Scenes = new SceneManager(this);
    }

    /// <summary>The World being stepped on this thread, else the one made or entered last.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No World is current on this thread.");

    public static World? CurrentOrNull => current;

    public GameClock Time { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    /// <summary>Where the frames spend their time, once enabled.</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the App's loop ends the game when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    internal ClassValueStore ClassValues { get; }

    internal RoutineScheduler Routines { get; }

    internal DelayedCallScheduler DelayedCalls { get; }

    /// <summary>Makes this World current until the returned scope is disposed.</summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current);
        current = this;
        return scope;
    }

    /// <summary>
    /// Makes a service reachable by its type; a <see cref="WorldSystem"/> also takes its turn in every frame, at its
    /// <see cref="WorldSystem.Order"/>. Providing the same system again changes nothing; a second system of a type
    /// already running, or of another type in the same place, is refused, since the first would go on running.
    /// </summary>
    /// <exception cref="InvalidOperationException">A different system already runs in the system's place.</exception>
    public T Provide<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (service is WorldSystem system)
        {
            AddSystem(system);
        }

        services[typeof(T)] = service;
        return service;
    }

    /// <summary>The service provided for a type; throws with its name when none was.</summary>
    public T Get<T>()
        where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} was provided to this World.");

    public bool TryGet<T>([MaybeNullWhen(false)] out T service)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Builds a template into the running scene. Logs and returns null for an unknown name.</summary>
    public Entity? Instantiate(string templateName, Vector3 position, Quaternion rotation, Entity? parent = null) =>
        Scenes.Active.Instantiate(templateName, position, rotation, parent);

    /// <summary>Destroys an entity tree at the end of this frame (at once between frames), or after a delay in game seconds.</summary>
    public void Destroy(Entity entity, float delaySeconds = 0f)
    {
        if (entity.IsDestroyed || entity.IsDestroyRequested)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new PendingDestroy(entity, null, Time.PreciseGameTime + delaySeconds, entity.Life));
            return;
        }

        entity.IsDestroyRequested = true;
        if (IsStepping)
        {
            pendingEntityDestroys.Add(entity);
        }
        else
        {
            Lifecycle.DestroyNow(entity);
        }
    }

    /// <summary>
    /// Takes an instance out of play at the end of this frame (at once between frames), or after a delay in game seconds:
    /// the root of a reusable template's instance is put aside for the next instantiation of that template in its
    /// scene (see <see cref="Template.Reusable"/>); anything else is destroyed.
    /// </summary>
    public void Release(Entity entity, float delaySeconds = 0f)
    {
        if (entity.ReusableTemplate is null)
        {
            Destroy(entity, delaySeconds);
        }
        else if (entity.IsDestroyed || entity.IsDestroyRequested)
        {
            return;
        }
        else if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new PendingDestroy(entity, null, Time.PreciseGameTime + delaySeconds, entity.Life, Release: true));
        }
        else if (IsStepping)
        {
            pendingReleases.Add(entity);
        }
        else
        {
            entity.Scene?.PutAside(entity);
        }
    }

    /// <summary>Removes a single component at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(Component component, float delaySeconds = 0f)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            delayedDestroys.Add(new PendingDestroy(null, component, Time.PreciseGameTime + delaySeconds, component.Entity.Life));
        }
        else if (IsStepping)
        {
            pendingComponentDestroys.Add(component);
        }
        else
        {
            Lifecycle.DestroyNow(component);
        }
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsStepping)
        {
            throw new InvalidOperationException("World.Step was called from inside a frame.");
        }

        var previous = current;
        current = this;
        IsStepping = true;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            IsStepping = false;
            Time.InPhysicsStep = false;
            current = previous ?? this;
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling((seconds / frameSeconds) - 1e-4f);
        RunFrames(frames, frameSeconds);
    }

    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(frameSeconds);
        }

        return condition();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        using (Enter())
        {
            Scenes.UnloadActive();
            foreach (var service in services.Values.Distinct())
            {
                if (service is IDisposable disposable)
                {
                    disposable.Dispose();
                }
            }
        }

        disposed = true;
        if (current == this)
        {
            current = null;
        }
    }

    internal static void SetCurrent(World? world) => current = world;

    private void AddSystem(WorldSystem system)
    {
        if (systems.ContainsValue(system))
        {
            return;
        }

        if (frameSystems.FirstOrDefault(running => running.GetType() == system.GetType()) is { } sameType)
        {
            throw new InvalidOperationException($"{sameType.GetType().Name} already runs in this World; a World runs one system of each type.");
        }

        if (systems.TryGetValue(system.Order, out var running))
        {
            throw new InvalidOperationException($"{running.GetType().Name} already runs in the {system.Order} place of the frame; {system.GetType().Name} declares the same place.");
        }

        system.World = this;
        systems.Add(system.Order, system);

        // A system provided during a frame joins from the next hook on; the walk in progress keeps its array.
        frameSystems = [.. systems.Values];
    }

    private void RunFrame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        Profile.CountFrame();

        // 1. Input and what arrived from the network.
        RunSystems(FramePhase.FrameStart, nameof(WorldSystem.OnFrameStart), 0f, static (s, _) => s.OnFrameStart());

        // 2. Physics in fixed steps.
        RunPhysics();
        var scene = Scenes.Active;

        // 3. Before-first-frame calls; 4. per-frame calls, then due routines, delayed calls and delayed destroys.
        var start = Profile.Begin();
        scene.RunPendingStarts();
        Profile.End(FramePhase.Starts, start);
        start = Profile.Begin();
        scene.FrameUpdates.Walk(default(CallbackCalls.Frame), Log, Profile);
        Profile.End(FramePhase.FrameCallbacks, start);
        start = Profile.Begin();
        Routines.RunFrame();
        DelayedCalls.RunDue();
        QueueDueDestroys();
        Profile.End(FramePhase.Routines, start);

        // 5. Animation.
        RunSystems(FramePhase.Animation, nameof(WorldSystem.OnAnimate), Time.FrameDeltaTime, static (s, delta) => s.OnAnimate(delta));

        // 6. After-all-updates calls.
        start = Profile.Begin();
        scene.LateFrameUpdates.Walk(default(CallbackCalls.LateFrame), Log, Profile);
        Profile.End(FramePhase.LateFrameCallbacks, start);

        // 7. Drawing, end-of-frame routines, network send, destroys, scene switch.
        RunSystems(FramePhase.Draw, nameof(WorldSystem.OnDraw), 0f, static (s, _) => s.OnDraw());

        start = Profile.Begin();
        Routines.RunEndOfFrame();
        Profile.End(FramePhase.FrameEnd, start);
        RunSystems(FramePhase.FrameEnd, nameof(WorldSystem.OnFrameEnd), 0f, static (s, _) => s.OnFrameEnd());
        start = Profile.Begin();
        RunPendingDestroys();
        Scenes.AdvancePending();
        Profile.End(FramePhase.FrameEnd, start);
    }

    private void RunPhysics()
    {
        var step = Time.FixedDeltaTime;
        physicsBacklog += Time.FrameDeltaTime;
        var steps = 0;
        while (physicsBacklog >= step - 1e-6 && steps < MaximumPhysicsStepsPerFrame)
        {
            physicsBacklog -= step;
            steps++;
            Time.InPhysicsStep = true;
            var start = Profile.Begin();
            Scenes.Active.PhysicsSteps.Walk(default(CallbackCalls.PhysicsStep), Log, Profile);
            Routines.RunPhysicsStep();
            Profile.End(FramePhase.PhysicsCallbacks, start);
            RunSystems(FramePhase.PhysicsSystems, nameof(WorldSystem.OnPhysicsStep), step, static (s, seconds) => s.OnPhysicsStep(seconds));

            Time.InPhysicsStep = false;
            Time.AdvanceFixedTime();
        }

        if (steps == MaximumPhysicsStepsPerFrame)
        {
            physicsBacklog = Math.Min(physicsBacklog, step);
        }
    }

    private void QueueDueDestroys()
    {
        var now = Time.PreciseGameTime;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            // One already gone is dropped at once: held until its time, it would keep its whole old tree alive
            // (through the parent links), a level left or a corpse carried off included.
            var due = delayedDestroys[i];
            if (due.DueAt > now && !due.IsMoot)
            {
                continue;
            }

            delayedDestroys.RemoveAt(i);
            if (due.IsMoot)
            {
                continue;
            }

            if (due.Entity is { } entity)
            {
                if (due.Release)
                {
                    Release(entity);
                }
                else
                {
                    Destroy(entity);
                }
            }
            else if (due.Component is { } component)
            {
                Destroy(component);
            }
        }
    }

    private void RunPendingDestroys()
    {
        // Destruction callbacks may ask for more destroys; those go in the same pass.
        for (var i = 0; i < pendingComponentDestroys.Count; i++)
        {
            Lifecycle.DestroyNow(pendingComponentDestroys[i]);
        }

        for (var i = 0; i < pendingEntityDestroys.Count; i++)
        {
            Lifecycle.DestroyNow(pendingEntityDestroys[i]);
        }

        pendingComponentDestroys.Clear();
        pendingEntityDestroys.Clear();
        for (var i = 0; i < pendingReleases.Count; i++)
        {
            pendingReleases[i].Scene?.PutAside(pendingReleases[i]);
        }

        pendingReleases.Clear();
    }

    /// <summary>Calls one hook of every system in order; a system that throws is logged and the frame goes on.</summary>
    private void RunSystems(FramePhase phase, string hook, float value, Action<WorldSystem, float> call)
    {
        var phaseStart = Profile.Begin();
        foreach (var system in frameSystems)
        {
            var start = Profile.BeginPart();
            try
            {
                call(system, value);
            }
            catch (Exception exception)
            {
                Log.Fault(exception, $"{system.GetType().Name}.{hook}");
            }

            Profile.EndPart(system.GetType(), hook, start);
        }

        Profile.End(phase, phaseStart);
    }
}
