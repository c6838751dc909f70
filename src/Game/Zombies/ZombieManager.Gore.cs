using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// What a hit looks like on this client's copy: blood sprays, bursts and flows, and limbs that come off (their skin
/// hidden, a bleeding stump left or a loose copy of the limb end let go on breakable joints), the belly torn open and
/// the head burst. None of it is replicated: each client shows what its own copy took.
/// </summary>
public sealed partial class ZombieManager
{
    /// <summary>Game seconds a spray lives.</summary>
    public const float SprayLifetime = 1.5f;

    /// <summary>Real seconds between two bursts of one zombie.</summary>
    public const float BurstPause = 1f;

    /// <summary>How far down its bone a stump's flow sits, in metres.</summary>
    public const float StumpDepth = 0.25f;

    /// <summary>Break torque (N·m) and force (N) of a loose arm's joint, and of a loose hand's.</summary>
    public const float LooseArmBreakTorque = 400f, LooseArmBreakForce = 300f;
    public const float LooseHandBreakTorque = 200f, LooseHandBreakForce = 200f;

    /// <summary>
    /// The explosion force (N, acting over one physics step) and radius (m) that throws the guts out of a torn belly:
    /// a 0.3 kg piece leaves at about a metre a second and spills at the body's feet. Taken as newton-seconds at once,
    /// the same 20 sent the pieces off at some 35 m/s, to land 50 m away.
    /// </summary>
    public const float GutThrow = 20f, GutThrowRadius = 2f;

    /// <summary>Metres per second a torn-off lower leg leaves with, along the shot and up.</summary>
    public const float TornLegThrow = 1.5f;

    /// <summary>Linear drag of a destroyed limb's body.</summary>
    private const float DestroyedLimbDrag = 0.2f;

    /// <summary>Below the stump, a lower leg's value counts down to this before it comes off.</summary>
    private const float LowerLegTornAt = -3f;

    /// <summary>The gut pieces that stay in a torn belly; the rest fly out.</summary>
    private const int GutsInWound = 3;

    private const int NeckStumpSkin = 1, BellySkin = 11, TornBellySkin = 12;

    /// <summary>Blood effect templates by <see cref="BloodKind"/>; an index without one shows nothing.</summary>
    public Template?[] bloods = [];

    /// <summary>Real seconds since start of the last burst.</summary>
    public float omniSpurtLastTime = float.NegativeInfinity;

    private ArmPieces LeftArmPieces =>
        new(LeftShoulder_Skin, LeftElbow_Skin, LeftArm_Skin, LeftPalm_Skin, LeftElbow_Phys, LeftPalm_Phys, BodyIndex.LeftUpperArm, BodyIndex.LeftForearm);

    private ArmPieces RightArmPieces =>
        new(RightShoulder_Skin, RightElbow_Skin, RightArm_Skin, RightPalm_Skin, RightElbow_Phys, RightPalm_Phys, BodyIndex.RightUpperArm, BodyIndex.RightForearm);

    private LegPieces LeftLegPieces => new(LeftUpLeg_Skin, LeftDownLeg_Skin, LeftFoot_Skin, LeftDownLeg_Phys, BodyIndex.LeftThigh, BodyIndex.LeftLowerLeg);

    private LegPieces RightLegPieces => new(RightUpLeg_Skin, RightDownLeg_Skin, RightFoot_Skin, RightDownLeg_Phys, BodyIndex.RightThigh, BodyIndex.RightLowerLeg);

    /// <summary>A torso hit sprays back towards the shooter and up, or on through the body and down.</summary>
    public void TorsoHitSpurt(Vector3 hitPoint, Vector3 hitDir)
    {
        if (World.Random.Range(0, 10) >= 5)
        {
            var r = World.Random.Range(0f, 0.5f);
            var s = World.Random.Range(-0.3f, 0.3f);
            Spray(BloodKind.BackSpray, hitPoint, -hitDir + (Vector3.UnitY * r) + (Vector3.Cross(-hitDir, Vector3.UnitY) * s));
        }
        else
        {
            var r = World.Random.Range(-0.5f, 0f);
            var s = World.Random.Range(-0.3f, 0.3f);
            Spray(BloodKind.ForwardSpray, hitPoint, hitDir + (Vector3.UnitY * r) + (Vector3.Cross(hitDir, Vector3.UnitY) * s));
        }
    }

    /// <summary>The light spray of a limb, on along the shot.</summary>
    public void LiteHit(Vector3 hitPoint, Vector3 hitDir)
    {
        var r = World.Random.Range(-0.5f, 0.5f);
        var s = World.Random.Range(-1f, 1f);
        Spray(BloodKind.LightSpray, hitPoint, hitDir + (Vector3.UnitY * r) + (Vector3.Cross(-hitDir, Vector3.UnitY) * s));
    }

