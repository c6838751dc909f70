using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationSetup"/> on the bones under its entity (the entities below it that some clip of the
/// set-up moves; others are left to the game). Advanced by the <see cref="AnimationSystem"/>
/// in the animation step of every frame: layers step their state machines and decide their poses, root
/// motion moves the entity (or goes to an <see cref="IRootMotionReceiver"/> beside it), then hand goals are solved.
/// The decided pose goes onto the bones when something first reads or sets one of them (drawing, a query that reaches
/// a limb, the game), the same pose at whatever moment: nobody reading, nothing is sampled. With hand goals the pose
/// is written in the step, for the goals bend it there.
/// Parameter, state and layer names may be given as ids from <see cref="AnimationNames.Id"/>; no call allocates in
/// steady state. Main thread only.
/// </summary>
public sealed class AnimationController : Component
{
    private static readonly HandGoal NoGoal = new(Vector3.Zero, Quaternion.Identity, 0f, 0f);

    private readonly HandGoal[] goals = [NoGoal, NoGoal];
    private AnimationSetup? setup;
    private ParameterSet parameters = null!;
    private LayerRuntime[] layers = [];
    private SkeletonBinding? skeleton;
    private Pose? final;
    private float[] poseWeights = [];
    private BoneSpan[] poseSpan = [];
    private int[] layerSpansTaken = [];
    private readonly DecidedPose decided;
    private PosedBones? posed;
    private IHandGoalSource[] handGoalSources = [];
    private IRootMotionReceiver? rootMotionReceiver;
    private Transform?[] leftChain = [];
    private Transform?[] rightChain = [];
    private AnimationSystem? system;

    public AnimationController() => decided = new DecidedPose(this);

