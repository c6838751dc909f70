/*
 * Instantiates the zombie templates in a game world and checks what a zombie carries as it is
 * made: bodies and joints, skin pieces, materials, sounds and shadow. Make creates the zombie
 * through the active scene and stops the test at once if the world has logged a fault. Checks of
 * common structure run once per template, while others compare the kinds with each other or run
 * the world to see a timed change. Each test case has its own game world, ended by Dispose.
 */
using System.Numerics;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.Content.Zombies;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Zombies;

public sealed class ZombieTemplateTests : IDisposable
{
    private readonly GameWorld game = new();

    public static TheoryData<string> Templates => ["ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob", "ZWoman_mult_mob"];

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(Templates))]
    public void AZombie_HasSixteenKinematicBodiesInBodyOrder_JointedToTheLimbsAbove(string template)
    {
        var zombie = Make(template);

        // The sequence is compared in order, because bodies are looked up by BodyIndex; two
        // swapped parts fail here just as a missing one does.
        Assert.Equal(ZombieSkeleton.BodyOrder, zombie.bodies.Select(b => b.Entity.Name));
        Assert.All(zombie.bodies, b =>
        {
            Assert.True(b.IsKinematic, b.Entity.Name);
            Assert.Equal("Enemy", b.Entity.Tag);
            Assert.Equal(LayerTable.Water, b.Entity.Layer);
            Assert.NotNull(b.Entity.GetComponent<Collider>());
        });
        // The hips hang from nothing; the hands and elbows ride on the forearms and upper arms, so the forearms are
        // jointed to the upper arms past the elbows.
        var joints = zombie.bodies.Select(b => b.Entity.GetComponent<Joint>()).ToList();
        string[] unjointed = [ZombieSkeleton.Hips, "LeftHand", "LeftElbow", "RightHand", "RightElbow"];
        // Both sides are sorted, so only the set of names counts. Sixteen bodies less these five
        // leave the eleven joints counted below.
        Assert.Equal(unjointed.Order(), zombie.bodies.Where((b, i) => joints[i] is null).Select(b => b.Entity.Name).Order());
        Assert.All(joints.OfType<Joint>(), j =>
        {
            var above = j.Entity.Parent!;
            Assert.Same((above.Name.EndsWith("Elbow", StringComparison.Ordinal) ? above.Parent! : above).GetComponent<Body>(), j.ConnectedBody);
            Assert.InRange(j.SwingLimit, 1f, 90f);
            // The twist range must contain zero, so an untwisted limb lies within its limits.
            Assert.True(j.TwistMinimum <= 0f && j.TwistMaximum >= 0f);
        });
        Assert.Equal(11, joints.Count(j => j is not null));
        // Distinct drops repeats, so a part given to two fields by mistake would bring the count
        // down to 15.
        Assert.Equal(16, new[] { zombie.body!.head, zombie.body.leftArm, zombie.body.leftShoulder, zombie.body.rightArm, zombie.body.rightShoulder,
            zombie.body.leftLeg, zombie.body.leftUpLeg, zombie.body.rightLeg, zombie.body.rightUpLeg, zombie.body.upTorso, zombie.body.lowTorso,
            zombie.body.hips, zombie.body.leftPalm, zombie.body.leftElbow, zombie.body.rightPalm, zombie.body.rightElbow }.Distinct().Count());
        Assert.False(game.World.Log.HasFaults, string.Join("\n", game.World.Log.Faults));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void AZombie_CarriesItsParts_AndStartsInItsWholeBodySkin(string template)
    {
        var zombie = Make(template);

        Assert.True(zombie.bodySkins.Count >= 22);
        Assert.Equal(zombie.bodySkins.Count, zombie.bodySkins.Distinct().Count());
        // At the start the pieces are off and cast no shadow, while the whole skin is drawn and
        // casts it. CancelOptimizationOnHit later turns this round: the pieces show and the whole
        // skin is left only to cast the shadow.
        Assert.All(zombie.bodySkins, s =>
        {
            Assert.False(s.ActiveSelf, s.Name);
            Assert.Equal(ShadowMode.Off, s.GetComponent<MeshRenderer>()!.ShadowMode);
        });
        Assert.All(zombie.fullSkin, r => Assert.True(r.Entity.ActiveInHierarchy && r.Visible && r.ShadowMode == ShadowMode.On));
        // The names stand in the same order as the fields, so a left part wired to a right field
        // fails.
        Assert.Equal(["Head_Skin", "LeftShoulder_Skin", "RightArm_Skin", "LeftUpLeg_Skin", "RightFoot_Skin"],
            new[] { zombie.head_Skin, zombie.LeftShoulder_Skin, zombie.RightArm_Skin, zombie.LeftUpLeg_Skin, zombie.RightFoot_Skin }.Select(s => s!.Name));
        // The property pattern does not match null, so a missing part fails here as well as one
        // that is already switched on.
        Assert.All(new[] { zombie.LeftElbow_Phys, zombie.RightElbow_Phys, zombie.LeftPalm_Phys, zombie.RightPalm_Phys, zombie.LeftDownLeg_Phys, zombie.RightDownLeg_Phys },
            p => Assert.True(p is { ActiveSelf: false } && p.GetComponent<Body>() is not null));
        Assert.True(zombie.liver.Count >= 3 && zombie.liver.All(g => !g.ActiveSelf));
        Assert.True(zombie.flame is { ActiveSelf: false } && zombie.flame.GetComponent<ParticleSystem>() is not null);
        Assert.NotNull(zombie.GetComponent<NetView>());
        Assert.NotNull(zombie.animator!.Entity.GetComponent<NavAgent>());
        Assert.NotNull(zombie.animator.Entity.GetComponent<RagdollControl_Lite>());
        Assert.Same(zombie.ragdollControl, zombie.animator.Entity.GetComponent<RagdollControl_Lite>());
        Assert.True(zombie.fs_shadow!.Enabled);
        Assert.Contains(zombie.animator.Setup, zombie.animVariants);
        Assert.True(zombie.animVariants.Length >= 2);
        // The length check is needed beside All, which is true for an empty list.
        Assert.All(new[] { zombie.idleSFX, zombie.pursuitSFX, zombie.rageSFX, zombie.attackSFX, zombie.hurtSFX, zombie.onFireSFX, zombie.fleshImpact },
            list => Assert.True(list.Length > 0 && list.All(c => c.Length > 0.1f)));
    }

    [Fact]
    public void TheFourKinds_LookApart()
    {
        // The order of this array fixes which zombie the names man, fat, soldier and woman refer
        // to on the next line.
        var kinds = new[] { "ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob", "ZWoman_mult_mob" }.Select(Make).ToArray();
        var (man, fat, soldier, woman) = (kinds[0], kinds[1], kinds[2], kinds[3]);

        Assert.True(Width(fat, "Belly_Skin") > 1.4f * Width(man, "Belly_Skin"));
        Assert.True(woman.animator!.Entity.Transform.LocalScale.Y < 0.95f * man.animator!.Entity.Transform.LocalScale.Y);
        Assert.True(Width(woman, "UpperTorso_Skin") < Width(man, "UpperTorso_Skin"));
        Assert.Null(fat.hair_Skin);
        Assert.NotNull(soldier.hair_Skin);
        // Hair may be made of several meshes, so the largest one is measured. Extents are half
        // sizes and are doubled to give the full one.
        Assert.True(soldier.hair_Skin!.GetComponentsInChildren<MeshRenderer>().Max(r => r.Mesh!.BoundsExtents.X * 2f) > 0.25f, "the helmet is wider than the head");
        Assert.True(woman.hair_Skin!.GetComponentsInChildren<MeshRenderer>().Max(r => r.Mesh!.BoundsExtents.Y * 2f) > 0.3f, "the hair hangs down");
        var shirts = kinds.Select(k => ZombieLookOf(k).Shirt).ToArray();
        Assert.Equal(4, shirts.Distinct().Count());
    }

    [Fact]
    public void EachZombie_WearsItsOwnTint_OnCopiesOfItsMaterials()
    {
        // Both come from the same template, so a difference in material or tint belongs to the
        // single zombie and not to its kind.
        var a = Make("ZMan_mult_mob");
        var b = Make("ZMan_mult_mob");

        Assert.NotSame(a.upMat, b.upMat);
        // The piece's renderer holds the very object in upMat, so a change to that material shows
        // on the piece.
        Assert.Same(a.upMat, a.bodySkins[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.All(new[] { a.Tint.R, a.Tint.G, a.Tint.B, b.Tint.R }, c => Assert.InRange(c, 0.8f, 1f));
        Assert.NotEqual(a.Tint, b.Tint);
        // The tint multiplies the kind's colour: a shirt red of 0.5 under a tint of 0.9 would give
        // 0.45. The comparison is to four decimals.
        Assert.Equal(ZombieLook.Man.Shirt.R * a.Tint.R, a.upMat!.Color.R, 4);
    }

    [Fact]
    public void CancellingTheOptimisation_ShowsThePiecesForGood_AndLeavesTheWholeSkinAsShadow()
    {
        var zombie = Make("ZSoldier_mult_mob");

        // The call with false comes second to prove that it does not bring the whole skin back
        // once the pieces are shown.
        zombie.CancelOptimizationOnHit(true);
        zombie.CancelOptimizationOnHit(false);

        Assert.True(zombie.optCanceled);
        Assert.All(zombie.bodySkins, s => Assert.True(s.ActiveSelf));
        Assert.All(zombie.fullSkin, r => Assert.Equal(ShadowMode.ShadowsOnly, r.ShadowMode));
        // An active piece can still be hidden by its renderer, so ActiveSelf alone does not tell
        // whether it is seen.
        Assert.False(zombie.bodySkins[1].GetComponent<MeshRenderer>()!.Visible, "the neck stump waits for the head to go");
    }

    [Fact]
    public void RealShadowsOn_TurnTheProjectedShadowOff_AndItsDirectionIsNeverSet()
    {
        // The preference is written before the zombie is made, so it is already in place whenever
        // the zombie reads it.
        Sectorfall.Game.GameData.StoredKeys.RTShadows.Write(game.Preferences, 1);
        var zombie = Make("ZMan_mult_mob");
        zombie.sunDirection = new Vector3(1f, -1f, 0f);

        game.World.RunFor(1f);

        Assert.False(zombie.fs_shadow!.Enabled);
        // One second is well past the half second after which the direction is otherwise passed
        // on, so straight down here means that it was not passed on at all.
        Assert.Equal(-Vector3.UnitY, zombie.fs_shadow.LightDirection);
    }

    [Fact]
    public void TheSunsDirection_ReachesTheShadowHalfASecondAfterCreation()
    {
        var zombie = Make("ZMan_mult_mob");
        zombie.sunDirection = new Vector3(1f, -1f, 0f);

        // The two runs bracket the half second: at 0.4 s the light still points straight down, and
        // at 0.6 s it has the sun's direction.
        game.World.RunFor(0.4f);
        Assert.Equal(-Vector3.UnitY, zombie.fs_shadow!.LightDirection);
        game.World.RunFor(0.2f);
        Assert.Equal(zombie.sunDirection, zombie.fs_shadow.LightDirection);
    }

    /// <summary>
    /// Gives the full width along X from the mesh itself, so the entity's scale, compared
    /// separately for the woman, plays no part. Single throws if no piece, or more than one, has
    /// the name.
    /// </summary>
    private static float Width(ZombieManager zombie, string piece) =>
        zombie.bodySkins.Single(s => s.Name == piece).GetComponent<MeshRenderer>()!.Mesh!.BoundsExtents.X * 2f;

    /// <summary>
    /// Matches the kind by the start of the entity's name. The underscore ends the match at a whole
    /// word, so a kind whose name merely begins another's is not picked.
    /// </summary>
    private static ZombieLook ZombieLookOf(ZombieManager zombie) => ZombieTemplates.Kinds.Single(k => zombie.Entity.Name.StartsWith(k.Name + "_", StringComparison.Ordinal));

    /// <summary>
    /// The world has to be entered while the scene instantiates. No frame is run here, so callers
    /// see the zombie before the world has stepped.
    /// </summary>
    private ZombieManager Make(string template)
    {
        using (game.World.Enter())
        {
            var zombie = game.World.Scenes.Active.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
            Assert.False(game.World.Log.HasFaults, string.Join("\n", game.World.Log.Faults));
            return zombie.GetComponent<ZombieManager>()!;
        }
    }
}
