/*
 * Builds jointed bodies in a PhysicsScene, runs the world for a set time, then compares poses,
 * loads and connection state with what the joints should allow. The cases cover a hanging ragdoll,
 * breaking by force and by torque, a chain whose joints are switched off and on, and a joint whose
 * connected body goes away and returns. Each test creates and disposes its own scene, so no
 * simulation state passes between them. Time advances only in RunFor, so changes made between two
 * calls all take effect before the next step.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// Degrees, given to each joint between two bones. The ragdoll test allows 4° more for solver
    /// give, and expects the left upper arm to hang more than 30° down.
    /// </summary>
    private const float SwingLimit = 40f;

    // Sixteen bones: name, parent, centre. Arms start level, so hanging pulls them against their swing limits.
    private static readonly (string Name, string? Parent, Vector3 Centre)[] Skeleton =
    [
        ("Pelvis", null, new(0f, 1.0f, 0f)),
        ("Spine", "Pelvis", new(0f, 1.25f, 0f)),
        ("Chest", "Spine", new(0f, 1.5f, 0f)),
        ("Head", "Chest", new(0f, 1.8f, 0f)),
        ("LeftUpperArm", "Chest", new(-0.3f, 1.55f, 0f)),
        ("LeftForearm", "LeftUpperArm", new(-0.6f, 1.55f, 0f)),
        ("LeftHand", "LeftForearm", new(-0.85f, 1.55f, 0f)),
        ("RightUpperArm", "Chest", new(0.3f, 1.55f, 0f)),
        ("RightForearm", "RightUpperArm", new(0.6f, 1.55f, 0f)),
        ("RightHand", "RightForearm", new(0.85f, 1.55f, 0f)),
        ("LeftThigh", "Pelvis", new(-0.12f, 0.7f, 0f)),
        ("LeftShin", "LeftThigh", new(-0.12f, 0.35f, 0f)),
        ("LeftFoot", "LeftShin", new(-0.12f, 0.05f, 0.08f)),
        ("RightThigh", "Pelvis", new(0.12f, 0.7f, 0f)),
        ("RightShin", "RightThigh", new(0.12f, 0.35f, 0f)),
        ("RightFoot", "RightShin", new(0.12f, 0.05f, 0.08f)),
    ];

    [Fact]
    public void ARagdollOfSixteenBodiesHangsWithinItsJointLimits()
    {
        using var scene = new PhysicsScene();
        var bones = new Dictionary<string, Entity>();
        var axes = new Dictionary<string, Vector3>();
        var anchors = new Dictionary<string, Vector3>();
        // Bones are looked up by parent name while being built, so Skeleton must list each parent
        // before its children.
        foreach (var (name, parent, centre) in Skeleton)
        {
            var bone = scene.Entity(name, Vector3.Zero, parent is null ? null : bones[parent]);
            bone.Transform.Position = centre;
            bone.Layer = 4;
            // Two such spheres touch at 0.16 m between centres. The closest bones, left and right
            // leg, start 0.24 m apart, so nothing overlaps at the start.
            bone.AddComponent<SphereCollider>().Radius = 0.08f;
            bone.AddComponent<Body>().Mass = 4f;
            bones[name] = bone;
            if (parent is null)
            {
                continue;
            }

            var parentCentre = bones[parent].Transform.Position;
            // The joint sits halfway between the two centres. For LeftForearm that is (-0.45,
            // 1.55, 0), which is (0.15, 0, 0) from its own centre. No bone is turned yet, so this
            // world offset is also the offset in the bone's own space.
            var anchor = (centre + parentCentre) / 2f;
            var joint = bone.AddComponent<Joint>();
            joint.ConnectedBody = bones[parent].GetComponent<Body>();
            joint.Anchor = anchor - centre;
            // Points from parent to child, (-1, 0, 0) for LeftForearm. With both bones unturned,
            // the same vector is the axis in either one's space, which the bend check below relies
            // on.
            joint.Axis = Vector3.Normalize(centre - parentCentre);
            joint.SwingLimit = SwingLimit;
            joint.TwistMinimum = -20f;
            joint.TwistMaximum = 20f;
            axes[name] = joint.Axis;
            anchors[name] = anchor;
        }

        // Hang it by the head from the world.
        var hook = bones["Head"].AddComponent<Joint>();
        hook.Anchor = new Vector3(0f, 0.1f, 0f);
        hook.AngularFree = true;

        scene.World.RunFor(4f);

        foreach (var (name, parent, centre) in Skeleton)
        {
            var bone = bones[name].Transform;
            Assert.True(float.IsFinite(bone.Position.Y), name);
            if (parent is null)
            {
                continue;
            }

            var parentBone = bones[parent].Transform;
            var parentCentre = Skeleton.First(s => s.Name == parent).Centre;
            // Each bone's rotation carries the shared axis, and the angle between the results is
            // the swing. A twist about the axis leaves it unchanged, so this measures swing alone.
            var bend = GameMath.Angle(Vector3.Transform(axes[name], bone.Rotation), Vector3.Transform(axes[name], parentBone.Rotation));
            Assert.True(bend <= SwingLimit + 4f, $"{name} bends {bend}°");
            // Works out the joint's place twice, once from each bone, using the offsets from the
            // starting pose. A perfect joint gives one point, so the distance between the two is
            // its error, and Stretch must report the same figure.
            var fromBone = bone.Position + Vector3.Transform(anchors[name] - centre, bone.Rotation);
            var fromParent = parentBone.Position + Vector3.Transform(anchors[name] - parentCentre, parentBone.Rotation);
            Assert.True(Vector3.Distance(fromBone, fromParent) < 0.03f, $"{name} pulls {Vector3.Distance(fromBone, fromParent)} m off its joint");
            Assert.Equal(Vector3.Distance(fromBone, fromParent), bones[name].GetComponent<Joint>()!.Stretch, 0.002f);
        }

        // The left arm started along -X, so its angle from -X shows how far it sagged. This proves
        // that the limit was really loaded; a ragdoll that never moved would pass the bend check
        // too.
        var arm = GameMath.Angle(Vector3.Transform(-Vector3.UnitX, bones["LeftUpperArm"].Transform.Rotation), -Vector3.UnitX);
        Assert.True(arm > SwingLimit - 10f, $"the arm hangs against its limit, {arm}° down");
        Assert.True(bones["Pelvis"].Transform.Position.Y < 1.01f);
        Assert.False(scene.World.Log.HasFaults);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(50f, false)]
    public void AJointBreaksAboveItsBreakForceAndHoldsBelowIt(float pull, bool breaks)
    {
        using var scene = new PhysicsScene();
        // Without gravity the pull is the joint's only steady load, so it can be compared directly
        // with the break force of 100.
        scene.Physics.Gravity = Vector3.Zero;
        var weight = scene.DynamicBox("Weight", new Vector3(0f, -1f, 0f), new Vector3(0.4f, 0.4f, 0.4f), mass: 10f);
        var joint = weight.Entity.AddComponent<Joint>();
        // The weight's centre is at y = -1, so the joint is at the origin. With no ConnectedBody
        // it ties the weight to the world.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        joint.BreakForce = 100f;
        var breaksSeen = weight.Entity.AddComponent<BreakRecorder>();
        Joint? broken = null;
        joint.Broken += j => broken = j;
        weight.Entity.AddComponent<SteadyPull>().Force = new Vector3(0f, -pull, 0f);

        scene.World.RunFor(1f);

        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, breaksSeen.Breaks.Count);
        // The event must hand over this very joint when it breaks, and must not have fired when it
        // holds.
        Assert.Same(breaks ? joint : null, broken);
        if (breaks)
        {
            Assert.True(breaksSeen.Breaks[0] > 100f);
            // A pull of 150 on 10 kg gives 15 m/s², about 7.5 m in a second without drag, so a
            // freed weight is far below -1.5.
            Assert.True(weight.Transform.Position.Y < -1.5f, "the weight is free");
        }
        else
        {
            Assert.Equal(pull, joint.CurrentForce, pull * 0.1f);
            Assert.Equal(-1f, weight.Transform.Position.Y, 0.02f);
        }
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(20f, false)]
    public void AJointBreaksWhenItsLimitsHoldMoreThanItsBreakTorque(float push, bool breaks)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var arm = scene.DynamicBox("Arm", new Vector3(0f, -1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), mass: 5f);
        var joint = arm.Entity.AddComponent<Joint>();
        joint.Anchor = new Vector3(0f, 1f, 0f);
        // The axis runs down the arm, so the sideways push swings the arm instead of twisting it.
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = 5f;
        // Drag takes the speed out of the swing, so the arm is leaning steadily by the time the
        // torque matters.
        arm.Drag = 3f;
        arm.AngularDrag = 3f;

        // A sideways push 1 m below the joint: once the arm leans on its limit, the limit holds push × 1 m.
        // The arm first settles there unbreakable, as hitting the limit costs more than leaning on it.
        joint.BreakTorque = 1e6f;
        arm.Entity.AddComponent<SteadyPull>().Force = new Vector3(push, 0f, 0f);
        scene.World.RunFor(2.5f);
        Assert.False(joint.IsBroken);
        // Only the steady load is now tested: at 5° the lever is still about 0.996 m, so a push of
        // 100 gives nearly 100 against 50, and a push of 20 stays below it.
        joint.BreakTorque = 50f;
        scene.World.RunFor(1f);

        Assert.Equal(breaks, joint.IsBroken);
        if (!breaks)
        {
            Assert.Equal(push, joint.CurrentTorque, push * 0.2f);
        }
    }

    /// <summary>
    /// A chain of six weights hangs from a fixed hook, each weight jointed to the one above. The joints named are switched
    /// off, then those after the bar on again, in that order: a weight hangs where it was while its own joint and every
    /// joint above it hold, and falls otherwise.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("6 1|1")]
    [InlineData("2 5|2")]
    [InlineData("1 2 3 4 5 6|6 5 4 3 2 1")]
    [InlineData("3 1 5|5")]
    [InlineData("4 6 2|2 6")]
    public void JointsSwitchedOffAndOnInAnyOrder_HoldExactlyTheWeightsHangingFromThemAll(string switches)
    {
        using var scene = new PhysicsScene();
        var hook = scene.DynamicSphere("Hook", new Vector3(0f, 5f, 0f), 0.1f);
        hook.IsKinematic = true;
        var joints = new List<Joint>();
        var weights = new List<Body>();
        for (var i = 1; i <= 6; i++)
        {
            var weight = scene.DynamicSphere("Weight" + i, new Vector3(0f, 5f - (0.5f * i), 0f), 0.1f);
            weight.Entity.Layer = 4;
            var joint = weight.Entity.AddComponent<Joint>();
            // The new weight joins the list only at the end of the loop, so the last entry here is
            // the one above it.
            joint.ConnectedBody = i == 1 ? hook : weights[^1];
            joint.Anchor = new Vector3(0f, 0.5f, 0f);
            joint.AngularFree = true;
            joints.Add(joint);
            weights.Add(weight);
        }

        // All the weights are on layer 4. Ignoring it against itself keeps them from pushing each
        // other, so the joints alone decide which ones stay up.
        scene.Physics.IgnoreLayerCollision(4, 4);
        scene.World.RunFor(0.2f);
        // "2 5|2" gives off = 2, 5 and on = 2; without a bar, on is empty. The numbers count from
        // 1, the lists from 0.
        var parts = switches.Split('|');
        var off = parts[0].Split(' ').Select(int.Parse).ToList();
        var on = parts.Length > 1 ? parts[1].Split(' ').Select(int.Parse).ToList() : [];
        // No step runs between these two lines, so a joint switched back on finds its weight still
        // where it hung.
        off.ForEach(n => joints[n - 1].Enabled = false);
        on.ForEach(n => joints[n - 1].Enabled = true);
        scene.World.RunFor(1f);

        var holding = true;
        for (var i = 1; i <= 6; i++)
        {
            // A joint can be connected while its weight falls. With "3 1 5|5" joint 5 is on again,
            // but joint 1 is off, so holding is false from the first weight down.
            var enabled = !off.Contains(i) || on.Contains(i);
            Assert.Equal(enabled, joints[i - 1].IsConnected);
            holding &= enabled;
            var y = weights[i - 1].Transform.Position.Y;
            if (holding)
            {
                Assert.True(MathF.Abs(y - (5f - (0.5f * i))) < 0.05f, $"weight {i} hangs at {y}");
            }
            else
            {
                Assert.True(y < 5f - (0.5f * i) - 1f, $"weight {i} falls, at {y}");
            }
        }
    }

    [Fact]
    public void AJointWaitsForItsBodiesAndTiesAgainWhenTheyReturn()
    {
        using var scene = new PhysicsScene();
        var anchorBody = scene.DynamicSphere("Anchor", new Vector3(0f, 2f, 0f), 0.2f);
        anchorBody.IsKinematic = true;
        var weight = scene.DynamicSphere("Weight", new Vector3(0f, 1f, 0f), 0.2f);
        var joint = weight.Entity.AddComponent<Joint>();
        joint.ConnectedBody = anchorBody;
        joint.Anchor = new Vector3(0f, 0.5f, 0f);
        scene.World.RunFor(0.5f);
        Assert.True(joint.IsConnected);
        Assert.Equal(1f, weight.Transform.Position.Y, 0.02f);

        anchorBody.Entity.SetActive(false);
        // Checked before any step: the joint must let go as soon as the anchor is switched off.
        Assert.False(joint.IsConnected);
        scene.World.RunFor(0.3f);
        Assert.True(weight.Transform.Position.Y < 0.8f, "the weight falls while the anchor is away");

        // The weight returns to its first height at rest before the anchor does, so no speed left
        // from the fall disturbs the joint when it ties again.
        weight.Transform.Position = new Vector3(0f, 1f, 0f);
        weight.Velocity = Vector3.Zero;
        anchorBody.Entity.SetActive(true);
        scene.World.RunFor(0.5f);
        Assert.True(joint.IsConnected);
        Assert.Equal(1f, weight.Transform.Position.Y, 0.03f);
    }
}