    /// <summary>The set-up played. Setting it (a variant, say) restarts every layer in its default state with default parameter values.</summary>
    public AnimationSetup? Setup
    {
        get => setup;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Prepare();
            WriteDuePose();
            setup = value;
            parameters = new ParameterSet(value);
            layers = [.. value.Layers.Select((layer, i) => new LayerRuntime(this, i, layer, parameters))];
            if (skeleton is not null)
            {
                BindSetup();
            }

            foreach (var layer in layers)
            {
                layer.EnterDefault();
            }
        }
    }

    /// <summary>Playback rate of the whole controller (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether root motion moves the entity when no <see cref="IRootMotionReceiver"/> takes it.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>The root motion of the last step, in world metres.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>The turn of the last step's root motion.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public int LayerCount => layers.Length;

    /// <summary>The bone of that name under the entity, or null; binds the skeleton if it is not yet bound.</summary>
    public Transform? FindBone(string name)
    {
        var bones = BindSkeleton();
        return bones.IndexOf(name) is >= 0 and var index ? bones.Bones[index] : null;
    }

    /// <summary>Takes the bones under the entity again (after the skeleton was rebuilt); their current pose becomes the rest pose.</summary>
    public void Rebind()
    {
        WriteDuePose();
        skeleton = null;
        BindSkeleton();
    }

    public bool HasParameter(string name) => setup?.ParameterIndexById.ContainsKey(AnimationNames.Id(name)) ?? false;

    public float GetFloat(string name) => GetFloat(AnimationNames.Id(name));

    public float GetFloat(int id) => Find(id, null) is >= 0 and var i ? parameters.Values[i] : 0f;

    public void SetFloat(string name, float value) => Set(AnimationNames.Id(name), name, value);

    public void SetFloat(int id, float value) => Set(id, null, value);

    /// <summary>Moves the float towards <paramref name="value"/> as a damped value with time constant <paramref name="dampSeconds"/>, for a frame of <paramref name="deltaSeconds"/>.</summary>
    public void SetFloat(string name, float value, float dampSeconds, float deltaSeconds) =>
        SetFloat(AnimationNames.Id(name), value, dampSeconds, deltaSeconds, name);

    public void SetFloat(int id, float value, float dampSeconds, float deltaSeconds) =>
        SetFloat(id, value, dampSeconds, deltaSeconds, null);

    public int GetInteger(string name) => (int)GetFloat(AnimationNames.Id(name));

    public int GetInteger(int id) => (int)GetFloat(id);

    public void SetInteger(string name, int value) => Set(AnimationNames.Id(name), name, value);

    public void SetInteger(int id, int value) => Set(id, null, value);

    public bool GetBool(string name) => GetFloat(AnimationNames.Id(name)) != 0f;

    public bool GetBool(int id) => GetFloat(id) != 0f;

    /// <summary>Sets a bool (or a trigger: true sets it, false clears it).</summary>
    public void SetBool(string name, bool value) => Set(AnimationNames.Id(name), name, value ? 1f : 0f);

    public void SetBool(int id, bool value) => Set(id, null, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => Set(AnimationNames.Id(name), name, 1f);

    public void SetTrigger(int id) => Set(id, null, 1f);

    public void ResetTrigger(string name) => Set(AnimationNames.Id(name), name, 0f);

    public void ResetTrigger(int id) => Set(id, null, 0f);

    /// <summary>The layer's index by name, or -1.</summary>
    public int GetLayerIndex(string name) =>
        setup is not null && setup.LayerIndexById.TryGetValue(AnimationNames.Id(name), out var index) ? index : -1;

    public string GetLayerName(int layer) => layers[layer].Setup.Name;

    public float GetLayerWeight(int layer) => layers[layer].Weight;

    /// <summary>How much the layer overrides those below it, 0 to 1 (layer 0 always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight) => layers[layer].Weight = GameMath.Clamp01(weight);

    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        var runtime = layers[layer];
        return runtime.Info(runtime.Current, runtime.CurrentTime);
    }

    /// <summary>The state being faded to; default (no name) when the layer is not in a transition.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        var runtime = layers[layer];
        return runtime.InTransition ? runtime.Info(runtime.Next, runtime.NextTime) : default;
    }

    public bool IsInTransition(int layer) => layers[layer].InTransition;

    /// <summary>Starts a fade to the state over a fraction of the current state's length; layer -1 is the first layer that has the state.</summary>
    public void CrossFade(string state, float normalizedDuration, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(AnimationNames.Id(state), normalizedDuration, fixedDuration: false, layer, normalizedTime, state);

    /// <summary>Starts a fade to the state over <paramref name="seconds"/>; layer -1 is the first layer that has the state.</summary>
    public void CrossFadeSeconds(string state, float seconds, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(AnimationNames.Id(state), seconds, fixedDuration: true, layer, normalizedTime, state);

    /// <summary>Switches to the state at once.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f) =>
        CrossFade(AnimationNames.Id(state), 0f, fixedDuration: true, layer, normalizedTime, state);

    /// <summary>Attaches a behaviour to a state of this controller only; layer -1 attaches it wherever the state exists.</summary>
    public void AddStateCallback(string state, IStateCallback callback, int layer = -1)
    {
        var id = AnimationNames.Id(state);
        var found = false;
        for (var i = 0; i < layers.Length; i++)
        {
            if ((layer < 0 || layer == i) && layers[i].Setup.StateIndexById.TryGetValue(id, out var index))
            {
                layers[i].AddCallback(index, callback);
                found = true;
            }
        }

        if (!found)
        {
            throw new InvalidOperationException($"No state '{state}' to attach a behaviour to.");
        }
    }

    public bool RemoveStateCallback(IStateCallback callback)
    {
        var removed = false;
        foreach (var layer in layers)
        {
            removed |= layer.RemoveCallback(callback);
        }

        return removed;
    }

    /// <summary>Sets a hand's goal for this step; call from <see cref="IHandGoalSource.OnHandGoals"/>.</summary>
    public void SetHandGoal(HandSide side, Vector3 worldPosition, Quaternion worldRotation, float positionWeight, float rotationWeight) =>
        goals[(int)side] = new HandGoal(worldPosition, worldRotation, GameMath.Clamp01(positionWeight), GameMath.Clamp01(rotationWeight));

    public HandGoal GetHandGoal(HandSide side) => goals[(int)side];

    /// <summary>Runs one animation step of <paramref name="deltaSeconds"/> scaled game time (before <see cref="Speed"/>).</summary>
    internal void Advance(float deltaSeconds)
    {
        if (setup is null)
        {
            return;
        }

        BindSkeleton();
        var step = deltaSeconds * Speed;
        var root = RootDelta.None;
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Step(step, i == 0, ref root);
        }

        if (!IsActiveAndEnabled)
        {
            // A state behaviour switched the controller off: it keeps the pose it had.
            return;
        }

        DecidePose();
        MoveRoot(root);
        ReachHands();
    }

    /// <summary>Writes the decided pose onto the bones (they hold it already unless a step decided a new one since).</summary>
    internal void WritePose()
    {
        system?.CountPoseWritten();
        ComposePose();
        // Entities no clip moves (sockets, pivots, attached props) have no slot: they stay where the game puts them.
        var bones = skeleton!.Bones;
        var slots = posed!.Bones;
        var pose = final!;
        for (var i = 0; i < slots.Length; i++)
        {
            var bone = bones[slots[i]];
            bone.LocalRotation = pose.Rotations[i];
            bone.LocalPosition = pose.Positions[i];
        }
    }

    protected override void OnEnabled()
    {
        system = World.TryGet<AnimationSystem>(out var provided) ? provided : World.Provide(new AnimationSystem());
        system.Add(this);
    }

    protected override void OnDisabled() => system?.Remove(this);

    private SkeletonBinding BindSkeleton()
    {
        if (skeleton is null)
        {
            skeleton = new SkeletonBinding(Entity, Entity.Scene is { } scene ? SkeletonLayouts.Of(scene.World) : null);
            handGoalSources = [.. Entity.GetComponents<IHandGoalSource>()];
            rootMotionReceiver = Entity.GetComponent<IRootMotionReceiver>();
            if (setup is not null)
            {
                BindSetup();
            }
        }

        return skeleton;
    }

    private void BindSetup()
    {
        var bones = skeleton!;
        var binding = bones.Bind(setup!);
        var moved = posed = binding.PosedOn(bones);
        var context = new MotionContext(moved, parameters.Values, binding.ClipCurves, setup!);
        final = RestPose(moved);
        poseWeights = new float[layers.Length];
        var spans = moved.Spans;
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Bind(context, final, spans.ByState[i], spans.Rest);
        }

        leftChain = Chain(bones, setup!.LeftHand);
        rightChain = Chain(bones, setup.RightHand);
        poseSpan = layers.Length > 1 ? new BoneSpan[moved.Count] : [];
        layerSpansTaken = new int[layers.Length];
        for (var i = 0; i < moved.Count; i++)
        {
            // Until a step decides a pose, the bones keep the one they have.
            var bone = bones.Bones[moved.Bones[i]];
            bone.AnchorAt(moved.RestPositions[i], moved.RestRotations[i]);
            bone.ReservePose(MathF.Max(spans.Rest[i].Longest, bone.LocalPosition.Length()), Vector3.Distance(bone.LocalPosition, moved.RestPositions[i]));
            bone.DeferredPose = decided;
        }
    }

    private static Pose RestPose(PosedBones bones)
    {
        var pose = new Pose(bones.Count);
        bones.RestRotations.CopyTo(pose.Rotations, 0);
        bones.RestPositions.CopyTo(pose.Positions, 0);
        return pose;
    }

    private static Transform?[] Chain(SkeletonBinding bones, HandChain? chain)
    {
        if (chain is null)
        {
            return [];
        }

        Transform? Bone(string name) => bones.IndexOf(name) is >= 0 and var i ? bones.Bones[i] : null;
        return [Bone(chain.Upper), Bone(chain.Lower), Bone(chain.Hand)];
    }

    private int Find(int id, string? name)
    {
        if (setup is null)
        {
            return -1;
        }

        // The log is looked up only for a miss: a hit touches nothing but the set-up's table.
        var index = parameters.IndexOf(id);
        if (index < 0)
        {
            parameters.WarnMissing(id, name, Entity?.Scene?.World.Log);
        }

        return index;
    }

    private void Set(int id, string? name, float value)
    {
        if (Find(id, name) is >= 0 and var index)
        {
            parameters.Set(index, value);
        }
    }

    private void SetFloat(int id, float value, float dampSeconds, float deltaSeconds, string? name)
    {
        if (Find(id, name) is >= 0 and var index)
        {
            parameters.Damp(index, value, dampSeconds, deltaSeconds);
        }
    }

    private void CrossFade(int stateId, float duration, bool fixedDuration, int layer, float normalizedTime, string name)
    {
        if (Entity is not null)
        {
            BindSkeleton();
        }

        for (var i = 0; i < layers.Length; i++)
        {
            if ((layer < 0 || layer == i) && layers[i].Setup.StateIndexById.TryGetValue(stateId, out var state))
            {
                var seconds = fixedDuration ? duration : duration * layers[i].StateLength(layers[i].Current);
                layers[i].BeginFade(state, seconds, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
                return;
            }
        }

        Entity?.Scene?.World.Log.Warning($"{Entity?.Path}: no state '{name}' on layer {layer} to fade to.");
    }

    /// <summary>
    /// Decides each layer's sample and weight as the step left them; the bones get them when next touched (at once
    /// when hand goals bend the pose in this step). Everything below the entity counts as moved from now.
    /// </summary>
    private void DecidePose()
    {
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            var weight = i == 0 ? 1f : layer.Weight * layer.Presence();
            poseWeights[i] = weight;
            if (weight > 0f)
            {
                layer.DecideSample();
            }
        }

        decided.Decide();
        ReservePoseSpan();
        Transform.MarkDirty();
        if (handGoalSources.Length > 0)
        {
            WriteDuePose();
        }
    }

    /// <summary>
    /// Tells each bone how far the decided pose can take it, before it is written: the spans of the states the layers
    /// sample now (a blend or fade goes no farther than the farthest of its poses, an additive layer adds its own
    /// drift). Queries that meet a character's limbs without posing them rely on it. Worked out again only when a
    /// layer's span or the set of weighted layers changed.
    /// </summary>
    private void ReservePoseSpan()
    {
        var changed = false;
        for (var i = 0; i < layers.Length; i++)
        {
            var taken = poseWeights[i] > 0f ? layers[i].OutputSpanChanges : -1;
            changed |= taken != layerSpansTaken[i];
            layerSpansTaken[i] = taken;
        }

        if (!changed)
        {
            return;
        }

        var span = layers.Length == 1 ? layers[0].OutputSpan : ComposeSpans();
        var bones = skeleton!.Bones;
        var slots = posed!.Bones;
        for (var i = 0; i < slots.Length; i++)
        {
            bones[slots[i]].ReservePose(span[i].Longest, span[i].Drift);
        }
    }

    /// <summary>The span of the layers together, as <see cref="ComposePose"/> puts their poses together.</summary>
    private BoneSpan[] ComposeSpans()
    {
        layers[0].OutputSpan.CopyTo(poseSpan, 0);
        for (var i = 1; i < layers.Length; i++)
        {
            if (poseWeights[i] > 0f)
            {
                var additive = layers[i].Setup.Additive;
                var spans = layers[i].OutputSpan;
                for (var bone = 0; bone < poseSpan.Length; bone++)
                {
                    poseSpan[bone] = additive ? poseSpan[bone].Adding(spans[bone]) : BoneSpan.Max(poseSpan[bone], spans[bone]);
                }
            }
        }

        return poseSpan;
    }

    private void WriteDuePose()
    {
        if (decided.IsDue)
        {
            decided.Write();
        }
    }

    private void ComposePose()
    {
        var pose = final!;
        pose.CopyFrom(layers[0].Output);
        for (var i = 1; i < layers.Length; i++)
        {
            var layer = layers[i];
            var weight = poseWeights[i];
            if (weight <= 0f)
            {
                continue;
            }

            if (layer.Setup.Additive)
            {
                pose.AddDifference(layer.Output, posed!.RestRotations, posed.RestPositions, weight, layer.Mask);
            }
            else
            {
                pose.BlendTowards(layer.Output, weight, layer.Mask);
            }
        }
    }

    private void MoveRoot(RootDelta root)
    {
        var turn = root.Weight < 1f ? Quaternion.Slerp(Quaternion.Identity, root.Rotation, root.Weight) : root.Rotation;
        DeltaPosition = Vector3.Transform(root.Position, Transform.Rotation);
        DeltaRotation = turn;
        if (root.Position == Vector3.Zero && turn.IsIdentity)
        {
            return;
        }

        if (rootMotionReceiver is not null)
        {
            rootMotionReceiver.OnRootMotion(this, DeltaPosition, turn);
        }
        else if (ApplyRootMotion)
        {
            Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, Transform.Rotation * turn);
        }
    }

    private void ReachHands()
    {
        goals[0] = NoGoal;
        goals[1] = NoGoal;
        if (handGoalSources.Length == 0)
        {
            return;
        }

        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i].Setup.HandGoalPass)
            {
                foreach (var source in handGoalSources)
                {
                    source.OnHandGoals(this, i);
                }
            }
        }

        Reach(leftChain, setup!.LeftHand, goals[0]);
        Reach(rightChain, setup.RightHand, goals[1]);
    }

    private void Reach(Transform?[] chain, HandChain? data, in HandGoal goal)
    {
        if (goal.IsActive && data is not null && chain is [{ } upper, { } lower, { } hand])
        {
            TwoBoneReach.Solve(upper, lower, hand, goal, Vector3.Transform(data.BendHint, Transform.Rotation));
        }
    }
}
