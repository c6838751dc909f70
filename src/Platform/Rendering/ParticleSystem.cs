using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Emits, moves and ages small camera-facing quads. Particles leave along the entity's forward within
/// <see cref="ConeAngle"/>; the system runs in cycles of <see cref="Duration"/> seconds, emitting
/// <see cref="RateOverTime"/> per second and the <see cref="Bursts"/> of each cycle while
/// <see cref="EmissionEnabled"/>. Simulated after the per-frame updates in game time, with or without a window. On a
/// reused instance it starts again empty, stopped until its start plays it as on its first life.
/// </summary>
public sealed class ParticleSystem : Component, ILateFrameUpdate, IReusable
{
    /// <summary>Downwards acceleration in m/s² that <see cref="GravityModifier"/> scales.</summary>
    public const float Gravity = 9.81f;

    private static int seedCounter = 7919;

    private readonly GameRandom random = new(Interlocked.Increment(ref seedCounter));
    private readonly List<ParticleBurst> bursts = [];
    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float rateCarry;
    private bool emitting;
    private bool firstStep;

    /// <summary>Start playing when the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Start a new cycle when one ends; otherwise emission stops after the first.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>The emission switch: off stops new particles (rate and bursts) but lets the live ones finish.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle, by time into the cycle.</summary>
    public IList<ParticleBurst> Bursts => bursts;

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Speed at emission, m/s.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter at emission, metres.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Size factor at the start of a particle's life; blends linearly to <see cref="SizeAtEnd"/>.</summary>
    public float SizeAtStart { get; set; } = 1f;

    public float SizeAtEnd { get; set; } = 1f;

    /// <summary>Colour at emission; blends linearly to <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplies <see cref="Gravity"/>; 0 floats, 1 falls like a stone, negative rises.</summary>
    public float GravityModifier { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Half-angle in degrees of the emission cone about the entity's forward; 0 is a straight jet.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the entity, metres.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Live particles beyond this are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Add the colours of overlapping particles (fire, sparks) instead of blending them (smoke, blood).</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// Report particles that strike colliders to the <see cref="IParticleContact"/> components on the struck entity
    /// (through the World's <see cref="ISurfaceQuery"/>); a particle that strikes dies.
    /// </summary>
    public bool ReportContacts { get; set; }

    /// <summary>True from <see cref="Play"/> until the system stopped and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the system is in a cycle that may emit.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts (or resumes) emitting from the start of a cycle.</summary>
    public void Play()
    {
        IsPlaying = true;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        firstStep = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/>, also removes every live particle.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="number"/> particles now, whether or not the system plays.</summary>
    public void Emit(int number)
    {
        EnsureCapacity();
        var toWorld = SimulationSpace == ParticleSpace.World;
        var position = toWorld ? Transform.Position : Vector3.Zero;
        var rotation = toWorld ? Transform.Rotation : Quaternion.Identity;
        var spread = MathF.Tan(GameMath.Clamp(ConeAngle, 0f, 89f) * GameMath.Deg2Rad);
        for (var i = 0; i < number && count < particles.Length; i++)
        {
            var disc = random.InsideUnitCircle * spread;
            var direction = Vector3.Normalize(new Vector3(disc.X, disc.Y, 1f));
            particles[count++] = new Particle
            {
                Position = position + Vector3.Transform(random.InsideUnitSphere * ShapeRadius, rotation),
                Velocity = Vector3.Transform(direction, rotation) * Draw(StartSpeed),
                Lifetime = MathF.Max(Draw(StartLifetime), 1e-3f),
                StartSize = Draw(StartSize),
            };
        }

        IsPlaying = IsPlaying || number > 0;
    }

    /// <summary>Advances the system by <paramref name="seconds"/>: ages and moves the live particles, then emits.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        Move(seconds);
        if (emitting)
        {
            EmitOverTime(seconds);
        }

        if (!emitting && count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Diameter in metres now.</summary>
    public float SizeOf(in Particle particle) => particle.StartSize * GameMath.LerpUnclamped(SizeAtStart, SizeAtEnd, particle.NormalizedAge);

    public Color ColorOf(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.NormalizedAge);

    /// <summary>Simulation space to world space.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSpace.World ? Matrix4x4.Identity : Transform.LocalToWorld;

    void ILateFrameUpdate.OnLateFrame() => Simulate(Time.FrameDeltaTime);

    void IReusable.OnReused()
    {
        Clear();
        IsPlaying = false;
        emitting = false;
        cycleTime = 0f;
        rateCarry = 0f;
        firstStep = false;
    }

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled() => RenderWorld.Of(World).Remove(this);

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    private void Move(float seconds)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
        {
            // Gravity pulls down in the world, whatever way the entity faces.
            gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));
        }

        var query = ReportContacts && World.TryGet<ISurfaceQuery>(out var found) ? found : null;

        var toWorld = SimulationToWorld;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            var before = p.Position;
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
            if (p.Age >= p.Lifetime || (query is not null && Strikes(query, Vector3.Transform(before, toWorld), Vector3.Transform(p.Position, toWorld))))
            {
                particles[i] = particles[--count];
                i--;
            }
        }
    }

    private bool Strikes(ISurfaceQuery query, Vector3 from, Vector3 to)
    {
        var path = to - from;
        var length = path.Length();
        if (length < 1e-6f || !query.Raycast(new Ray(from, path / length), length, out var hit) || hit.Entity is not { } struck)
        {
            return false;
        }

        var components = struck.ComponentList;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is IParticleContact receiver && components[c].IsActiveAndEnabled)
            {
                receiver.OnParticleContact(Entity);
            }
        }

        return true;
    }

    private void EmitOverTime(float seconds)
    {
        var from = cycleTime;
        var to = cycleTime + seconds;
        var due = 0;
        if (EmissionEnabled)
        {
            rateCarry += RateOverTime * seconds;
            due = (int)rateCarry;
            rateCarry -= due;
        }

        var duration = MathF.Max(Duration, 1e-3f);
        due += BurstsBetween(from, MathF.Min(to, duration), includeStart: firstStep);
        firstStep = false;
        if (to >= duration)
        {
            if (Looping)
            {
                to -= duration * MathF.Floor(to / duration);
                due += BurstsBetween(0f, to, includeStart: true);
            }
            else
            {
                emitting = false;
            }
        }

        cycleTime = to;
        Emit(due);
    }

    /// <summary>Particles due from bursts whose time lies in (from, to], or [from, to] at a cycle's start.</summary>
    private int BurstsBetween(float from, float to, bool includeStart)
    {
        if (!EmissionEnabled)
        {
            return 0;
        }

        var due = 0;
        foreach (var burst in bursts)
        {
            if ((burst.Time > from || (includeStart && burst.Time >= from)) && burst.Time <= to)
            {
                due += burst.Count;
            }
        }

        return due;
    }

    private float Draw(FloatRange range) => range.Min == range.Max ? range.Min : random.Range(range.Min, range.Max);

    private void EnsureCapacity()
    {
        var wanted = Math.Max(MaxParticles, 0);
        if (particles.Length != wanted)
        {
            var resized = new Particle[wanted];
            count = Math.Min(count, wanted);
            Array.Copy(particles, resized, count);
            particles = resized;
        }
    }
}
