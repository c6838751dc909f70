using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sectorfall.Bench.Rendering;
using Sectorfall.Game.Hud;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Desktop.Ui;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;
using Camera = Sectorfall.Platform.Rendering.Camera;

namespace Sectorfall.Bench.Zombies;

/// <summary>
/// Puts the main camera where it sees every zombie and player: behind and above the crowd's middle, looking down
/// 35° along the room master's first view, just far enough back for every body, feet to head, to fit the picture.
/// </summary>
internal sealed class CrowdView(World world)
{
    private const float Pitch = 35f * GameMath.Deg2Rad;
    private const float Margin = 0.6f;

    /// <summary>Heights over a body's feet that must be in the picture, in metres.</summary>
    private static readonly float[] Heights = [0f, 1.9f];

    /// <summary>The room master's view across the ground when first fitted, kept so that the picture does not turn.</summary>
    private Vector3? ahead;

    /// <summary>The zombies' and players' roots, found again by <see cref="Count"/> (the scene walk stays out of the frames).</summary>
    private List<Entity> bodies = [];

    public int Zombies { get; private set; }

    public int Players { get; private set; }

    public int ZombiesOnScreen { get; private set; }

    public int PlayersOnScreen { get; private set; }

    public void Fit()
    {
        var render = RenderWorld.Of(world);
        if (render.MainCamera is not { } camera)
        {
            return;
        }

        if (bodies.Count == 0)
        {
            return;
        }

        var middle = bodies.Aggregate(Vector3.Zero, (sum, body) => sum + body.Transform.Position) / bodies.Count;
        var aspect = render.ScreenSize.X / MathF.Max(1f, render.ScreenSize.Y);
        var tanUp = MathF.Tan(0.5f * camera.FieldOfView * GameMath.Deg2Rad);
        var tanAcross = tanUp * aspect;
        var ahead = this.ahead ??= Level(camera.Transform.Forward);
        var forward = (ahead * MathF.Cos(Pitch)) - (Vector3.UnitY * MathF.Sin(Pitch));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var target = middle + Vector3.UnitY;

        // Back off until every body, feet to head with a margin, lies inside the picture.
        var back = 0f;
        foreach (var body in bodies)
        {
            foreach (var height in Heights)
            {
                var offset = body.Transform.Position + (Vector3.UnitY * height) - target;
                var (x, y, z) = (MathF.Abs(Vector3.Dot(offset, right)) + Margin, MathF.Abs(Vector3.Dot(offset, up)) + Margin, Vector3.Dot(offset, forward));
                back = MathF.Max(back, MathF.Max((x / tanAcross) - z, (y / tanUp) - z));
            }
        }

        camera.Transform.SetPositionAndRotation(target - (forward * back), GameMath.LookRotation(forward));
    }

    /// <summary>Counts the zombies and players with a piece the camera drew in the last frame; finds the bodies to fit anew.</summary>
    public void Count()
    {
        bodies = Bodies();
        var scene = world.Scenes.Active;
        var zombies = scene.FindComponents<Sectorfall.Game.Zombies.ZombieManager>();
        var players = scene.FindAllWithTag("Player");
        Zombies = zombies.Count;
        Players = players.Count;
        ZombiesOnScreen = zombies.Count(z => Seen(z.Entity));
        PlayersOnScreen = players.Count(Seen);
    }

    private static bool Seen(Entity entity) => entity.GetComponentsInChildren<MeshRenderer>().Any(r => r.IsVisible);

    private static Vector3 Level(Vector3 direction)
    {
        var across = direction with { Y = 0f };
        return across.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(across);
    }

    private List<Entity> Bodies()
    {
        var scene = world.Scenes.Active;
        var bodies = scene.FindComponents<Sectorfall.Game.Zombies.ZombieManager>().Select(z => z.Entity).ToList();
        bodies.AddRange(scene.FindAllWithTag("Player"));
        return bodies;
    }
}
