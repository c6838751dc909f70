using System.Numerics;
using Sectorfall.Game.Content.Sounds;
using Sectorfall.Game.Player;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// What a player character is hurt through: its health component with the voice that cries out, the sprint hull, the
/// bars floating over its head (health red above, armour blue below), the blood it spills, and the kicking foot's
/// trigger. The hull and the foot are trigger volumes on bodies of their own outside the simulation, on the
/// "Ignore Raycast" layer, so no shot stops on them and they follow the animated bones.
/// </summary>
public static class PlayerHealthParts
{
    public const string KickingFoot = "RightFoot";

    /// <summary>Metres over the character's feet where the bars float.</summary>
    public const float BarsHeight = PlayerCharacterTemplates.Height + 0.3f;

    private static readonly Material HealthFill = new(new Color(0.85f, 0.1f, 0.08f)) { Name = "health bar", EmissionColor = new Color(0.5f, 0.05f, 0.04f) };
    private static readonly Material ArmorFill = new(new Color(0.15f, 0.45f, 0.95f)) { Name = "armour bar", EmissionColor = new Color(0.08f, 0.25f, 0.55f) };
    private static readonly Material BarBack = new(new Color(0.05f, 0.05f, 0.05f)) { Name = "bar back" };
    private static readonly Lazy<List<AudioClip>> PainClips = new(() => [.. Enumerable.Range(1, 3).Select(seed => SoundLibrary.Pain((uint)seed))]);
    private static readonly Lazy<List<AudioClip>> DeathClips = new(() => [.. Enumerable.Range(1, 2).Select(seed => SoundLibrary.DeathCry((uint)seed))]);

    public static AttackHandler Add(Entity root, Entity model)
    {
        var voice = model.FindDeep("Head")!.CreateChild("Voice");
        var bars = root.CreateChild("HealthBars");
        bars.Transform.LocalPosition = new Vector3(0f, BarsHeight, 0f);
        AddKickTrigger(model);
        return root.AddComponent(new AttackHandler
        {
            ac = model.GetComponent<AnimationController>(),
            hullTrigger = AddHull(root),
            hurtSource = voice.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 40f }),
            hurtSounds = PainClips.Value,
            deathSounds = DeathClips.Value,
            canvas2 = bars,
            healthBar = Bar(bars, "HealthBar", 0.05f, HealthFill),
            armorBar = Bar(bars, "ArmorBar", -0.04f, ArmorFill),
            Bloods = [.. PlayerBlood.Templates],
        });
    }

    private static Collider AddHull(Entity root)
    {
        var hull = root.CreateChild("HullTrigger");
        hull.Layer = LayerTable.IgnoreRaycast;
        hull.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        var height = PlayerCharacterTemplates.Height;
        return hull.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = PlayerCharacterTemplates.Radius + 0.15f, Height = height, Center = new Vector3(0f, height / 2f, 0f) });
    }

    private static void AddKickTrigger(Entity model)
    {
        var foot = model.FindDeep(KickingFoot)!;
        var kick = foot.CreateChild("KickTrigger");
        kick.Layer = LayerTable.IgnoreRaycast;
        kick.Transform.LocalPosition = new Vector3(0f, -0.04f, 0.08f);
        kick.AddComponent(new Body { IsKinematic = true, IsSimulated = false });
        kick.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.16f });
        kick.AddComponent(new ZKickHandler { rootBone = model.FindDeep(Skeletons.HumanoidSkeleton.Hips) });
    }

    /// <summary>A bar: the fill a metre-wide box that <see cref="FloatingBar"/> narrows, before a dark back a little wider.</summary>
    private static FloatingBar Bar(Entity bars, string name, float height, Material fill)
    {
        var bar = bars.CreateChild(name);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var back = bar.CreateChild("Back");
        back.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        var floating = new FloatingBar { fill = bar.CreateChild("Fill") };
        back.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(new Vector3(floating.width + 0.04f, 0.08f, 0.01f)), SharedMaterial = BarBack, ShadowMode = ShadowMode.Off });
        floating.fill.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(new Vector3(1f, 0.05f, 0.01f)), SharedMaterial = fill, ShadowMode = ShadowMode.Off });
        floating.fill.Transform.LocalScale = new Vector3(floating.width, 1f, 1f);
        return bar.AddComponent(floating);
    }
}
