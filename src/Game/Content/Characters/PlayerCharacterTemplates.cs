using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Player;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// The player character templates: "Mult_MainPlayerLocal_S" for players and "…_M" / "…_F" for bots, one build
/// with other looks. The root carries the net view and an upright capsule body on the "Player" layer; under it the
/// skeleton with a mesh piece per bone, and the points the character's components reach for: the gimbal pivot with
/// the camera holder, the aim target, the crosshairs, the weapon mount in the right hand with the ten weapons, and the display; and the
/// parts it is hurt through (<see cref="PlayerHealthParts"/>).
/// </summary>
public static class PlayerCharacterTemplates
{
    public const float Height = 1.8f;
    public const float Radius = 0.35f;
    public const float Mass = 75f;

    private static readonly (string Name, CharacterLook Look)[] Kinds =
    [
        (TemplateNames.Player, CharacterLook.Soldier),
        (TemplateNames.MaleBot, CharacterLook.BotMale),
        (TemplateNames.FemaleBot, CharacterLook.BotFemale),
    ];

    public static void Register(World world)
    {
        foreach (var (name, look) in Kinds)
        {
            world.Templates.Register(name, _ => Build(name, look));
        }
    }

    public static Entity Build(string name, CharacterLook look)
    {
        var root = new Entity(name) { Tag = "Player", Layer = GameLayers.Player };
        root.AddComponent<NetView>();
        root.AddComponent<ZPlayerInput>();
        root.AddComponent(new Body { Mass = Mass, FreezeRotation = true, Friction = 0f });
        root.AddComponent(new CapsuleCollider { Radius = Radius, Height = Height, Center = new Vector3(0, Height / 2, 0) });
        root.AddComponent(new ProjectedShadow { Size = 1.1f });

        var model = root.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(look.Height);
        var bones = HumanoidSkeleton.Definition.Build(model);
        root.AddComponent(Dress(bones, look));
        model.AddComponent(new AnimationController { Setup = PlayerAnimation.Create(), ApplyRootMotion = false });
        model.AddComponent<PlayerAnimIK>();

        var pivot = root.CreateChild("GimbalPivot");
        pivot.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        var cameraHolder = pivot.CreateChild("CameraHolder");
        cameraHolder.Transform.LocalPosition = new Vector3(0.6f, 0.25f, -2.6f);
        root.CreateChild("AimTarget");
        root.CreateChild("Crosshair").SetActive(false);
        root.CreateChild("LaserCrosshair").SetActive(false);
        root.CreateChild("CommonRaycaster").Transform.LocalPosition = new Vector3(0, 1.35f, 0.3f);
        var display = root.CreateChild("Display");
        display.Transform.LocalPosition = new Vector3(0, Height + 0.35f, 0);
        display.AddComponent<HUDProcessing>();
        root.AddComponent<PlayerMovement>();

        var hand = model.FindDeep("RightHand")!;
        var mount = hand.CreateChild("WeaponMount");
        mount.Transform.LocalPosition = new Vector3(0, -0.12f, 0.04f);
        root.AddComponent(new WeaponManager { weapons = WeaponEntities.Build(mount) });
        PlayerHealthParts.Add(root, model);
        return root;
    }

    /// <summary>A mesh piece per bone, in skin 0, and the five materials of each skin group.</summary>
    private static CharacterModel Dress(Entity[] bones, CharacterLook look)
    {
        var character = new CharacterModel
        {
            MatGroup1 = Skins(look, [0, 1]),
            MatGroup2 = Skins(look, [2, 3]),
        };
        for (var i = 0; i < bones.Length; i++)
        {
            var piece = HumanoidSkeleton.Definition.Bones[i].Piece;
            var holder = bones[i].CreateChild(bones[i].Name + " piece");
            holder.Transform.LocalPosition = piece.Offset;
            var renderer = holder.AddComponent(new MeshRenderer { Mesh = BonePieceMeshes.For(piece) });
            if (CharacterLook.GroupOf(piece.ColourSlot) == 1)
            {
                character.SkinGroup1.Add(renderer);
                character.Group1Slots.Add(piece.ColourSlot);
            }
            else
            {
                character.SkinGroup2.Add(renderer);
                character.Group2Slots.Add(piece.ColourSlot);
            }
        }

        character.Wear(0);
        return character;
    }

    private static Material[][] Skins(CharacterLook look, int[] slots)
    {
        var skins = new Material[CharacterLook.SkinCount][];
        for (var skin = 0; skin < skins.Length; skin++)
        {
            skins[skin] = slots.Select(slot => new Material(look.ColourOf(slot, skin)) { Name = $"{look.Name} slot {slot} skin {skin}" }).ToArray();
        }

        return skins;
    }
}