    /// <summary>A light spray back towards the shooter; now and then (with <paramref name="isFlow"/>) blood runs from the wound.</summary>
    public void LegAndShoulderSpurt(Vector3 hitPoint, Vector3 hitDir, Entity? bodyPart, bool isFlow)
    {
        var r = World.Random.Range(-0.5f, 0.5f);
        var s1 = World.Random.Range(-1f, 1f);
        var s2 = World.Random.Range(-1f, 1f);
        Spray(BloodKind.LightSpray, hitPoint, -hitDir + (Vector3.UnitY * r) + (Vector3.Cross(-hitDir, Vector3.UnitY) * s1));
        if (World.Random.Range(0, 100) >= 91 && isFlow)
        {
            Blood(BloodKind.Flow, hitPoint, LookAlong(Horizontal(s1, s2)), bodyPart);
        }
    }

    /// <summary>The large burst along the shot, at most once a second of real time.</summary>
    public void OmniSpurtLimited(Vector3 hitPoint, Vector3 hitDir)
    {
        var now = Time.RealTimeSinceStartup;
        if (now - omniSpurtLastTime < BurstPause)
        {
            return;
        }

        Blood(BloodKind.Burst, hitPoint, LookAlong(hitDir));
        omniSpurtLastTime = now;
    }

    /// <summary>
    /// The upper arm is destroyed: the arm's skin from the shoulder down goes, and the loose copy of the forearm with
    /// its hand hangs on a joint that breaks under a jerk, bleeding. A hand already cut off stays loose and is tied to
    /// the loose arm, whose own hand is hidden; otherwise the loose hand comes along.
    /// </summary>
    public void ShoulderDestruction(ArmPieces arm)
    {
        if (arm.ElbowPhys is not { } elbowPhys || elbowPhys.ActiveSelf)
        {
            return;
        }

        Hide(arm.Arm);
        Hide(arm.Shoulder);
        Hide(arm.Elbow);
        Hide(arm.Palm);
        LetGo(elbowPhys, LooseArmBreakTorque, LooseArmBreakForce);
        Blood(BloodKind.Flow, elbowPhys.Transform.Position, RandomRotation(), elbowPhys);
        if (bodies.Count > arm.UpperArmBody)
        {
            bodies[arm.UpperArmBody].Entity.Layer = GameLayers.NoCollision;
        }

        elbowPhys.SetParent(Entity);
        if (arm.PalmPhys is not { } palmPhys || palmPhys.GetComponent<Joint>() is not { } handJoint)
        {
            return;
        }

        var looseArm = elbowPhys.GetComponent<Body>();
        if (palmPhys.ActiveSelf)
        {
            if (elbowPhys.ChildCount > 1)
            {
                elbowPhys.GetChild(1).SetActive(false);
            }

            handJoint.ConnectedBody = looseArm;
            return;
        }

        // The hand's copy stays where the hand is, a body of its own beside the loose arm, tied to it.
        palmPhys.SetParent(Entity);
        handJoint.ConnectedBody = looseArm;
        palmPhys.SetActive(true);
    }

    /// <summary>The forearm is destroyed: its skin and the hand's go, and the loose copy of the hand hangs on a free, breakable joint, bleeding.</summary>
    public void PalmHalfDestruction(ArmPieces arm)
    {
        if (arm.PalmPhys is not { } palmPhys || palmPhys.ActiveSelf)
        {
            return;
        }

        Hide(arm.Arm);
        Hide(arm.Palm);
        palmPhys.GetComponent<Joint>()?.AngularFree = true;
        if (bodies.Count > arm.ForearmBody)
        {
            bodies[arm.ForearmBody].Entity.Layer = GameLayers.NoCollision;
        }

        palmPhys.SetParent(Entity);
        LetGo(palmPhys, LooseHandBreakTorque, LooseHandBreakForce);
        Blood(BloodKind.Flow, palmPhys.Transform.Position, RandomRotation(), palmPhys);
    }

    /// <summary>The thigh is destroyed: its skin goes and blood flows from the stump.</summary>
    public void UpLegDestruction(Entity hitTarget, LegPieces leg)
    {
        Hide(leg.UpLeg);
        StumpFlow(hitTarget);
    }

    /// <summary>
    /// The lower leg's skin goes to a bleeding stump; or, with <paramref name="tearOff"/>, its loose copy flies off
    /// with the foot along the shot <paramref name="hitDir"/> and the zombie crawls from then on. Tearing off again repeats it.
    /// </summary>
    public void DownLegDestruction(Entity hitTarget, LegPieces leg, Vector3 hitDir, bool tearOff)
    {
        if (!tearOff)
        {
            Hide(leg.DownLeg);
            StumpFlow(hitTarget);
            return;
        }

        ragdollControl?.shotByBullet = true;
        hitTarget.Layer = GameLayers.NoCollision;
        Hide(leg.Foot);
        if (leg.DownLegPhys is { } loose)
        {
            loose.SetParent(Entity);
            loose.SetActive(true);

            // The shot carries the torn leg off, so it flies rather than stands on its foot.
            loose.GetComponent<Body>()?.AddForce((hitDir + Vector3.UnitY) * TornLegThrow, ForceMode.VelocityChange);
            Blood(BloodKind.Gore, loose.Transform.Position, Quaternion.Identity, loose);
        }

        animator?.SetBool(ZombieParameters.Crowing, true);
    }

