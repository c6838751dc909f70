using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// What a zombie drops: an ammunition box, a 10 kg olive crate with a yellow band that falls and lies where it lands.
/// It meets only the level, so it never blocks a player or a zombie.
/// </summary>
public static class ZombieLoot
{
    public const string AmmoBoxName = "AmmoBox";

    private static readonly Vector3 Size = new(0.42f, 0.24f, 0.26f);
    private static readonly Material Crate = new(new Color(0.33f, 0.38f, 0.2f)) { Name = "Ammo crate" };
    private static readonly Material Band = new(new Color(0.85f, 0.7f, 0.15f)) { Name = "Ammo band" };

    public static Template AmmoBox { get; } = new(AmmoBoxName, _ => Build());

    private static Entity Build()
    {
        var box = new Entity(AmmoBoxName) { Layer = GameLayers.NoCollision };
        box.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(Size), SharedMaterial = Crate });
        var band = box.CreateChild("Band");
        band.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(new Vector3(0.08f, Size.Y + 0.01f, Size.Z + 0.01f)), SharedMaterial = Band });
        box.AddComponent(new BoxCollider { Size = Size });
        box.AddComponent(new Body { Mass = 10f, Drag = 0.1f, AngularDrag = 0.5f });
        return box;
    }
}
