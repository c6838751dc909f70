using System.Globalization;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Zombies;

/// <summary>
/// What a zombie is made of and how it starts, line by line, for comparing two zombies: every entity below its root
/// (name, active flag, layer, tag, and where it sits on its bone unless it is a bone the animation moves), every
/// component with its enabled flag and what it carries (a renderer's mesh, visibility, shadow and colour, a body's
/// switches and drags, a collider's trigger flag, a joint's partner), and the manager's health and starting state.
/// A colour the zombie tints is divided by its own tint, which each zombie draws anew.
/// </summary>
internal static class ZombieMakeUp
{
    /// <summary>The zombie's make-up; <paramref name="moment"/> adds what it is doing (aware, attacking, moving), which a copy learns a little later.</summary>
    public static List<string> Of(ZombieManager zombie, bool moment = true)
    {
        var tinted = new HashSet<MeshRenderer>(zombie.fullSkin);
        foreach (var skin in zombie.bodySkins)
        {
            tinted.UnionWith(skin.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        }

        var lines = new List<string>
        {
            Line("health", zombie.health, zombie.health_Body, zombie.health_upBody, zombie.health_hips),
            Line("arms", zombie.health_LeftArm, zombie.health_LeftElbow, zombie.health_LeftPalm, zombie.health_LeftShoulder,
                zombie.health_RightArm, zombie.health_RightElbow, zombie.health_RightPalm, zombie.health_RightShoulder),
            Line("legs", zombie.health_LeftUpLeg, zombie.health_LeftDownLeg, zombie.health_RightUpLeg, zombie.health_RightDownLeg),
            $"state dead {zombie.isDead} not on fire {zombie.notOnFire} pieces shown {zombie.optCanceled} pushes {zombie.bodyAccels.Values.Sum()} of {zombie.bodyAccels.Count}",
            $"named skins {zombie.head_Skin?.Name} {zombie.LeftArm_Skin?.Name} {zombie.RightFoot_Skin?.Name} {zombie.hair_Skin?.Name} {zombie.upMat?.Name}",
            $"ragdoll {zombie.ragdollControl?.Stage} bodies {zombie.ragdollControl?.rgs.Count}",
        };
        if (moment)
        {
            lines.Add($"doing aware {zombie.isAware} attacking {zombie.isAttacking} sprint {zombie.isSprint} {zombie.zState}");
        }

        Describe(zombie.Entity, zombie.Entity.Name, zombie, tinted, lines);
        return lines;
    }

    private static void Describe(Entity entity, string path, ZombieManager zombie, HashSet<MeshRenderer> tinted, List<string> lines)
    {
        var bone = ZombieSkeleton.Definition.IndexOf(entity.Name) >= 0 || entity == zombie.Entity;
        var place = bone ? "" : $" at {Vector(entity.Transform.LocalPosition)}";
        lines.Add($"{path} active {entity.ActiveSelf} layer {entity.Layer} tag {entity.Tag}{place}");
        foreach (var component in entity.Components)
        {
            lines.Add($"{path} {component.GetType().Name} enabled {component.Enabled}{Details(component, zombie, tinted)}");
        }

        foreach (var child in entity.Children)
        {
            Describe(child, path + "/" + child.Name, zombie, tinted, lines);
        }
    }

    private static string Details(Component component, ZombieManager zombie, HashSet<MeshRenderer> tinted) => component switch
    {
        MeshRenderer renderer => $" mesh {renderer.Mesh?.Name} visible {renderer.Visible} shadow {renderer.ShadowMode} colour {Colour(renderer, zombie, tinted)}",
        Body body => $" kinematic {body.IsKinematic} simulated {body.IsSimulated} gravity {body.UseGravity} " + Line("", body.Mass, body.Drag, body.AngularDrag, body.MaxAngularVelocity),
        Collider collider => $" trigger {collider.IsTrigger}",
        Joint joint => $" to {joint.ConnectedBody?.Entity.Name}",
        _ => "",
    };

    private static string Colour(MeshRenderer renderer, ZombieManager zombie, HashSet<MeshRenderer> tinted)
    {
        if (renderer.SharedMaterial is not { } material)
        {
            return "none";
        }

        var c = material.Color;
        var tint = tinted.Contains(renderer) ? zombie.Tint : Color.White;
        return $"{material.Name} " + Line("", c.R / tint.R, c.G / tint.G, c.B / tint.B);
    }

    private static string Vector(System.Numerics.Vector3 v) => Line("", v.X, v.Y, v.Z);

    private static string Line(string what, params float[] values)
    {
        var numbers = string.Join(" ", values.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)));
        return what.Length == 0 ? numbers : what + " " + numbers;
    }
}
