namespace Sectorfall.Platform.Core;

/// <summary>
/// A piece of behaviour on an entity. Override the lifecycle callbacks it needs; implement
/// <see cref="IFrameUpdate"/>, <see cref="ILateFrameUpdate"/> or <see cref="IPhysicsStep"/> to be called every frame,
/// after all per-frame updates, or every physics step. All callbacks run on the main thread.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The entity the component sits on; set when it is added.</summary>
    public Entity Entity { get; private set; } = null!;

    public Transform Transform => Entity.Transform;

    /// <summary>The World of the entity's scene.</summary>
    public World World => Entity.World;

    /// <summary>The World's clock.</summary>
    public GameClock Time => World.Time;

    /// <summary>The World's log.</summary>
    public Log Log => World.Log;

    /// <summary>A disabled component keeps its routines but gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }

            enabled = value;
            if (Entity is { IsLive: true })
            {
                if (value)
                {
                    Lifecycle.Enable(this);
                }
                else
                {
                    Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>True while the component is enabled on a live entity.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal CallbackSlots Slots = CallbackSlots.None;

    /// <summary>Routines this component started that still run; null until the first one.</summary>
    internal List<RoutineHandle>? Routines { get; private set; }

    public T? GetComponent<T>()
        where T : class => Entity.GetComponent<T>();

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component; a finished or null handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>
    /// Calls one of this component's own operations after <paramref name="delaySeconds"/> game seconds, then every
    /// <paramref name="repeatSeconds"/> if that is above 0, until cancelled or the component is destroyed.
    /// </summary>
    public void Schedule(Action operation, float delaySeconds, float repeatSeconds = 0f) =>
        World.DelayedCalls.Schedule(this, operation, delaySeconds, repeatSeconds);

    /// <summary>Cancels every pending delayed call of that operation.</summary>
    public void CancelScheduled(Action operation) => World.DelayedCalls.Cancel(this, operation);

    public void CancelAllScheduled() => World.DelayedCalls.CancelAll(this);

    public bool IsScheduled(Action operation) => World.DelayedCalls.IsPending(this, operation);

    public bool IsAnythingScheduled() => World.DelayedCalls.IsAnyPending(this);

    /// <summary>Called once, when the component first becomes part of a live entity.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Called each time the component becomes enabled on a live entity.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Called each time the component stops being enabled on a live entity (also before destruction).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Called once, before the component's first per-frame call, in the frame after it was created.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Called once when the component or its entity is destroyed (only if it was ever created).</summary>
    protected virtual void OnDestroyed()
    {
    }

    internal void Attach(Entity entity)
    {
        if (Entity is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already on '{Entity.Path}'.");
        }

        Entity = entity;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    // The engine calls the lifecycle callbacks through these, so subclasses in any assembly override them alike.
    internal void RunCreated() => OnCreated();

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void RunStart() => OnStart();

    internal void RunDestroyed() => OnDestroyed();

    internal void AddRoutine(RoutineHandle routine) => (Routines ??= []).Add(routine);

    internal bool RemoveRoutine(RoutineHandle routine) => Routines?.Remove(routine) ?? false;

    internal string Where(string callback) => $"{Entity.Path} {GetType().Name}.{callback}";
}
