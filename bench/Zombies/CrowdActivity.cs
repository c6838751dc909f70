using System.Numerics;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// What a crowd does while it is timed, as shares of its living zombies averaged over the frames looked at: hunting
/// (a path to walk and not stopped), on the move (faster than half a metre a second), striking (its attack on), near a
/// player (its target within 3 m), on the room master's screen (its chest inside the main camera's picture), and the
/// poses written onto its bones per zombie. Two crowds compare per zombie only when these match.
/// </summary>
internal sealed class CrowdActivity
{
    private const float NearDistance = 3f;
    private const float MovingSpeed = 0.5f;

    private readonly List<ZombieBehaviourAction> hunters = [];
    private readonly World world;
    private readonly long posesAtStart;
    private double living;
    private double hunting;
    private double moving;
    private double striking;
    private double near;
    private double onScreen;
    private int frames;

    public CrowdActivity(World world)
    {
        this.world = world;
        hunters.AddRange(world.Scenes.Active.FindComponents<ZombieBehaviourAction>());
        posesAtStart = world.Get<AnimationSystem>().PosesWritten;
    }

    /// <summary>Looks at the crowd once, between frames.</summary>
    public void Look()
    {
        var camera = RenderWorld.Of(world).MainCamera;
        var screen = RenderWorld.Of(world).ScreenSize;
        frames++;
        foreach (var hunter in hunters)
        {
            if (hunter.zm is not { isDead: false } zombie || hunter.navAgent is not { } agent)
            {
                continue;
            }

            living++;
            hunting += agent.HasPath && !agent.IsStopped ? 1 : 0;
            moving += agent.Velocity.LengthSquared() > MovingSpeed * MovingSpeed ? 1 : 0;
            striking += zombie.isAttacking ? 1 : 0;
            near += hunter.distanceToPlayer < NearDistance ? 1 : 0;
            onScreen += camera is not null && OnScreen(camera, screen, agent.Transform.Position + new Vector3(0f, 1.2f, 0f)) ? 1 : 0;
        }
    }

    /// <summary>The shares as one line, the poses counted since the census began.</summary>
    public string Shares()
    {
        if (living == 0)
        {
            return "no zombies";
        }

        var zombieFrames = living;
        var poses = (world.Get<AnimationSystem>().PosesWritten - posesAtStart) / zombieFrames;
        return $"hunting {hunting / zombieFrames:P0}, on the move {moving / zombieFrames:P0}, striking {striking / zombieFrames:P0}, "
            + $"near a player {near / zombieFrames:P0}, on the master's screen {onScreen / zombieFrames:P0}, poses written {poses:F3} per zombie";
    }

    private static bool OnScreen(Camera camera, Vector2 screen, Vector3 point)
    {
        var at = camera.WorldToScreenPoint(point, screen);
        return at.Z > 0f && at.X >= 0f && at.X <= screen.X && at.Y >= 0f && at.Y <= screen.Y;
    }
}
