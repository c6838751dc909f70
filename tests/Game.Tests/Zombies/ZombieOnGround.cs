using System.Numerics;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>A game World with flat ground and real zombies from the templates standing on it, facing +Z, alone.</summary>
internal sealed class ZombieOnGround : IDisposable
{
    public ZombieOnGround(int seed = 1)
    {
        Game = new GameWorld(seed: seed);
        using (World.Enter())
        {
            var ground = World.Scenes.Active.CreateEntity("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        }
    }

    /// <summary>The four zombie templates, by the names the spawners ask for.</summary>
    public static IReadOnlyList<string> Kinds { get; } =
        [.. ZombieTemplates.Kinds.Select(k => k.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix)];

    public GameWorld Game { get; }

    public World World => Game.World;

    /// <summary>A zombie of the kind, a frame after it was made (so it stands posed).</summary>
    public ZombieManager Make(string template = "ZMan_mult_mob", float x = 0f)
    {
        ZombieManager zombie;
        using (World.Enter())
        {
            zombie = World.Scenes.Active.Instantiate(template, new Vector3(x, 0f, 0f), Quaternion.Identity)!.GetComponent<ZombieManager>()!;
        }

        Run(1f / 60);
        return zombie;
    }

    /// <summary>Runs game seconds through the frame loop; fails on any fault the game logged.</summary>
    public void Run(float seconds)
    {
        using (World.Enter())
        {
            World.RunFor(seconds);
        }

        Assert.False(World.Log.HasFaults, string.Join("\n", World.Log.Faults));
    }

    public T In<T>(Func<T> read)
    {
        using (World.Enter())
        {
            return read();
        }
    }

    /// <summary>The effects of one kind alive in the scene, by their template's name.</summary>
    public int Effects(string name) => In(() => World.Scenes.Active.AllEntities().Count(e => e.Name == name && !e.IsDestroyRequested));

    public void Dispose() => Game.Dispose();
}
