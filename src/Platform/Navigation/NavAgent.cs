using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// Walks its entity along planned paths on the World's walkable area (<see cref="NavigationSystem"/>). Setting a
/// destination asks for a path, planned at the start of the next frame (<see cref="PathPending"/> until then, the
/// old path is followed meanwhile). Each frame it moves the entity towards the next corner when
/// <see cref="UpdatePosition"/> is on, turns it when <see cref="UpdateRotation"/> is on, and keeps a little apart
/// from other agents; with both off it only plans, and another owner (root motion, a body) moves the entity while
/// <see cref="SteeringTarget"/> says where to head. Distances in metres, speeds in metres and degrees per second.
/// </summary>
public sealed class NavAgent : Component, IFrameUpdate
{
    /// <summary>Closer than this to the end counts as arrived even with no stopping distance.</summary>
    private const float ArrivalTolerance = 0.05f;

    /// <summary>An agent pushed or moved this far off its path plans again (when <see cref="AutoRepath"/> is on).</summary>
    private const float OffPathDistance = 1f;

    private const float RepathInterval = 0.5f;

    /// <summary>Agents this much further apart than their radii still count as touching, so a settled crowd stays settled.</summary>
    private const float TouchSlack = 0.2f;

    private const int DeepestQueue = 16;

    private readonly NavPath path = new();
    // Room for a dense crowd pressing round from the start, so the search allocates nothing as the crowd closes in.
    private readonly List<int> neighbours = new(16);
    private bool neighboursFound;
    private NavigationSystem? system;
    private NavMesh? mesh;
    private HashSet<string>? warned;
    private int surface = -1;
    private int corner;
    private Vector3 ground;
    private Vector3 destination;
    private bool wantsPath;
    private float nextRepathTime;
    private int queueDepth = -1;
    private float speed = 3.5f;
    private float angularSpeed = 120f;
    private float acceleration = 8f;
    private float stoppingDistance;
    private float radius = 0.4f;

    /// <summary>Top walking speed.</summary>
    public float Speed { get => speed; set => speed = Checked(value, speed, nameof(Speed)); }

    /// <summary>Fastest turn of the entity towards its walking direction, in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Checked(value, angularSpeed, nameof(AngularSpeed)); }

    /// <summary>How fast the walking speed changes, in metres per second squared (0 changes it at once).</summary>
    public float Acceleration { get => acceleration; set => acceleration = Checked(value, acceleration, nameof(Acceleration)); }

    /// <summary>The agent stops this far (along the path) from the end.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Checked(value, stoppingDistance, nameof(StoppingDistance)); }

    /// <summary>How far other agents are kept from this one's centre.</summary>
    public float Radius { get => radius; set => radius = Checked(value, radius, nameof(Radius)); }

    /// <summary>Slows down on the way in so that it stops at the end instead of overshooting it at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Plans again when something moved the agent well off its path.</summary>
    public bool AutoRepath { get; set; } = true;

    /// <summary>Keeps apart from other agents by its and their <see cref="Radius"/>.</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>The agent writes its entity's position each frame; off, it reads the position someone else sets.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its entity towards its walking direction each frame.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stops walking (slowing down at <see cref="Acceleration"/>) while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination last set. Setting a value that is not a number is refused and logged once.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Where the agent heads now: the next corner of its path, or its own ground point without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? path.Corners[corner] : ground;

    /// <summary>The walking velocity of this frame (zero when it only plans and has no speed, stopped, or arrived).</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath => path.Status != NavPathStatus.Invalid && path.Corners.Count > 0;

    /// <summary>A destination was set and its path is not planned yet.</summary>
    public bool PathPending { get; private set; }

    public NavPathStatus PathStatus => path.Status;

    /// <summary>The planned path's corners (the first is where it was planned from).</summary>
    public IReadOnlyList<Vector3> Corners => path.Corners;

