/*
 * Runs ParticleSystem through game time without a window and checks its counts, positions, colours
 * and contacts. MakeSystem gives each system a 100 second lifetime before applying the test's
 * settings, so particles outlast a run unless a test shortens their life or lets them hit
 * something. Burst replaces steady emission with eight particles at time zero, and WorldPosition
 * makes local and world simulation comparable. The contact tests provide a FloorQuery as the
 * world's ISurfaceQuery and count hits with a ContactCounter on the floor's owner.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class ParticleEmissionTests
{
    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(20f, 2.5f, 50)]
    [InlineData(7f, 3f, 21)]
    [InlineData(0f, 2f, 0)]
    public void Rate_emits_per_second_of_game_time(float rate, float seconds, int expected)
    {
        using var world = new World();
        var system = MakeSystem(world, s => s.RateOverTime = rate);

        world.RunFor(seconds);

        // One short is allowed, since summed float steps can end just below a whole particle: 20
        // per second over 2.5 s may give 49 or 50.
        Assert.InRange(system.ParticleCount, expected - 1, expected);
    }

    /// <summary>
    /// With one-second cycles, 2.6 s sees the 30-burst at 0, 1 and 2 s and the 10-burst at 0.5, 1.5
    /// and 2.5 s: 90 + 30 = 120.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 30)]
    [InlineData(0.75f, 40)]
    [InlineData(1.25f, 70)]
    [InlineData(2.6f, 120)]
    public void Bursts_fire_once_per_cycle_at_their_time(float seconds, int expected)
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            s.RateOverTime = 0f;
            s.Duration = 1f;
            s.Bursts.Add(new ParticleBurst(0f, 30));
            s.Bursts.Add(new ParticleBurst(0.5f, 10));
        });

        world.RunFor(seconds);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_single_cycle_stops_emitting_and_ends_when_its_particles_die()
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.RateOverTime = 40f;
            s.StartLifetime = 1f;
        });

        world.RunFor(0.5f);
        var emitted = system.ParticleCount;
        // At 0.9 s even the oldest particle is younger than its one second of life, so an
        // unchanged count shows that emission stopped.
        world.RunFor(0.4f);

        Assert.InRange(emitted, 19, 20);
        Assert.Equal(emitted, system.ParticleCount);
        Assert.False(system.IsEmitting);
        // Brings the time to 1.6 s; the last particle left by 0.5 s and so is dead by 1.5 s.
        world.RunFor(0.7f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Switching_emission_off_lets_live_particles_finish()
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            s.RateOverTime = 30f;
            s.StartLifetime = 0.5f;
            s.Bursts.Add(new ParticleBurst(0.2f, 5));
        });

        world.RunFor(0.4f);
        Assert.True(system.ParticleCount > 0);
        system.EmissionEnabled = false;
        // Longer than the 0.5 s lifetime, so particles already flying die and only new emission
        // could keep the count above zero.
        world.RunFor(0.6f);

        Assert.Equal(0, system.ParticleCount);
        system.EmissionEnabled = true;
        world.RunFor(0.2f);
        // The rate alone gives 30 × 0.2 = 6, or one less; another five from the burst would fall
        // outside the range.
        Assert.InRange(system.ParticleCount, 5, 6);
    }

    /// <summary>
    /// A reusable effect taken out of play while its particles still fly, or after they died, comes back empty and
    /// throws its burst again as on its first life: none of the old particles, the cycle from its start.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(3f)]
    public void A_reused_system_starts_again_empty_and_plays_as_on_its_first_life(float firstLife)
    {
        using var world = new World();
        var template = new Template("spray", _ =>
        {
            var root = new Entity("spray");
            var particles = root.AddComponent(new ParticleSystem { Looping = false, Duration = 0.3f, RateOverTime = 0f, StartLifetime = 2f, SimulationSpace = ParticleSpace.World });
            particles.Bursts.Add(new ParticleBurst(0f, 12));
            return root;
        }) { Reusable = true };
        var first = world.Scenes.Active.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Particles live 2 s, so 0.2 s releases the effect with its burst still flying and 3 s
        // after it has died out.
        world.RunFor(firstLife);
        world.Release(first);

        // Placed five units higher, so a particle left from the first life near y = 0 would fail
        // the height check below.
        var again = world.Scenes.Active.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var system = again.GetComponent<ParticleSystem>()!;
        Assert.Same(first, again);
        Assert.Equal(0, system.ParticleCount);
        // Coming back into play emits nothing by itself; the burst at time zero needs a step.
        world.Step(1f / 60);

        Assert.Equal(12, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(p.Position.Y, 4.5f, 5.5f));
        world.RunFor(2.5f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Live_particles_never_exceed_the_maximum()
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            // Both the burst of 100 and the rate overrun this limit, and with a 100 second
            // lifetime no particle dies to free a place.
            s.MaxParticles = 25;
            s.RateOverTime = 500f;
            s.Bursts.Add(new ParticleBurst(0f, 100));
        });

        world.RunFor(1f);

        Assert.Equal(25, system.ParticleCount);
    }

    [Fact]
    public void Local_particles_follow_the_entity_and_world_particles_stay_behind()
    {
        using var world = new World();
        var local = MakeSystem(world, s => Burst(s, ParticleSpace.Local, speed: 0f));
        var fixedInWorld = MakeSystem(world, s => Burst(s, ParticleSpace.World, speed: 0f));
        // The burst must have fired before particle 0 can be read. With zero speed, later movement
        // along x can be put down to the entity.
        world.Step(1f / 60f);
        var localBefore = WorldPosition(local, 0);
        var worldBefore = WorldPosition(fixedInWorld, 0);

        local.Transform.Position += new Vector3(10f, 0f, 0f);
        fixedInWorld.Transform.Position += new Vector3(10f, 0f, 0f);
        world.Step(1f / 60f);

        Assert.Equal(10f, WorldPosition(local, 0).X - localBefore.X, 3);
        Assert.Equal(0f, WorldPosition(fixedInWorld, 0).X - worldBefore.X, 3);
    }

    [Fact]
    public void Gravity_pulls_down_whichever_way_the_system_faces()
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            Burst(s, ParticleSpace.Local);
            s.StartSpeed = 0f;
            s.GravityModifier = 1f;
            s.StartLifetime = 5f;
        });
        // The simulation is local, so gravity has to be turned into the rotated frame; applied
        // along local -Y it would show up as drift in x or z.
        system.Transform.Rotation = GameMath.Euler(-90f, 30f, 0f);

        world.RunFor(1f);
        var fallen = WorldPosition(system, 0) - system.Transform.Position;

        // Free fall for one second at about 9.8 gives ½ × 9.8 ≈ 4.9; the range leaves room for
        // stepping error.
        Assert.InRange(fallen.Y, -5.5f, -4.4f);
        Assert.Equal(0f, fallen.X, 2);
        Assert.Equal(0f, fallen.Z, 2);
    }

    [Fact]
    public void Size_and_colour_blend_over_a_particles_life()
    {
        using var world = new World();
        var system = MakeSystem(world, s =>
        {
            Burst(s, ParticleSpace.World);
            s.StartLifetime = 2f;
            s.StartSize = 0.4f;
            s.SizeAtStart = 1f;
            s.SizeAtEnd = 3f;
            s.StartColor = new Color(1f, 0.8f, 0.2f, 1f);
            s.EndColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        });

        world.RunFor(1f);
        var particle = system.Particles[0];
        var t = particle.NormalizedAge;

        // Emitted at the end of the first frame, so 59 frames old.
        Assert.Equal(59f / 60f / 2f, t, 4);
        // With t = 59 / 120 ≈ 0.4917 the size is 0.4 × 1.983 ≈ 0.793, alpha about 0.508 and red
        // about 0.607.
        Assert.Equal(0.4f * (1f + (2f * t)), system.SizeOf(particle), 4);
        Assert.Equal(1f - t, system.ColorOf(particle).A, 4);
        Assert.Equal(1f - (0.8f * t), system.ColorOf(particle).R, 4);
    }

    [Fact]
    public void Particles_that_strike_a_collider_are_reported_to_it_and_die()
    {
        using var world = new World();
        var target = world.Scenes.Active.CreateEntity("zombie");
        var receiver = target.AddComponent<ContactCounter>();
        world.Provide<ISurfaceQuery>(new FloorQuery(target));
        var flame = MakeSystem(world, s =>
        {
            Burst(s, ParticleSpace.World);
            s.ReportContacts = true;
            s.StartSpeed = 10f;
            // All eight fly straight down and cover the one unit to the floor in about 0.1 s, well
            // within the run.
            s.ConeAngle = 0f;
        });
        flame.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), GameMath.LookRotation(-Vector3.UnitY));

        world.RunFor(0.5f);

        Assert.Equal(8, receiver.Contacts);
        Assert.Same(flame.Entity, receiver.LastSource);
        // Their lifetime is 10 s, so after half a second only the hits can have removed them.
        Assert.Equal(0, flame.ParticleCount);
    }

    [Fact]
    public void Without_contact_reports_particles_pass_through()
    {
        using var world = new World();
        var target = world.Scenes.Active.CreateEntity("zombie");
        var receiver = target.AddComponent<ContactCounter>();
        world.Provide<ISurfaceQuery>(new FloorQuery(target));
        // ReportContacts keeps its default here. At speed 5 the particles travel 2.5 units from a
        // height of 1, yet must all survive.
        var smoke = MakeSystem(world, s => Burst(s, ParticleSpace.World));
        smoke.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), GameMath.LookRotation(-Vector3.UnitY));

        world.RunFor(0.5f);

        Assert.Equal(0, receiver.Contacts);
        Assert.Equal(8, smoke.ParticleCount);
    }

    /// <summary>
    /// Looping is off, so the eight particles are emitted once. Callers that need another speed or
    /// lifetime set it after this call.
    /// </summary>
    private static void Burst(ParticleSystem system, ParticleSpace space, float speed = 5f)
    {
        system.StartSpeed = speed;
        system.SimulationSpace = space;
        system.RateOverTime = 0f;
        system.StartLifetime = 10f;
        system.Bursts.Add(new ParticleBurst(0f, 8));
        system.Looping = false;
        system.Duration = 10f;
    }

    /// <summary>
    /// Positions are stored in simulation space, so they compare only after this transform. The
    /// index must be below the live count.
    /// </summary>
    private static Vector3 WorldPosition(ParticleSystem system, int index) =>
        Vector3.Transform(system.Particles[index].Position, system.SimulationToWorld);

    private static ParticleSystem MakeSystem(World world, Action<ParticleSystem> setUp)
    {
        var system = world.Scenes.Active.CreateEntity("effect").AddComponent<ParticleSystem>();
        // Set before setUp runs, so a test can still choose a shorter life.
        system.StartLifetime = 100f;
        setUp(system);
        return system;
    }
}
