using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.Content.Skeletons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Weapons;
using Sectorfall.Game.Zombies;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Audio;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// The four zombie templates, "ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob" and "ZWoman_mult_mob": one
/// build with four looks. The root carries the net view and the zombie's manager; under it the animated body
/// ("ZombieBody", with the controller, the navigation agent, the projected shadow and the ragdoll switch) and the
/// heading compass. Each of the sixteen body bones carries a kinematic body and a collider, tagged "Enemy" on the "Water"
/// layer, and all but the hips, hands and elbows a joint to the body above (see <see cref="ZombieBodyTable"/>); the skin pieces, the whole-body skin, the hair or helmet, the gut
/// pieces, the loose limb copies, the striking hands' triggers, the voice and the flames hang on the bones.
/// </summary>
public static class ZombieTemplates
{
    public const string BodyName = "ZombieBody";

    /// <summary>
    /// Metres a lying limb or gut piece may tremble by and still go to sleep, so a corpse at rest costs no simulation
    /// (see <see cref="Body.StillDistance"/>); asleep, they freeze until a blow reaches them (<see cref="Body.FreezesAsleep"/>),
    /// so the dead that fall on them do not wake them. Not for the loose limb copies that hang from the living zombie's
    /// animated limbs: they sleep (and freeze) by the physics' own sleep speeds.
    /// </summary>
    public const float LimbTremble = 0.05f;

    /// <summary>
    /// Degrees a lying limb may turn by in its still time and still go to sleep: the forearms and shins, thin and
    /// light, go on rolling a little about their own length while the body lies still.
    /// </summary>
    public const float LimbTurn = 25f;

    /// <summary>Angular drag per second of a gut piece thrown out of a torn belly.</summary>
    public const float GutAngularDrag = 3f;

    /// <summary>Radius of the trigger sphere round each striking hand, metres.</summary>
    public const float AttackReach = 0.22f;

    /// <summary>The kinds in spawner order (kind 0 to 3).</summary>
    public static IReadOnlyList<ZombieLook> Kinds { get; } = [ZombieLook.Man, ZombieLook.Fat, ZombieLook.Soldier, ZombieLook.Woman];

    private static readonly string[] StrikingHands = ["LeftHand", "RightHand"];
    private static readonly string[] GutNames = [.. Enumerable.Range(0, 5).Select(i => "Gut" + i)];

    /// <summary>The pieces of each kind of hair or helmet on the head: name, box, place.</summary>
    private static readonly Dictionary<HeadwearKind, (string Name, Vector3 Size, Vector3 At)[]> HeadwearParts = new()
    {
        [HeadwearKind.ShortHair] = [("Hair piece 0", new(0.21f, 0.05f, 0.22f), new(0f, 0.245f, 0f))],
        [HeadwearKind.LongHair] = [("Hair piece 0", new(0.22f, 0.06f, 0.23f), new(0f, 0.25f, 0f)), ("Hair piece 1", new(0.23f, 0.36f, 0.06f), new(0f, 0.08f, -0.12f))],
        [HeadwearKind.Helmet] = [("Hair piece 0", new(0.27f, 0.11f, 0.29f), new(0f, 0.26f, 0.01f)), ("Hair piece 1", new(0.3f, 0.02f, 0.32f), new(0f, 0.2f, 0.01f))],
    };

    private static readonly ClassValue<AnimationSetup[]?> Variants = new(null);
    private static readonly Lock VariantsLock = new();

    public static void Register(World world)
    {
        foreach (var look in Kinds)
        {
            var name = look.Name + TemplateNames.ZombieKindSuffix + TemplateNames.MobSuffix;
            world.Templates.Register(name, w => Build(w, name, look));
        }
    }

