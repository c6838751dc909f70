using Sectorfall.Platform.Physics;

namespace Sectorfall.Game.GameData;

/// <summary>The game's own entity layers (the platform names 0 to 5) and which of them collide.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int NoCollision = 10;
    public const int RadarTrigger = 11;

    /// <summary>The zombies' striking hands: they meet only player characters.</summary>
    public const int ZombieStrike = 12;

    private static readonly (int Layer, string Name)[] Names =
    [
        (Player, "Player"),
        (Enemy, "Enemy"),
        (NoCollision, "noCollision"),
        (RadarTrigger, "radarTrigger"),
        (ZombieStrike, "zombieStrike"),
    ];

    /// <summary>
    /// Names the layers in a physics world and sets the collision matrix: "noCollision" meets only the level,
    /// "zombieStrike" only the "Player" layer.
    /// </summary>
    public static void Apply(PhysicsWorld physics)
    {
        foreach (var (layer, name) in Names)
        {
            physics.Layers.Define(layer, name);
        }

        for (var other = 0; other < LayerTable.Count; other++)
        {
            if (other != LayerTable.Default)
            {
                physics.IgnoreLayerCollision(NoCollision, other);
            }

            if (other != Player)
            {
                physics.IgnoreLayerCollision(ZombieStrike, other);
            }
        }
    }
}
