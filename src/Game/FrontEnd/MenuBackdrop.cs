using System.Numerics;
using Sectorfall.Game.Content.Levels;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The 3D world behind the menu: the survivors' base of the outskirts seen from a slowly swinging camera, zombies
/// shambling through it, and the shop's showcase, a turntable in front of the camera that turns the chosen long gun.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>The location whose scenery stands behind the menu: the outskirts with the survivors' base (its sector 1).</summary>
    public const string Location = "map1";

    public const int Sector = 1;

    /// <summary>Builds the backdrop; returns the showcase's turntable, hidden until the shop opens.</summary>
    public static Entity Build(Scene scene)
    {
        LevelSceneBuilder.BuildBackdrop(scene, LevelLayoutReader.Load(Location), Sector);
        var camera = scene.CreateEntity("Menu Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent(new Camera { FieldOfView = 50f, FarClipPlane = 400f, BackgroundColor = new Color(0.5f, 0.58f, 0.66f) });
        camera.AddComponent(new MenuCameraDrift());

        AddShamblers(scene);

        // Low in the view, below the shop's tiles.
        var showcase = camera.CreateChild("Showcase");
        showcase.Transform.LocalPosition = new Vector3(0.55f, -0.66f, 1.9f);
        showcase.Transform.LocalRotation = GameMath.Euler(12f, 0f, 0f);
        showcase.AddComponent(new Turntable());
        var lamp = camera.CreateChild("Showcase light");
        lamp.Transform.LocalPosition = new Vector3(0.2f, -0.1f, 1.2f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.92f, 0.8f), Range = 3f, Intensity = 2.5f });
        lamp.SetParent(showcase, worldPositionStays: true);
        showcase.SetActive(false);
        return showcase;
    }

    /// <summary>The showcase model of weapon class <paramref name="index"/>, hidden; null for a pistol (the showcase shows long guns).</summary>
    public static Entity? Showcase(Entity turntable, int index, int slot)
    {
        if (slot == 0)
        {
            return null;
        }

        var model = WeaponEntities.BuildModel(turntable, index);
        model.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        model.SetActive(false);
        return model;
    }

    /// <summary>Zombies shambling along the road through the base, each in its own lane (clear of the crates) and at its own pace.</summary>
    private static void AddShamblers(Scene scene)
    {
        (Vector3 From, Vector3 To, float Speed, float StartAt)[] walks =
        [
            (new(-50f, 0f, 2.6f), new(50f, 0f, 2.6f), 0.8f, 0.42f),
            (new(-50f, 0f, -0.3f), new(50f, 0f, -0.3f), 0.95f, 0.5f),
            (new(50f, 0f, 3.4f), new(-50f, 0f, 3.4f), 0.7f, 0.45f),
            (new(50f, 0f, -3.2f), new(-50f, 0f, -3.2f), 0.85f, 0.6f),
        ];
        for (var i = 0; i < walks.Length; i++)
        {
            var look = ZombieTemplates.Kinds[i % ZombieTemplates.Kinds.Count];
            var zombie = ZombieTemplates.BuildLook(scene.World, "Shambler " + i, look, out var animator);
            scene.Add(zombie);
            var (from, to, speed, startAt) = walks[i];
            zombie.AddComponent(new Shambler { From = from, To = to, Speed = speed, StartAt = startAt, Animator = animator });
        }
    }
}