    public static Entity Build(World world, string name, ZombieLook look)
    {
        var root = new Entity(name);
        root.AddComponent<NetView>();
        var manager = root.AddComponent<ZombieManager>();

        var body = root.CreateChild(BodyName);
        body.Transform.LocalScale = new Vector3(look.Height);
        var byName = new ZombieBones(ZombieSkeleton.Definition.Build(body));
        var variants = VariantsOf(world);
        manager.animator = body.AddComponent(new AnimationController { Setup = variants[0], ApplyRootMotion = false });
        manager.animVariants = variants;
        manager.navAgent = body.AddComponent(new NavAgent { Speed = 0.9f, AngularSpeed = 240f, Radius = 0.35f, Acceleration = 6f, StoppingDistance = 0.8f });
        manager.fs_shadow = body.AddComponent(new ProjectedShadow { Size = 0.9f * look.TrunkGirth });
        var ragdoll = body.AddComponent<RagdollControl_Lite>();
        var compass = root.CreateChild("NavCompass");

        AddBodies(manager, byName, look);
        var materials = ZombieMaterials.Of(world, look);
        foreach (var piece in ZombieSkinTable.Pieces)
        {
            manager.bodySkins.Add(AddPiece(byName[piece.Bone], piece, look, materials, detailed: piece.IsBoneSkin));
        }

        foreach (var piece in ZombieSkinTable.FullSkin)
        {
            AddPiece(byName[piece.Bone], piece, look, materials, detailed: true).GetComponentsInChildren(manager.fullSkin);
        }

        ragdoll.ragdollRendererHips = manager.fullSkin.First(r => r.Entity.Name == ZombieSkeleton.Hips + "_Full");
        manager.hair_Skin = AddHeadwear(byName[ZombieSkeleton.Head], look, materials);
        AddGuts(manager, byName[ZombieSkeleton.Belly], materials);
        AddLooseLimbs(manager, byName, look, materials);
        AddAttackTriggers(manager, byName);

        var sensor = body.CreateChild("ForwardSensor");
        sensor.Transform.LocalPosition = new Vector3(0f, 1.55f, 0.2f);
        manager.forwardSensor = sensor;
        root.AddComponent(new ZombieBehaviourAction { forwardSource = sensor, ragdoll_root = body, navCompass = compass });
        var head = byName[ZombieSkeleton.Head].CreateChild("HeadForSound");
        head.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.05f);
        head.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 40f });
        manager.headForSound = head;
        var sounds = ZombieSounds.Of(look);
        manager.flame = AddFlame(byName[ZombieSkeleton.UpperTorso], sounds.onFireCrackle);
        AddSounds(manager, sounds);
        manager.bloods = [.. ZombieBlood.Templates];
        manager.ammoLut = ZombieLoot.AmmoBox;
        return root;
    }

    /// <summary>
    /// A zombie's look and walk alone, for backdrops: the animated body with its skin pieces and hair or helmet, and
    /// nothing that hunts, collides, sounds or is sent to others.
    /// </summary>
    public static Entity BuildLook(World world, string name, ZombieLook look, out AnimationController animator)
    {
        var root = new Entity(name);
        var body = root.CreateChild(BodyName);
        body.Transform.LocalScale = new Vector3(look.Height);
        var byName = new ZombieBones(ZombieSkeleton.Definition.Build(body));
        animator = body.AddComponent(new AnimationController { Setup = VariantsOf(world)[0], ApplyRootMotion = false });
        var materials = ZombieMaterials.Of(world, look);
        foreach (var piece in ZombieSkinTable.Pieces)
        {
            AddPiece(byName[piece.Bone], piece, look, materials, detailed: piece.IsBoneSkin);
        }

        AddHeadwear(byName[ZombieSkeleton.Head], look, materials);
        return root;
    }

    /// <summary>The controller set-ups of the variants, built once per World and shared by its zombies.</summary>
    private static AnimationSetup[] VariantsOf(World world)
    {
        ref var variants = ref Variants.In(world);
        if (variants is null)
        {
            // The clip cache behind the set-ups is shared by every World of the process.
            lock (VariantsLock)
            {
                variants = ZombieAnimation.CreateVariants();
            }
        }

        return variants;
    }

    private static void AddBodies(ZombieManager manager, ZombieBones bones, ZombieLook look)
    {
        for (var i = 0; i < ZombieBodyTable.Parts.Count; i++)
        {
            var part = ZombieBodyTable.Parts[i];
            var bone = bones[part.Bone];
            bone.Tag = "Enemy";
            bone.Layer = LayerTable.Water;
            bone.AddComponent<FirethrowerAttackTrigger>();
            var definition = ZombieSkeleton.Definition[part.Bone];
            var trunk = part.Bone is ZombieSkeleton.Hips or ZombieSkeleton.Belly or ZombieSkeleton.UpperTorso;
            var girth = trunk ? look.TrunkGirth : look.LimbGirth;
            bone.AddComponent(Collider(definition.Piece, girth));
            manager.bodies.Add(bone.AddComponent(new Body
            {
                Mass = ZombieBodyTable.FallingMasses[i] * girth * look.Height,
                IsKinematic = true,
                IsSimulated = false,
                Drag = 0.1f,
                AngularDrag = 0.5f,
                StillDistance = LimbTremble,
                StillAngle = LimbTurn,
                FreezesAsleep = true,

                // A corpse's own limbs may pass through each other as far as its joint limits let them, which spares the
                // physics most of the shape pairs of its fall; they still meet the level, the players and other corpses.
                ContactGroup = manager,
            }));
        }

        foreach (var part in ZombieBodyTable.Parts)
        {
            if (part.Rides || ZombieSkeleton.Definition[part.Bone].Parent is not { } parent)
            {
                continue;
            }

            var piece = ZombieSkeleton.Definition[part.Bone].Piece;
            bones[part.Bone].AddComponent(new Joint
            {
                ConnectedBody = bones[ZombieBodyTable.Carrier(parent)].GetComponent<Body>(),
                Axis = piece.Offset.LengthSquared() > 1e-6f ? Vector3.Normalize(piece.Offset) : -Vector3.UnitY,
                SwingLimit = part.Swing,
                TwistMinimum = part.TwistMin,
                TwistMaximum = part.TwistMax,
            });
        }
    }

    private static Collider Collider(BonePiece piece, float girth) => piece.Shape switch
    {
        PieceShape.Capsule => new CapsuleCollider { Radius = piece.Size.X * girth / 2f, Height = piece.Size.Y, Center = piece.Offset },
        PieceShape.Sphere => new SphereCollider { Radius = piece.Size.X / 2f, Center = piece.Offset },
        _ => new BoxCollider { Size = new Vector3(piece.Size.X * girth, piece.Size.Y, piece.Size.Z * girth), Center = piece.Offset },
    };

    /// <summary>A skin piece on its bone; a <paramref name="detailed"/> piece also wears its bone's face or blood details.</summary>
    private static Entity AddPiece(Entity bone, SkinPiece piece, ZombieLook look, ZombieMaterials materials, bool detailed)
    {
        var holder = bone.CreateChild(piece.Name);
        holder.Transform.LocalPosition = ZombieSkinTable.OffsetFor(piece, look);
        holder.AddComponent(new MeshRenderer
        {
            Mesh = BonePieceMeshes.For(piece.Shape, piece.SizeFor(look)),
            SharedMaterial = materials.Of(piece.Colour),
            Visible = !piece.Hidden,
        });
        if (!detailed)
        {
            return holder;
        }

        var details = ZombieSkinTable.DetailsOn(piece);
        for (var i = 0; i < details.Count; i++)
        {
            var (detail, name) = details[i];
            var mark = holder.CreateChild(name);
            mark.Transform.LocalPosition = ZombieSkinTable.OffsetFor(detail, look);
            mark.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(detail.SizeFor(look)), SharedMaterial = materials.Of(detail.Colour) });
        }

        return holder;
    }

    private static Entity? AddHeadwear(Entity head, ZombieLook look, ZombieMaterials materials)
    {
        if (!HeadwearParts.TryGetValue(look.HeadwearKind, out var parts))
        {
            return null;
        }

        var hair = head.CreateChild("Hair_Skin");
        foreach (var (name, size, at) in parts)
        {
            var part = hair.CreateChild(name);
            part.Transform.LocalPosition = at;
            part.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Box(size), SharedMaterial = materials.Of(SkinColour.Headwear) });
        }

        return hair;
    }

    /// <summary>
    /// The striking hands: a trigger sphere on each, posed with the hand's body, on the layer that meets only player
    /// characters (so that the crowd's hands need not look at each other's limbs).
    /// </summary>
    private static void AddAttackTriggers(ZombieManager manager, ZombieBones bones)
    {
        foreach (var hand in StrikingHands)
        {
            var trigger = bones[hand].CreateChild("AttackTrigger");
            trigger.Layer = GameLayers.ZombieStrike;
            trigger.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.02f);
            trigger.AddComponent(new SphereCollider { IsTrigger = true, Radius = AttackReach });
            trigger.AddComponent(new ZAttackTrigger { animObj = manager.animator });
        }
    }

    /// <summary>Gut pieces, hidden until the belly is torn: three loose in the wound, two that fly out.</summary>
    private static void AddGuts(ZombieManager manager, Entity belly, ZombieMaterials materials)
    {
        for (var i = 0; i < GutNames.Length; i++)
        {
            var gut = belly.CreateChild(GutNames[i]);
            gut.Transform.LocalPosition = new Vector3((i - 2) * 0.05f, 0.08f + (i % 2 * 0.04f), 0.06f);
            gut.AddComponent(new MeshRenderer { Mesh = PrimitiveMeshes.Sphere(0.09f, 6, 4), SharedMaterial = materials.Of(SkinColour.Wound) });
            if (i >= 3)
            {
                gut.Layer = GameLayers.NoCollision;
                gut.AddComponent(new SphereCollider { Radius = 0.045f });
                // Soft and wet, a gut piece slumps where it lands instead of rolling off like a ball; in the zombie's
                // contact group, so the body falls over the guts at its feet rather than onto them.
                gut.AddComponent(new Body { Mass = 0.3f, AngularDrag = GutAngularDrag, StillDistance = LimbTremble, FreezesAsleep = true, ContactGroup = manager });
            }

            gut.SetActive(false);
            manager.liver.Add(gut);
        }
    }

    /// <summary>
    /// The loose copies of forearms-with-hands, hands and lower legs-with-feet (see <see cref="LooseLimb"/>), hidden
    /// until a limb is torn off. Each copy is a body with one collider round its pieces.
    /// </summary>
    private static void AddLooseLimbs(ZombieManager manager, ZombieBones bones, ZombieLook look, ZombieMaterials materials)
    {
        var left = LooseLimb.BySide[0];
        var right = LooseLimb.BySide[1];
        (manager.LeftElbow_Phys, manager.LeftPalm_Phys, manager.LeftDownLeg_Phys) =
            (Loose(manager, bones, left[0], look, materials), Loose(manager, bones, left[1], look, materials), Loose(manager, bones, left[2], look, materials));
        (manager.RightElbow_Phys, manager.RightPalm_Phys, manager.RightDownLeg_Phys) =
            (Loose(manager, bones, right[0], look, materials), Loose(manager, bones, right[1], look, materials), Loose(manager, bones, right[2], look, materials));
    }

    private static Entity Loose(ZombieManager manager, ZombieBones bones, LooseLimb limb, ZombieLook look, ZombieMaterials materials)
    {
        var copy = bones[limb.Bone].CreateChild(limb.Name);
        copy.Tag = "Enemy";
        copy.Layer = GameLayers.NoCollision;
        var girth = new Vector3(look.LimbGirth, 1f, look.LimbGirth);
        foreach (var piece in limb.Pieces)
        {
            var holder = copy.CreateChild(piece.Name);
            holder.Transform.LocalPosition = piece.At;
            holder.AddComponent(new MeshRenderer { Mesh = BonePieceMeshes.For(piece.Shape, piece.Size * girth), SharedMaterial = materials.Of(piece.Colour) });
        }

        copy.AddComponent(new BoxCollider { Size = limb.Size * girth, Center = limb.Centre });
        // Of the zombie's own contact group: the copy lies where the limb's own body stays (its skin hidden) and hangs
        // jointed to the limb above, and pushing against them would keep the corpse trembling awake. A copy that hangs
        // from nothing (a torn-off lower leg) may tremble in place and still sleep, as a corpse's limbs do.
        copy.AddComponent(new Body
        {
            Mass = limb.Mass,
            Drag = 0.1f,
            AngularDrag = 0.5f,
            StillDistance = limb.TiedTo is null ? LimbTremble : 0f,
            FreezesAsleep = true,
            ContactGroup = manager,
        });
        if (limb.TiedTo is not null)
        {
            copy.AddComponent(new Joint { ConnectedBody = bones[limb.TiedTo].GetComponent<Body>(), Axis = -Vector3.UnitY, SwingLimit = 60f });
        }

        copy.SetActive(false);
        return copy;
    }

    /// <summary>The flames over the chest, with their crackle, both starting when the zombie is set on fire.</summary>
    private static Entity AddFlame(Entity torso, AudioClip crackle)
    {
        var flame = torso.CreateChild("Flame");
        flame.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        flame.Transform.LocalRotation = GameMath.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        flame.AddComponent(new ParticleSystem
        {
            RateOverTime = 90f,
            StartLifetime = new FloatRange(0.45f, 0.9f),
            StartSpeed = new FloatRange(0.7f, 1.5f),
            StartSize = new FloatRange(0.22f, 0.42f),
            SizeAtEnd = 0.35f,
            StartColor = new Color(1f, 0.6f, 0.15f, 1f),
            EndColor = new Color(0.8f, 0.15f, 0.05f, 0f),
            GravityModifier = -0.2f,
            ConeAngle = 15f,
            ShapeRadius = 0.25f,
            SimulationSpace = ParticleSpace.World,
            Additive = true,
        });
        flame.AddComponent(new AudioSource { Clip = crackle, Loop = true, PlayOnStart = true, SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 30f });
        flame.SetActive(false);
        return flame;
    }

    private static void AddSounds(ZombieManager manager, ZombieSounds sounds)
    {
        manager.idleSFX = sounds.idleSFX;
        manager.pursuitSFX = sounds.pursuitSFX;
        manager.rageSFX = sounds.rageSFX;
        manager.attackSFX = sounds.attackSFX;
        manager.hurtSFX = sounds.hurtSFX;
        manager.onFireSFX = sounds.onFireSFX;
        manager.fleshImpact = sounds.fleshImpact;
    }
}