    /// <summary>The distance along the path from the agent's ground point to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = path.Corners;
            var distance = Vector3.Distance(ground, corners[corner]);
            for (var i = corner + 1; i < corners.Count; i++)
            {
                distance += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return distance;
        }
    }

    /// <summary>True while the entity stands on (or just over) the loaded walkable area.</summary>
    public bool IsOnNavMesh => surface != -1 && mesh is not null && system?.Mesh == mesh;

    /// <summary>Sets the destination and asks for a path to it. False (and logged once) for a destination that is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavMesh.IsFinite(target))
        {
            if (FirstWarning("destination"))
            {
                Warn($"{Entity.Path}: destination {target} is not a number; ignored.");
            }

            return false;
        }

        destination = target;
        wantsPath = true;
        RequestPlan();
        return true;
    }

    /// <summary>Stops walking; the path is kept. Same as setting <see cref="IsStopped"/>.</summary>
    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Forgets the path and the wish to reach the destination.</summary>
    public void ResetPath()
    {
        path.Clear();
        corner = 0;
        wantsPath = false;
        PathPending = false;
    }

    /// <summary>
    /// Moves the entity at once to the walkable point nearest <paramref name="position"/> and forgets the path.
    /// False (entity left where it is, logged once) when no walkable point is near.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var area = system?.Mesh;
        var point = Vector3.Zero;
        var found = area?.Nearest(position, area.LocateDistance, -1, out point) ?? -1;
        if (found == -1)
        {
            if (FirstWarning("warp"))
            {
                Warn($"{Entity.Path}: no walkable ground near {position} to warp to.");
            }

            return false;
        }

        mesh = area;
        surface = found;
        ground = point;
        Transform.Position = point;
        Velocity = Vector3.Zero;
        ResetPath();
        return true;
    }

    public void OnFrame()
    {
        if (system is null)
        {
            // The navigation may be provided after the agent was enabled (a level loading its parts in any order).
            Join();
        }

        var dt = Time.DeltaTime;
        if (system?.Mesh is not { } area || dt <= 0f)
        {
            return;
        }

        Track(area);
        if (surface == -1)
        {
            Velocity = Vector3.Zero;
            return;
        }

        AdvanceCorners();
        neighboursFound = false;
        var remaining = RemainingDistance;
        queueDepth = !HasPath ? -1 : remaining <= MathF.Max(stoppingDistance, ArrivalTolerance) ? 0 : Avoidance ? QueueDepth() : -1;
        var desired = IsStopped || queueDepth != -1 || !HasPath ? Vector3.Zero : PathVelocity(remaining);
        if (Avoidance && UpdatePosition)
        {
            desired += Separation();
        }

        Velocity = NextVelocity(desired, dt);
        if (UpdatePosition)
        {
            Move(area, dt);
        }

        if (UpdateRotation && Velocity.LengthSquared() > 1e-4f)
        {
            var facing = GameMath.LookRotation(Velocity, Vector3.UnitY);
            Transform.Rotation = GameMath.RotateTowards(Transform.Rotation, facing, angularSpeed * dt);
        }

        RepathIfOff();
    }

    /// <summary>Where the agent stands and whether it has arrived, for the others' spacing; null when it keeps no distance.</summary>
    internal CrowdMember? AsCrowdMember()
    {
        if (!Avoidance || surface == -1)
        {
            return null;
        }

        var end = HasPath ? path.Corners[^1] : ground;
        var depth = HasPath ? queueDepth : -1;
        return new CrowdMember(this, new Vector2(ground.X, ground.Z), radius, depth, new Vector2(end.X, end.Z), Velocity.LengthSquared() < 1e-4f);
    }

    /// <summary>Plans the path to the destination on <paramref name="area"/>; called by the navigation system.</summary>
    internal void Plan(NavMesh? area)
    {
        PathPending = false;
        if (!wantsPath)
        {
            return;
        }

        if (area is null)
        {
            if (FirstWarning("area"))
            {
                Warn($"{Entity.Path}: no walkable area is loaded; the agent cannot plan.");
            }

            path.Clear();
            return;
        }

        Track(area);
        if (surface == -1)
        {
            if (FirstWarning("off"))
            {
                Warn($"{Entity.Path}: the agent at {Transform.Position} is not on the walkable area; it cannot plan.");
            }

            path.Clear();
            return;
        }

        var status = area.CalculatePath(surface, ground, destination, path);
        corner = Math.Clamp(path.Corners.Count - 1, 0, 1);
        if (status == NavPathStatus.Partial && FirstWarning("partial"))
        {
            Warn($"{Entity.Path}: destination {destination} is off the walkable area or out of reach; heading for the nearest reachable point {path.Corners[^1]}.");
        }
    }

    /// <summary>Called when the level's walkable area is replaced: the old ground point means nothing on the new one.</summary>
    internal void MeshChanged()
    {
        mesh = null;
        surface = -1;
        path.Clear();
        RequestPlan();
    }

    protected override void OnEnabled() => Join();

    protected override void OnDisabled()
    {
        system?.Unregister(this);
        system = null;
        PathPending = false;
        Velocity = Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Finds the World's navigation and signs up with it; without one, says so once.</summary>
    private void Join()
    {
        if (World.TryGet<NavigationSystem>(out var found))
        {
            system = found;
            system.Register(this);
            RequestPlan();
        }
        else if (FirstWarning("system"))
        {
            Warn($"{Entity.Path}: the World has no NavigationSystem yet; the agent waits for one.");
        }
    }

    private void RequestPlan()
    {
        if (wantsPath && system is not null && IsActiveAndEnabled)
        {
            system.RequestPlan(this);
            PathPending = true;
        }
    }

    /// <summary>Finds the ground under the entity: by walking from the last ground point, or by a fresh search after a jump.</summary>
    private void Track(NavMesh area)
    {
        var position = Transform.Position;
        if (mesh == area && surface != -1)
        {
            if (position == ground)
            {
                return;
            }

            var blocked = area.Walk(ref surface, ground, position, out var reached);
            if (!blocked && MathF.Abs(reached.Y - position.Y) <= area.LocateDistance)
            {
                ground = reached;
                return;
            }
        }

        mesh = area;
        surface = area.Nearest(position, area.LocateDistance, -1, out ground);
    }

    private void AdvanceCorners()
    {
        if (!HasPath)
        {
            return;
        }

        // An agent moved by someone else rarely lands on a corner exactly; it only has to come near.
        var reach = UpdatePosition ? ArrivalTolerance : MathF.Max(0.3f, radius);
        var corners = path.Corners;
        while (corner < corners.Count - 1 && Flat(corners[corner] - ground).Length() <= reach)
        {
            corner++;
        }
    }

    /// <summary>Towards the next corner at the speed, braking on the way in to the end <paramref name="remaining"/> metres on.</summary>
    private Vector3 PathVelocity(float remaining)
    {
        var toCorner = Flat(path.Corners[corner] - ground);
        var distance = toCorner.Length();
        if (distance < 1e-5f)
        {
            return Vector3.Zero;
        }

        var wanted = speed;
        if (AutoBraking)
        {
            var braking = MathF.Max(acceleration, 0.5f);
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * braking * MathF.Max(0f, remaining - stoppingDistance)));
        }

        return toCorner / distance * wanted;
    }

    /// <summary>A push away from every agent closer than the two radii, stronger the deeper the overlap.</summary>
    private Vector3 Separation()
    {
        var push = Vector2.Zero;
        var crowd = system!.Crowd;
        var here = new Vector2(ground.X, ground.Z);
        foreach (var i in Neighbours())
        {
            ref readonly var other = ref crowd[i];
            var apart = here - other.Position;
            var reach = radius + other.Radius;
            var distanceSquared = apart.LengthSquared();
            if (other.Agent == this || distanceSquared >= reach * reach || reach <= 0f)
            {
                continue;
            }

            // Two agents on one spot part along a direction that differs per pair.
            var distance = MathF.Sqrt(distanceSquared);
            var direction = distance > 1e-4f ? apart / distance : new Vector2(MathF.Cos(i * 2.4f), MathF.Sin(i * 2.4f));
            push += direction * ((reach - distance) / reach);
        }

        // Scaled by the agent's own speed: one with no speed only plans and is never moved by the crowd.
        return new Vector3(push.X, 0f, push.Y) * speed;
    }

    /// <summary>
    /// Touching an agent that stands on this one's end, or that has arrived at (nearly) the same end, counts as
    /// arriving, so a crowd gathers round its goal instead of pressing into the middle. Returns how many agents lie between this one and one that
    /// reached the end itself, or −1: a ring of agents that only queue behind each other grows deeper every
    /// frame until it passes <see cref="DeepestQueue"/> and breaks up.
    /// </summary>
    private int QueueDepth()
    {
        var crowd = system!.Crowd;
        var here = new Vector2(ground.X, ground.Z);
        var last = path.Corners[^1];
        var end = new Vector2(last.X, last.Z);
        var depth = int.MaxValue;
        foreach (var i in Neighbours())
        {
            ref readonly var other = ref crowd[i];
            var reach = radius + other.Radius;
            var touch = reach + TouchSlack;
            if (other.Agent == this || Vector2.DistanceSquared(here, other.Position) >= touch * touch)
            {
                continue;
            }

            if (other.Still && Vector2.DistanceSquared(end, other.Position) < reach * reach)
            {
                // It stands still on this agent's end: as near as this one can get.
                depth = Math.Min(depth, 1);
            }
            else if (other.QueueDepth != -1 && Vector2.DistanceSquared(end, other.End) < reach * reach)
            {
                depth = Math.Min(depth, other.QueueDepth + 1);
            }
        }

        return depth <= DeepestQueue ? depth : -1;
    }

    /// <summary>
    /// The crowd members that may stand within <see cref="TouchSlack"/> of touching this agent, in crowd order: searched
    /// once a frame, for the queue and the spacing alike (the spacing's own test drops the ones merely near touching).
    /// </summary>
    private List<int> Neighbours()
    {
        if (!neighboursFound)
        {
            neighbours.Clear();
            system!.FindCrowdNear(new Vector2(ground.X, ground.Z), radius, TouchSlack, neighbours);
            neighboursFound = true;
        }

        return neighbours;
    }

    /// <summary>The direction follows the wish at once, so the agent stays on its path; the speed changes at the acceleration.</summary>
    private Vector3 NextVelocity(Vector3 desired, float dt)
    {
        var wantedSpeed = desired.Length();
        var currentSpeed = Velocity.Length();
        if (queueDepth != -1 && wantedSpeed < 1e-4f)
        {
            return Vector3.Zero;
        }

        var nextSpeed = acceleration > 0f ? GameMath.MoveTowards(currentSpeed, wantedSpeed, acceleration * dt) : wantedSpeed;
        var direction = wantedSpeed > 1e-4f ? desired / wantedSpeed : currentSpeed > 1e-4f ? Velocity / currentSpeed : Vector3.Zero;
        return direction * nextSpeed;
    }

    /// <summary>Moves the ground point by this frame's velocity, never past the next corner, sliding along edges it meets.</summary>
    private void Move(NavMesh area, float dt)
    {
        var step = Velocity * dt;
        var length = step.Length();
        if (length < 1e-6f)
        {
            return;
        }

        if (HasPath && !IsStopped)
        {
            var toCorner = Flat(path.Corners[corner] - ground).Length();
            if (length > toCorner)
            {
                step *= toCorner / length;
            }
        }

        var target = ground + step;
        if (area.Walk(ref surface, ground, target, out var reached))
        {
            // Edges run along the grid axes, so sliding means keeping the part of the step along one axis.
            var rest = target - reached;
            var along = MathF.Abs(rest.X) > MathF.Abs(rest.Z) ? new Vector3(rest.X, 0f, 0f) : new Vector3(0f, 0f, rest.Z);
            area.Walk(ref surface, reached, reached + along, out reached);
        }

        ground = reached;
        Transform.Position = reached;
    }

    private void RepathIfOff()
    {
        if (!AutoRepath || !HasPath || PathPending || corner == 0 || Time.GameTime < nextRepathTime)
        {
            return;
        }

        var from = Flat(path.Corners[corner - 1]);
        var to = Flat(path.Corners[corner]);
        var segment = to - from;
        var t = segment.LengthSquared() > 1e-8f ? GameMath.Clamp01(Vector3.Dot(Flat(ground) - from, segment) / segment.LengthSquared()) : 0f;
        if (Vector3.Distance(Flat(ground), from + (segment * t)) > OffPathDistance)
        {
            nextRepathTime = Time.GameTime + RepathInterval;
            RequestPlan();
        }
    }

    private float Checked(float value, float current, string name)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        if (FirstWarning(name))
        {
            Warn($"{(Entity is null ? nameof(NavAgent) : Entity.Path)}: {name} {value} refused; it must be a number of 0 or more.");
        }

        return current;
    }

    /// <summary>True the first time a kind of problem comes up for this agent, so each is logged once.</summary>
    private bool FirstWarning(string kind) => (warned ??= []).Add(kind);

    private void Warn(string message) => (Entity?.Scene?.World ?? World.CurrentOrNull)?.Log.Warning(message);
}
