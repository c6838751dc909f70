/*
 * Runs agents on a small floor with a wall across it and checks where they end up, what they
 * report and what is logged. A request goes through two stages: SetDestination marks a path as
 * pending, and the NavigationSystem plans it during a later step, after which the agent follows
 * the corners or just offers them as steering targets. Tests therefore step the world before they
 * read a path. Most share one prebuilt mesh and a log sink, which is how repeated complaints are
 * shown to be logged once.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;

namespace Sectorfall.Platform.Tests.Navigation;

public sealed class NavAgentTests : IDisposable
{
    /// <summary>
    /// The wall runs from x = -5 to x = 4 at z = 0, so from x = 0 the shorter way round is the
    /// right-hand end. It is built once and shared, so a test that needs other ground assigns a new
    /// mesh to the navigation system and does not change this one.
    /// </summary>
    private static readonly NavMesh Walled = NavMesh.Build(
        TestLevel.Floor().Block(new Vector3(-5f, 0f, -0.1f), new Vector3(4f, 2.5f, 0.1f)), TestLevel.Settings);

    private readonly World world = new();
    private readonly CaptureLogSink sink = new();
    private readonly NavigationSystem navigation;

    public NavAgentTests()
    {
        world.Log.AddSink(sink);
        navigation = world.Provide(new NavigationSystem(Walled));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Crosses both braking modes with and without a stopping distance, because each pair must come
    /// to rest at the same distance from the goal.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]
    public void An_agent_walks_round_the_wall_on_the_ground_and_stops_at_its_stopping_distance(float stoppingDistance, bool braking)
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));
        agent.StoppingDistance = stoppingDistance;
        agent.AutoBraking = braking;
        var destination = new Vector3(0f, 0f, 5f);
        agent.SetDestination(destination);
        var previous = agent.Transform.Position;

        var arrived = world.RunUntil(
            () =>
            {
                var position = agent.Transform.Position;
                // These checks run while the agent is under way, so cutting a corner fails the
                // test even if the agent still arrives.
                Assert.True(Walled.SamplePosition(position, 0.05f, out _), $"off the ground at {position}");
                Assert.False(Walled.Raycast(previous, position, out _), $"stepped through an edge from {previous} to {position}");
                previous = position;
                // Zero velocity is also true before the agent sets off, so a path and a short
                // remaining distance are required with it. The slack of 0.06 allows for stopping
                // slightly early.
                return agent.HasPath && agent.Velocity == Vector3.Zero && agent.RemainingDistance <= stoppingDistance + 0.06f;
            },
            900);

        Assert.True(arrived, $"stuck at {agent.Transform.Position}");
        // The lower bound catches overshoot: with a stopping distance of 1.5, coming to rest
        // anywhere from 1.4 to 1.56 passes.
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.1f, stoppingDistance + 0.06f);
        var resting = agent.Transform.Position;
        world.RunFor(1f);
        // Exact equality on purpose: an agent at rest must not creep or jitter.
        Assert.Equal(resting, agent.Transform.Position);
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void A_destination_is_planned_in_the_next_frame_and_the_steering_target_is_the_next_corner()
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));

        agent.SetDestination(new Vector3(0f, 0f, 5f));

        // The call just queues the request, so no path can be read until the next step has planned
        // it.
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        world.Step(1f / 60f);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Corner 0 is where the path starts, so the first point worth steering for is corner 1.
        Assert.Equal(agent.Corners[1], agent.SteeringTarget);
        // The wall ends at x = 4 and the path keeps clear of it, which puts the corner a little
        // further out.
        Assert.InRange(agent.SteeringTarget.X, 4.3f, 4.8f);
        // The straight distance is 10, but by way of a corner near x = 4.5 it is about 2 *
        // sqrt(4.5^2 + 5^2), roughly 13.5. The remaining distance must be measured along the path.
        Assert.InRange(agent.RemainingDistance, 13f, 14f);
    }

    [Fact]
    public void An_agent_walks_at_its_speed_and_turns_towards_where_it_walks_no_faster_than_its_angular_speed()
    {
        var agent = Agent("walker", new Vector3(-8f, 0f, -5f));
        agent.Speed = 2f;
        // Zero acceleration stands for no ramp-up: the distance check below needs the full 2 m per
        // second from the start.
        agent.Acceleration = 0f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8f, 0f, -5f));
        // Lets the path be planned first, so that the measured second holds walking alone.
        world.Step(1f / 60f);
        var start = agent.Transform.Position;

        world.RunFor(1f);

        Assert.Equal(2f, Vector3.Distance(start, agent.Transform.Position), 0.05f);

        // Facing +Z at first, it turns a quarter turn to +X in one second at 90 degrees per second.
        Assert.InRange(GameMath.Angle(Vector3.UnitX, agent.Transform.Forward), 0f, 3f);
        world.RunFrames(1);
        // Dividing X by the length gives 1 only if the velocity has no sideways part, whatever the
        // speed.
        Assert.Equal(Vector3.UnitX.X, agent.Velocity.X / agent.Velocity.Length(), 0.001f);
    }

    [Fact]
    public void Stop_brakes_to_a_halt_and_keeps_the_path_and_Resume_walks_on_to_the_end()
    {
        var agent = Agent("walker", new Vector3(-8f, 0f, -5f));
        var destination = new Vector3(8f, 0f, -5f);
        agent.SetDestination(destination);
        world.RunFor(1f);

        agent.Stop();
        // Leaves a second for braking; the half second after it shows that the halt lasts.
        world.RunFor(1f);
        var halted = agent.Transform.Position;
        world.RunFor(0.5f);

        Assert.Equal(halted, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        // No new destination is set: Resume has to go on with the path that Stop kept.
        agent.Resume();
        Assert.True(world.RunUntil(() => Vector3.Distance(agent.Transform.Position, destination) < 0.06f, 600));
    }

    [Fact]
    public void An_agent_that_only_plans_leaves_its_entity_to_its_owner_and_steers_it_corner_by_corner()
    {
        var agent = Agent("bot", new Vector3(0f, 0f, -5f));
        // With both switches off the agent still plans, but moving and turning the entity is left
        // to the owner.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        world.RunFor(0.5f);

        Assert.Equal(new Vector3(0f, 0f, -5f), agent.Transform.Position);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        var firstCorner = agent.SteeringTarget;
        Assert.InRange(firstCorner.X, 4.3f, 4.8f);

        // The owner walks the entity to the corner: the agent heads for the next one.
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            // The step follows the move, so the agent sees the new position and can tell that the
            // corner has been reached.
            agent.Transform.Position = Vector3.Lerp(new Vector3(0f, 0f, -5f), firstCorner, t);
            world.Step(1f / 60f);
        }

        Assert.NotEqual(firstCorner, agent.SteeringTarget);
        Assert.True(agent.SteeringTarget.Z > firstCorner.Z);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void An_agent_with_no_speed_is_never_moved_not_even_by_the_crowd_but_still_steers()
    {
        var bot = Agent("bot", new Vector3(0f, 0f, -3f));
        // Zero is a valid speed: the agent stays planted yet goes on planning, as a bot moved by
        // other code would need.
        bot.Speed = 0f;
        bot.SetDestination(new Vector3(0f, 0f, 5f));
        var walker = Agent("walker", new Vector3(0f, 0f, -6f));
        // Sends the walker to the very spot where the bot stands, so that the crowd has a reason
        // to push.
        walker.SetDestination(new Vector3(0f, 0f, -3f));

        world.RunFor(3f);

        Assert.Equal(new Vector3(0f, 0f, -3f), bot.Transform.Position);

        // Round the wall's end, an agent radius clear of it.
        Assert.InRange(bot.SteeringTarget.X, 4f, 4.8f);
        Assert.True(bot.SteeringTarget.Z < -0.4f || bot.SteeringTarget.X > 4.35f, $"{bot.SteeringTarget}");
        Assert.True(Vector3.Distance(walker.Transform.Position, bot.Transform.Position) > 0.6f);
    }

    /// <summary>
    /// The three points lie beyond the edge of the floor, inside the wall, and far below the
    /// ground. The first is pulled back to x = 9.6, the second to the near side of the wall at z =
    /// -0.5, and the third straight up to the floor.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 3f, 9.6f, 3f)]
    [InlineData(0f, 0f, 0f, 0f, -0.5f)]
    [InlineData(0f, -30f, -7f, 0f, -7f)]
    public void A_destination_off_the_walkable_area_is_replaced_by_the_nearest_reachable_point_and_logged_once(
        float x, float y, float z, float ex, float ez)
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));
        // Repeats the same bad destination every half second, some two dozen times in this run, so
        // a single log line proves that repeats are kept quiet.
        var chaser = agent.Entity.AddComponent<Chaser>();
        chaser.Target = new Vector3(x, y, z);

        world.RunFor(12f);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var position = agent.Transform.Position;
        // Height is left out of the comparison; the point is where on the floor the agent stopped.
        Assert.True(Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(ex, ez)) < 0.15f, $"at {position}");
        Assert.Single(sink.Entries, e => e.Message.Contains("off the walkable area or out of reach"));
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void A_destination_that_is_not_a_number_is_refused_and_logged_once()
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(-8f, 0f, -5f));

        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        // The property setter must refuse as the method does. It has no return value, so the
        // unchanged destination below is the evidence, and the two refusals share one log line.
        agent.Destination = new Vector3(0f, float.PositiveInfinity, 0f);
        // A refused speed leaves the old value in place, here the default of 3.5, and the agent
        // still reaches its first goal, 8 m away, within the five seconds.
        agent.Speed = float.NaN;
        world.RunFor(5f);

        Assert.Equal(new Vector3(-8f, 0f, -5f), agent.Destination);
        NavMeshPathTests.AssertNear(new Vector3(-8f, 0f, -5f), agent.Transform.Position, 0.06f);
        Assert.Equal(3.5f, agent.Speed);
        Assert.Single(sink.Entries, e => e.Message.Contains("is not a number"));
        Assert.Single(sink.Entries, e => e.Message.Contains("Speed"));
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void Agents_re_planning_every_half_second_all_catch_a_moving_target_and_the_plans_are_spread_over_frames()
    {
        // Twenty agents ask at about the same moment and at most four plans are made per frame, so
        // a full round takes five frames.
        navigation.MaxPlansPerFrame = 4;
        var target = world.Scenes.Active.CreateEntity("target");
        var chasers = new List<Chaser>();
        for (var i = 0; i < 20; i++)
        {
            var agent = Agent($"zombie{i}", new Vector3(-9f + (i * 0.9f), 0f, -8f));
            var chaser = agent.Entity.AddComponent<Chaser>();
            chaser.Follow = target;
            chasers.Add(chaser);
        }

        var mostWaiting = 0;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // The target circles the far side of the wall slowly.
            var angle = frame / 60f * 0.3f;
            // The target circles (0, 0, 5) with radius 3, so its z stays between 2 and 8, beyond
            // the wall. At 0.3 radians per second it moves at 0.9 m per second, slow enough to be
            // caught.
            target.Transform.Position = new Vector3(3f * MathF.Cos(angle), 0f, 5f + (3f * MathF.Sin(angle)));
            world.Step(1f / 60f);
            mostWaiting = Math.Max(mostWaiting, navigation.PendingPlans);
            Assert.All(chasers, c => Assert.True(NavMesh.IsFinite(c.Transform.Position)));
        }

        // Read after each step, the queue reaches twenty and goes no higher, so an agent that asks
        // again does not wait in it twice.
        Assert.Equal(20, mostWaiting);
        Assert.All(chasers, c => Assert.True(Vector3.Distance(c.Transform.Position, target.Transform.Position) < 3f, $"{c.Entity.Name} at {c.Transform.Position}"));
        // Twenty seconds at one request per half second gives about 40. The floor of 30 leaves
        // room for timing but fails if a chaser stalls.
        Assert.All(chasers, c => Assert.True(c.Replans >= 30));
        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void Agents_sent_to_one_point_keep_apart_instead_of_merging()
    {
        var agents = Enumerable.Range(0, 6).Select(i => Agent($"zombie{i}", new Vector3(-6f + (i * 2f), 0f, -6f))).ToList();
        foreach (var agent in agents)
        {
            // Just one agent can stand on the point itself, so the others have to settle for a
            // place near it.
            agent.SetDestination(new Vector3(0f, 0f, -3f));
        }

        world.RunFor(8f);

        for (var i = 0; i < agents.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares an agent with itself.
            for (var j = i + 1; j < agents.Count; j++)
            {
                var apart = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(apart > 0.5f, $"{i} and {j} only {apart} m apart");
            }
        }

        // They gather round the point from the side they came, and settle there.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0f, 0f, -3f)) < 3f, $"{a.Entity.Name} at {a.Transform.Position}"));
        // Without a rule for giving up, agents that cannot reach the point would go on jostling,
        // so full rest is part of the check.
        Assert.All(agents, a => Assert.Equal(Vector3.Zero, a.Velocity));
    }

    /// <summary>
    /// Agents within a hand's breadth of touching count as touching for the queue, yet only an overlap pushes: two
    /// agents with no path standing that near stay put, two overlapping part until they just touch. A third standing
    /// well off must not change either.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, true)]
    [InlineData(-0.02f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.15f, false)]
    [InlineData(1f, false)]
    public void Agents_are_pushed_apart_only_while_they_overlap(float gap, bool pushed)
    {
        var left = Agent("left", new Vector3(-0.5f, 0f, -5f));
        // Two radii apart means just touching, so a gap of -0.3 is an overlap of 0.3 and a gap of
        // 0.05 is clear space. Both agents have the default radius, so that of the left one is
        // used twice.
        var right = Agent("right", new Vector3(-0.5f + left.Radius + left.Radius + gap, 0f, -5f));
        Agent("off", new Vector3(2.5f, 0f, -5f));
        var leftStart = left.Transform.Position;
        var rightStart = right.Transform.Position;

        world.RunFor(2f);

        var apart = Vector3.Distance(left.Transform.Position, right.Transform.Position);
        if (pushed)
        {
            // Pushing must end at contact: the agents may finish up to 0.1 beyond touching, but
            // not fly apart.
            Assert.InRange(apart, (2f * left.Radius) - 0.01f, (2f * left.Radius) + 0.1f);
            // Both have to give way, the left one to the left and the right one to the right.
            Assert.True(left.Transform.Position.X < leftStart.X && right.Transform.Position.X > rightStart.X, $"{left.Transform.Position} {right.Transform.Position}");
        }
        else
        {
            Assert.Equal(leftStart, left.Transform.Position);
            Assert.Equal(rightStart, right.Transform.Position);
        }

        Assert.False(world.Log.HasFaults);
    }

    [Fact]
    public void Warp_puts_the_entity_on_the_nearest_ground_and_forgets_the_path_and_refuses_a_point_far_off()
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        world.Step(1f / 60f);

        // The point is half a metre above the floor and is dropped onto it.
        Assert.True(agent.Warp(new Vector3(3f, 0.5f, 3f)));
        NavMeshPathTests.AssertNear(new Vector3(3f, 0f, 3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // The old destination lay elsewhere, so standing still for a second shows that it was
        // forgotten along with the path.
        world.RunFor(1f);
        NavMeshPathTests.AssertNear(new Vector3(3f, 0f, 3f), agent.Transform.Position);

        // Off the map and not a number are both refused without moving the entity, and together
        // they leave one log line about a warp.
        Assert.False(agent.Warp(new Vector3(100f, 0f, 100f)));
        Assert.False(agent.Warp(new Vector3(float.NaN, 0f, 0f)));
        NavMeshPathTests.AssertNear(new Vector3(3f, 0f, 3f), agent.Transform.Position);
        Assert.Single(sink.Entries, e => e.Message.Contains("warp"));
    }

    [Fact]
    public void A_disabled_agent_stands_still_and_plans_its_destination_once_enabled()
    {
        var agent = Agent("walker", new Vector3(-8f, 0f, -5f));
        agent.Enabled = false;
        agent.SetDestination(new Vector3(8f, 0f, -5f));
        world.RunFor(1f);

        Assert.Equal(new Vector3(-8f, 0f, -5f), agent.Transform.Position);
        // The destination is remembered, but nothing waits in the queue for a disabled agent.
        // Enabling it queues the plan at once, before another step.
        Assert.False(agent.PathPending);
        agent.Enabled = true;
        Assert.True(agent.PathPending);
        world.RunFor(1f);
        Assert.True(agent.Transform.Position.X > -7f);
    }

    [Fact]
    public void An_agent_waits_for_navigation_provided_later_and_says_so_once()
    {
        // Has its own world because the shared one is given navigation in the constructor, and its
        // own sink for the same reason.
        using var bare = new World();
        var log = new CaptureLogSink();
        bare.Log.AddSink(log);
        var agent = bare.Scenes.Active.CreateEntity("walker").AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(5f, 0f, 5f));
        bare.RunFor(1f);

        // The agent was never placed, so it waits at the origin. That point is within the
        // footprint of the wall, so once navigation arrives it also has to get onto walkable
        // ground.
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Single(log.Entries, e => e.Message.Contains("no NavigationSystem"));

        // The destination set earlier is not repeated: it must have been kept while there was
        // nothing to plan with.
        bare.Provide(new NavigationSystem(Walled));
        Assert.True(bare.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(5f, 0f, 5f)) < 0.06f, 600));
        Assert.False(bare.Log.HasFaults);
    }

    [Fact]
    public void A_new_level_walkable_area_re_plans_every_agent_on_it()
    {
        var agent = Agent("walker", new Vector3(0f, 0f, -5f));
        agent.SetDestination(new Vector3(0f, 0f, 5f));
        world.RunFor(0.5f);
        Assert.True(agent.SteeringTarget.X > 4f);

        // The next level has no wall: the way is straight.
        navigation.Mesh = NavMesh.Build(TestLevel.Floor(), TestLevel.Settings);
        Assert.True(agent.PathPending);
        world.Step(1f / 60f);

        // Two corners are just the start and the end, which shows that the new path no longer
        // bends round the old wall.
        Assert.Equal(2, agent.Corners.Count);
        Assert.True(world.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(0f, 0f, 5f)) < 0.06f, 600));
    }

    /// <summary>
    /// Places the entity before adding the agent, so the component finds itself at its starting
    /// point and not at the origin. Speed, radius and the rest keep their defaults unless the test
    /// sets them.
    /// </summary>
    private NavAgent Agent(string name, Vector3 position)
    {
        var entity = world.Scenes.Active.CreateEntity(name);
        entity.Transform.Position = position;
        return entity.AddComponent<NavAgent>();
    }

    /// <summary>Sets its agent's destination every half second, to a fixed point or to where an entity is.</summary>
    private sealed class Chaser : Component
    {
        /// <summary>
        /// Used while Follow is null; otherwise the followed entity decides.
        /// </summary>
        public Vector3 Target { get; set; }

        public Entity? Follow { get; set; }

        /// <summary>
        /// Counts requests made, not plans finished, and starts at 1 with the first request.
        /// </summary>
        public int Replans { get; private set; }

        protected override void OnStart() => StartRoutine(Hunt());

        private IEnumerator<Wait> Hunt()
        {
            // Needs a NavAgent on the same entity, so the tests add the Chaser to an entity that
            // already has one.
            var agent = GetComponent<NavAgent>()!;
            while (true)
            {
                // Reads the position afresh on each round, so the destination is where the target
                // is now and lags by at most half a second.
                agent.SetDestination(Follow?.Transform.Position ?? Target);
                Replans++;
                yield return Wait.Seconds(0.5f);
            }
        }
    }
}
