using Sectorfall.Game.Zombies;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// One crowd size of the horde benchmark kept alive in its own room while the other sizes take their turns: its
/// zombies on their trips (<see cref="HordeTreadmill"/>), what they do while timed (<see cref="CrowdActivity"/>), and
/// one measured stretch per turn. A room left alone for a few turns keeps its connections: every turn is short.
/// </summary>
internal sealed class HordeCrowd : IDisposable
{
    private readonly HordeTreadmill treadmill;
    private CrowdActivity? activity;

    public HordeCrowd(string level, int zombies)
    {
        Zombies = zombies;
        Room = new HordeRoom(level, HordeBench.Players);
        var master = Room.Master;
        treadmill = new HordeTreadmill(Room, HordeBench.SpawnHorde(master.World, master.LocalPlayer!.Transform.Position, zombies));
    }

    public int Zombies { get; }

    public HordeRoom Room { get; }

    /// <summary>The measured stretches, one per turn.</summary>
    public List<HordeRun> Turns { get; } = [];

    /// <summary>The zombies living on the master now.</summary>
    public int Living => Room.Master.World.Scenes.Active.FindComponents<ZombieManager>().Count;

    /// <summary>What the crowd did over the measured turns.</summary>
    public string Shares => activity?.Shares() ?? "not measured";

    /// <summary>Steps every game untimed (a warm-up turn).</summary>
    public void Step(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            treadmill.Step(HordeBench.Frame);
            Room.Master.World.Step(HordeBench.Frame);
            Room.StepOthers();
        }
    }

    /// <summary>Starts counting what the crowd does, from the next measured turn on.</summary>
    public void StartCounting() => activity = new CrowdActivity(Room.Master.World);

    /// <summary>One measured turn: the master's frames timed, the others' stepped, the crowd looked at between frames.</summary>
    public void Measure(int frames)
    {
        Turns.Add(HordeBench.Measure(Room, null, frames, BetweenFrames));
    }

    /// <summary>What runs between the measured frames: the trips, and the look at the crowd when counting.</summary>
    public void BetweenFrames()
    {
        treadmill.Step(HordeBench.Frame);
        activity?.Look();
    }

    /// <summary>The same between untimed frames of a profile: the trips only.</summary>
    public void KeepWalking() => treadmill.Step(HordeBench.Frame);

    public void Dispose() => Room.Dispose();
}
