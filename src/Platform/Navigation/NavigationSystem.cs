using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// The World's navigation: the walkable area of the loaded level and the agents on it. Provide it once
/// (<c>world.Provide(new NavigationSystem(mesh))</c>) and set <see cref="Mesh"/> when a level loads. Path requests
/// made by agents during a frame are planned at the start of the next frame, at most
/// <see cref="MaxPlansPerFrame"/> per frame; the rest wait their turn in order. A big level's area is built off the
/// main thread with <see cref="BuildInBackground"/>. Main thread only.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavAgent> waiting = [];
    private readonly List<NavAgent> agents = [];
    private readonly PlanarGrid crowdGrid = new();
    private CrowdMember[] crowd = [];
    private int crowdCount;
    private float widestRadius;
    private NavMesh? mesh;

    public NavigationSystem(NavMesh? mesh = null)
    {
        this.mesh = mesh;
    }

    /// <summary>The walkable area agents plan on; null while no level is loaded. Setting it re-plans every agent with a destination.</summary>
    public NavMesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            foreach (var agent in agents)
            {
                agent.MeshChanged();
            }
        }
    }

    /// <summary>
    /// Makes every background build done at its first poll, waiting for it there: the walkable area then arrives on the
    /// same frame however fast the machine builds it, as a replay on a fixed step needs. Off, the build never holds a frame.
    /// </summary>
    public bool AwaitBuilds { get; set; }

    /// <summary>Paths planned per frame at most, so many agents re-planning at once spread over a few frames.</summary>
    public int MaxPlansPerFrame { get; set; } = 16;

    /// <summary>Requests waiting to be planned.</summary>
    public int PendingPlans => waiting.Count;

    /// <summary>The agents that keep apart, as they stood at the start of the frame.</summary>
    internal ReadOnlySpan<CrowdMember> Crowd => crowd.AsSpan(0, crowdCount);

    /// <summary>
    /// Adds to <paramref name="found"/>, in crowd order, the members that may stand within <paramref name="reach"/>
    /// of an agent of <paramref name="radius"/> at <paramref name="position"/> (X, Z) counting both radii: a search of
    /// the cells round it, not of the whole crowd.
    /// </summary>
    internal void FindCrowdNear(Vector2 position, float radius, float reach, List<int> found)
    {
        var half = new Vector2(radius + widestRadius + reach);
        crowdGrid.FindWithin(position - half, position + half, found);
    }

    /// <summary>
    /// Starts building a walkable area off the main thread, so that a big level loads without freezing the window.
    /// The geometry must not change until the build is done; poll the build and set <see cref="Mesh"/> from it.
    /// </summary>
    public NavMeshBuild BuildInBackground(NavGeometry geometry, NavBuildSettings? settings = null)
    {
        var log = World.Log;
        return new NavMeshBuild(() => NavMesh.Build(geometry, settings, log), AwaitBuilds);
    }

    internal void Register(NavAgent agent) => agents.Add(agent);

    internal void Unregister(NavAgent agent)
    {
        agents.Remove(agent);
        waiting.Remove(agent);
    }

    internal void RequestPlan(NavAgent agent)
    {
        if (!waiting.Contains(agent))
        {
            waiting.Add(agent);
        }
    }

    public override SystemOrder Order => SystemOrder.Navigation;

    protected internal override void OnFrameStart()
    {
        // Each request leaves the queue before it is planned, so one that fails cannot block the others.
        var count = Math.Min(Math.Max(1, MaxPlansPerFrame), waiting.Count);
        for (var i = 0; i < count; i++)
        {
            var agent = waiting[0];
            waiting.RemoveAt(0);
            agent.Plan(mesh);
        }

        TakeCrowdSnapshot();
    }

    private void TakeCrowdSnapshot()
    {
        if (crowd.Length < agents.Count)
        {
            crowd = new CrowdMember[Math.Max(agents.Count, crowd.Length * 2)];
        }

        var previousCount = crowdCount;
        crowdCount = 0;
        widestRadius = 0f;
        foreach (var agent in agents)
        {
            if (agent.AsCrowdMember() is { } member)
            {
                crowd[crowdCount++] = member;
                widestRadius = MathF.Max(widestRadius, member.Radius);
            }
        }

        // Slots the last snapshot used beyond this one's would keep agents that left (and their entities) alive.
        if (previousCount > crowdCount)
        {
            Array.Clear(crowd, crowdCount, previousCount - crowdCount);
        }

        // Cells about as wide as two agents touching, so a search looks at a few cells round the agent.
        crowdGrid.Clear(MathF.Max(0.5f, 2f * widestRadius));
        for (var i = 0; i < crowdCount; i++)
        {
            crowdGrid.Add(crowd[i].Position);
        }
    }
}
