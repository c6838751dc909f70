/*
 * Fires a real gun in a GunRange at a body whose health sits on its parent, and separately plays
 * each blood effect on its own. The first test follows a click through ray, struck body and
 * AttackHandler to the armor lost and the blood shown. The second compares the live particles with
 * the bursts each template declares.
 */
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Player;
using Sectorfall.Game.Tests.Weapons;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Player;

/// <summary>A real gun's shot, through the real ray and impact handler, at a body on the "Player" layer that has health above it.</summary>
public sealed class GunHitOnPlayerTests
{
    [Fact]
    public void AShotAtAPlayerCharactersBody_HurtsItByTheGunsCode_AndBleeds()
    {
        using var range = new GunRange();
        var body = range.WallAhead();
        body.Layer = GameLayers.Player;
        AttackHandler health;
        using (range.World.Enter())
        {
            var character = range.World.Scenes.Active.CreateEntity("struck character");
            health = character.AddComponent(new AttackHandler { Bloods = [.. PlayerBlood.Templates] });
            // The handler is on the parent and the collider on the child, so the shot must look
            // upwards from what it struck to find the health.
            body.SetParent(character);
            body.AddComponent(new Body { IsKinematic = true });
        }

        range.Player.Frames(2);
        var code = range.Gun.weaponType;
        range.Click();
        range.Player.Frames(3);

        Assert.Same(body, range.Gun.LastStruck?.Entity);
        // Armor takes the whole loss and hp stays at 100: a damage of 20, say, would leave 80 and
        // 100.
        Assert.Equal((100f - BulletDamage.Of(code, 0f), 100f), (health.armor, health.hp));
        // Exactly one blood effect must appear, and the next check makes sure that the hit was not
        // also shown as one on a plain surface.
        Assert.Single(range.World.Scenes.Active.Roots, e => health.Bloods.Any(b => b.Name == e.Name));
        Assert.Equal(0, range.SurfaceImpacts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryBloodEffect_ShowsItsWholeBurst(int blood)
    {
        using var range = new GunRange();
        var template = PlayerBlood.Templates[blood];
        var shown = range.World.Scenes.Active.Instantiate(template, range.Holder.Position, System.Numerics.Quaternion.Identity);
        range.Player.Frames(1);

        foreach (var drops in shown.GetComponentsInChildren<ParticleSystem>())
        {
            // After one frame the live count must equal the sum of all bursts, so a particle limit
            // below that sum would fail here.
            Assert.Equal(drops.Bursts.Sum(b => b.Count), drops.ParticleCount);
        }

        // The loop passes silently over an effect without particle systems, so this keeps an empty
        // template from succeeding.
        Assert.NotEmpty(shown.GetComponentsInChildren<ParticleSystem>());
    }
}