    /// <summary>After the next physics step, the joint breaks under <paramref name="f"/> N·m of torque or <paramref name="t"/> N of force.</summary>
    public IEnumerator<Wait> SetJointLimit(Joint cj, float f, float t)
    {
        yield return Wait.PhysicsStep;
        if (!cj.IsDestroyed)
        {
            cj.BreakTorque = f;
            cj.BreakForce = t;
        }
    }

    /// <summary>The burst of a head hit, in a random direction round the hit.</summary>
    private void HeadBurst(Vector3 hitPoint)
    {
        var v = World.Random.OnUnitSphere;
        Blood(BloodKind.HeadBurst, hitPoint, LookAlong(new Vector3(v.X, 0f, v.Z)));
    }

    /// <summary>Blood running down from the neck after a head hit, carried by the head.</summary>
    private void NeckDrip(Vector3 hitPoint)
    {
        var r1 = World.Random.Range(-1f, 1f);
        var r2 = World.Random.Range(-1f, 1f);
        Blood(BloodKind.Flow, hitPoint - (0.1f * Vector3.UnitY), LookAlong(Horizontal(r1, r2)), bodies.Count > BodyIndex.Head ? bodies[BodyIndex.Head].Entity : null);
    }

    /// <summary>The belly opens: the torn piece shows, three gut pieces lie in the wound and the rest are thrown out, bleeding.</summary>
    private void BellyTear(Vector3 hitPoint)
    {
        if (bodySkins.Count > TornBellySkin)
        {
            Hide(bodySkins[BellySkin]);
            Show(bodySkins[TornBellySkin]);
        }

        for (var i = 0; i < liver.Count; i++)
        {
            var gut = liver[i];
            gut.SetActive(true);
            if (i < GutsInWound)
            {
                continue;
            }

            gut.SetParent(Entity);
            gut.GetComponent<Body>()?.AddExplosionForce(GutThrow, hitPoint + World.Random.OnUnitSphere, GutThrowRadius, 1f, ForceMode.Force);
            Blood(BloodKind.Gore, gut.Transform.Position, RandomRotation(), gut);
        }
    }

    /// <summary>
    /// Switches a loose copy on where its limb is: its joint's anchor joins the simulation (a living zombie's limbs are
    /// only posed), and the joint becomes breakable after the next physics step.
    /// </summary>
    private void LetGo(Entity copy, float breakTorque, float breakForce)
    {
        if (copy.GetComponent<Joint>() is { } joint)
        {
            joint.ConnectedBody?.IsSimulated = true;
            StartRoutine(SetJointLimit(joint, breakTorque, breakForce));
        }

        copy.SetActive(true);
    }

    /// <summary>Blood flowing from a stump, down the bone of the struck part and carried by it.</summary>
    private void StumpFlow(Entity part)
    {
        if (Blood(BloodKind.Flow, part.Transform.Position, Quaternion.Identity, part) is { } flow)
        {
            flow.Transform.LocalPosition = new Vector3(0f, -StumpDepth, 0f);
            flow.Transform.LocalRotation = GameMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        }
    }

    /// <summary>A spray removed after its time, leaving a stain on the ground half a metre the way it went.</summary>
    private void Spray(BloodKind kind, Vector3 at, Vector3 direction)
    {
        if (Blood(kind, at, LookAlong(direction)) is not { } spray)
        {
            return;
        }

        World.Release(spray, SprayLifetime);
        BloodDecals.Leave(spray.Scene!, at + (SafeUnit(direction with { Y = 0f }) * 0.5f), kind == BloodKind.LightSpray ? 0.25f : 0.45f);
    }

    /// <summary>Creates a blood effect, attached to <paramref name="attachTo"/> when given; none when the zombie has no template for it.</summary>
    private Entity? Blood(BloodKind kind, Vector3 at, Quaternion rotation, Entity? attachTo = null)
    {
        var index = (int)kind;
        if (index >= bloods.Length || bloods[index] is not { } template || Entity.Scene is not { } scene)
        {
            return null;
        }

        return scene.Instantiate(template, at, rotation, attachTo);
    }

    private Quaternion RandomRotation() => LookAlong(World.Random.OnUnitSphere);

    private static Quaternion LookAlong(Vector3 direction) => GameMath.LookRotation(direction, Vector3.UnitY);

    /// <summary>A direction in the ground plane: so much to the left, so much forward.</summary>
    private static Vector3 Horizontal(float left, float forward) => new(-left, 0f, forward);

    private static void Hide(Entity? piece)
    {
        if (piece is not null)
        {
            SetDrawn(piece, false);
        }
    }

    private static void Show(Entity piece)
    {
        piece.SetActive(true);
        SetDrawn(piece, true);
    }

    /// <summary>Shows or hides every mesh of a piece, inactive parts included.</summary>
    private static void SetDrawn(Entity piece, bool drawn)
    {
        var components = piece.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsDestroyed: false } renderer)
            {
                renderer.Visible = drawn;
            }
        }

        for (var i = 0; i < piece.ChildCount; i++)
        {
            SetDrawn(piece.GetChild(i), drawn);
        }
    }
}
