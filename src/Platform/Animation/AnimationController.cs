using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationSetup"/> on the bones under its entity. Advanced by the <see cref="AnimationSystem"/>
/// in the animation step of every frame: layers step their state machines, their poses go onto the bones, root
/// motion moves the entity (or goes to an <see cref="IRootMotionReceiver"/> beside it), then hand goals are solved.
/// Parameter, state and layer names may be given as ids from <see cref="AnimationNames.Id"/>; no call allocates in
/// steady state. Main thread only.
/// </summary>
public sealed class AnimationController : Component
{
    private const float EmptyStateSeconds = 1f;
    private static readonly HandGoal NoGoal = new(Vector3.Zero, Quaternion.Identity, 0f, 0f);

    private readonly HandGoal[] goals = [NoGoal, NoGoal];
    private AnimationSetup? setup;
    private ParameterSet parameters = null!;
    private LayerRuntime[] layers = [];
    private SkeletonBinding? skeleton;
    private MotionContext? context;
    private Pose? final;
    private IHandGoalSource[] handGoalSources = [];
    private IRootMotionReceiver? rootMotionReceiver;
    private Transform?[] leftChain = [];
    private Transform?[] rightChain = [];
    private AnimationSystem? system;

    /// <summary>The set-up played. Setting it (a variant, say) restarts every layer in its default state with default parameter values.</summary>
    public AnimationSetup? Setup
    {
        get => setup;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Prepare();
            setup = value;
            parameters = new ParameterSet(value);
            layers = value.Layers.ConvertAll(layer => new LayerRuntime(layer)).ToArray();
            context = null;
            if (skeleton is not null)
            {
                BindSetup();
            }

            foreach (var layer in layers)
            {
                EnterCallbacks(layer, layer.Current);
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
        return Info(runtime, runtime.Current, runtime.CurrentTime);
    }

    /// <summary>The state being faded to; default (no name) when the layer is not in a transition.</summary>
    public AnimationStateInfo GetNextStateInfo(int layer)
    {
        var runtime = layers[layer];
        return runtime.InTransition ? Info(runtime, runtime.Next, runtime.NextTime) : default;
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
                (layers[i].Callbacks[index] ??= []).Add(callback);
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
            foreach (var list in layer.Callbacks)
            {
                removed |= list?.Remove(callback) ?? false;
            }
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
            StepLayer(i, step, ref root, i == 0);
        }

        if (!IsActiveAndEnabled)
        {
            // A state behaviour switched the controller off: it keeps the pose it had.
            return;
        }

        ComposePose();
        WritePose();
        MoveRoot(root);
        ReachHands();
    }

    protected internal override void OnEnabled()
    {
        system = World.TryGet<AnimationSystem>(out var provided) ? provided : World.Provide(new AnimationSystem());
        system.Add(this);
    }

    protected internal override void OnDisabled() => system?.Remove(this);

    private static float Advanced(float time, float step, float length, float rate) => time + (step * rate / MathF.Max(length, 1e-4f));

    private SkeletonBinding BindSkeleton()
    {
        if (skeleton is null)
        {
            skeleton = new SkeletonBinding(Entity);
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
        var clipCurves = setup!.Clips.ConvertAll(bones.Bind).ToArray();
        context = new MotionContext(bones, parameters.Values, clipCurves, setup);
        final = RestPose(bones);
        foreach (var layer in layers)
        {
            layer.Mask = bones.Resolve(layer.Setup.Mask);
            layer.Output = RestPose(bones);
            layer.Scratch = new Pose(bones.Count);
            layer.Snapshot = new Pose(bones.Count);
        }

        leftChain = Chain(bones, setup.LeftHand);
        rightChain = Chain(bones, setup.RightHand);
    }

    private static Pose RestPose(SkeletonBinding bones)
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

    private int Find(int id, string? name) =>
        setup is null ? -1 : parameters.IndexOf(id, name, Entity?.Scene?.World.Log);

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

    private AnimationStateInfo Info(LayerRuntime layer, int state, float time)
    {
        var data = layer.Setup.States[state];
        var length = context is null ? 0f : data.Motion?.Length(context) ?? EmptyStateSeconds;
        return new AnimationStateInfo(data.Name, data.NameId, layer.FullPathIds[state], time, length, data.Loop);
    }

    private float Rate(AnimationState state) =>
        state.SpeedParameterIndex < 0 ? state.Speed : state.Speed * parameters.Values[state.SpeedParameterIndex];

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
                var runtime = layers[i];
                var seconds = fixedDuration ? duration : duration * StateLength(runtime, runtime.Current);
                BeginFade(runtime, state, seconds, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
                return;
            }
        }

        Entity?.Scene?.World.Log.Warning($"{Entity?.Path}: no state '{name}' on layer {layer} to fade to.");
    }

    private float StateLength(LayerRuntime layer, int state) =>
        context is null ? 1f : layer.Setup.States[state].Motion?.Length(context) ?? EmptyStateSeconds;

    private void StepLayer(int index, float step, ref RootDelta root, bool movesRoot)
    {
        var layer = layers[index];
        var current = layer.Setup.States[layer.Current];
        var length = StateLength(layer, layer.Current);
        layer.CurrentPreviousTime = layer.CurrentTime;
        layer.CurrentTime = Advanced(layer.CurrentTime, step, length, Rate(current));
        float nextFrom = 0f;
        if (layer.InTransition)
        {
            nextFrom = layer.NextTime;
            layer.NextTime = Advanced(layer.NextTime, step, StateLength(layer, layer.Next), Rate(layer.Setup.States[layer.Next]));
            layer.FadeElapsed += MathF.Abs(step);
        }

        if (movesRoot && context is not null)
        {
            var fade = layer.InTransition ? layer.FadeWeight : 0f;
            AddRootDelta(current, layer.CurrentPreviousTime, layer.CurrentTime, 1f - fade, ref root);
            if (layer.InTransition)
            {
                var next = layer.Setup.States[layer.Next];
                AddRootDelta(next, nextFrom, layer.NextTime, fade, ref root);
            }
        }

        TakeTransition(layer);
        if (layer.InTransition && layer.FadeElapsed >= layer.FadeSeconds)
        {
            FinishFade(layer);
        }

        UpdateCallbacks(layer, layer.Current, layer.CurrentTime);
        if (layer.InTransition)
        {
            UpdateCallbacks(layer, layer.Next, layer.NextTime);
        }
    }

    private void AddRootDelta(AnimationState state, float from, float to, float weight, ref RootDelta root)
    {
        if (state.Motion is null)
        {
            root.Add(RootDelta.None, weight);
        }
        else
        {
            state.Motion.AddRootDelta(context!, from, to, state.Loop, weight, ref root);
        }
    }

    private void TakeTransition(LayerRuntime layer)
    {
        foreach (var transition in layer.Setup.AnyStateTransitions)
        {
            var restarts = transition.ToIndex == (layer.InTransition ? layer.Next : layer.Current);
            if ((!restarts || transition.CanTransitionToSelf) && Ready(layer, transition))
            {
                Fire(layer, transition);
                return;
            }
        }

        if (layer.InTransition)
        {
            return;
        }

        foreach (var transition in layer.Setup.TransitionsByState[layer.Current])
        {
            if (Ready(layer, transition))
            {
                Fire(layer, transition);
                return;
            }
        }
    }

    private bool Ready(LayerRuntime layer, AnimationTransition transition)
    {
        if (transition.ExitTime is { } exit && !PassedExitTime(layer, exit))
        {
            return false;
        }

        var values = parameters.Values;
        foreach (var condition in transition.Conditions)
        {
            if (!condition.Holds(values[condition.ParameterIndex]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>For a looping state an exit time below 1 is passed once per cycle; otherwise from then on.</summary>
    private bool PassedExitTime(LayerRuntime layer, float exit)
    {
        var now = layer.CurrentTime;
        if (!layer.Setup.States[layer.Current].Loop || exit >= 1f)
        {
            return now >= exit;
        }

        return MathF.Floor(now - exit) > MathF.Floor(layer.CurrentPreviousTime - exit);
    }

    private void Fire(LayerRuntime layer, AnimationTransition transition)
    {
        if (transition.UsesTrigger)
        {
            foreach (var condition in transition.Conditions)
            {
                if (parameters.Kind(condition.ParameterIndex) == ParameterKind.Trigger)
                {
                    parameters.Values[condition.ParameterIndex] = 0f;
                }
            }
        }

        var seconds = transition.FixedDuration ? transition.Duration : transition.Duration * StateLength(layer, layer.Current);
        BeginFade(layer, transition.ToIndex, seconds, transition.Offset);
    }

    private void BeginFade(LayerRuntime layer, int target, float seconds, float offset)
    {
        if (layer.InTransition)
        {
            // Interrupted: the fade goes on from the pose it had reached, and its target counts as current.
            ExitCallbacks(layer, layer.Current);
            layer.Current = layer.Next;
            layer.CurrentTime = layer.CurrentPreviousTime = layer.NextTime;
            layer.Next = -1;
            layer.FromSnapshot = true;
        }
        else
        {
            layer.FromSnapshot = target == layer.Current;
        }

        if (layer.FromSnapshot && context is not null)
        {
            layer.Snapshot.CopyFrom(layer.Output);
        }

        if (seconds <= 0f || context is null)
        {
            ExitCallbacks(layer, layer.Current);
            layer.Current = target;
            layer.CurrentTime = layer.CurrentPreviousTime = offset;
            layer.FromSnapshot = false;
            EnterCallbacks(layer, target);
            return;
        }

        layer.Next = target;
        layer.NextTime = offset;
        layer.FadeElapsed = 0f;
        layer.FadeSeconds = seconds;
        EnterCallbacks(layer, target);
    }

    private void FinishFade(LayerRuntime layer)
    {
        var leaving = layer.Current;
        layer.Current = layer.Next;
        layer.CurrentTime = layer.CurrentPreviousTime = layer.NextTime;
        layer.Next = -1;
        layer.FromSnapshot = false;
        ExitCallbacks(layer, leaving);
    }

    private void EnterCallbacks(LayerRuntime layer, int state) => RunCallbacks(layer, state, 0f, CallbackMoment.Enter);

    private void UpdateCallbacks(LayerRuntime layer, int state, float time) => RunCallbacks(layer, state, time, CallbackMoment.Update);

    private void ExitCallbacks(LayerRuntime layer, int state) =>
        RunCallbacks(layer, state, state == layer.Current ? layer.CurrentTime : layer.NextTime, CallbackMoment.Exit);

    private void RunCallbacks(LayerRuntime layer, int state, float time, CallbackMoment moment)
    {
        var shared = layer.Setup.States[state].Callbacks;
        var own = layer.Callbacks[state];
        if (shared.Count == 0 && (own is null || own.Count == 0))
        {
            return;
        }

        var info = Info(layer, state, time);
        var layerIndex = Array.IndexOf(layers, layer);
        for (var i = 0; i < shared.Count; i++)
        {
            Call(shared[i], info, layerIndex, moment);
        }

        for (var i = 0; own is not null && i < own.Count; i++)
        {
            Call(own[i], info, layerIndex, moment);
        }
    }

    private void Call(IStateCallback callback, AnimationStateInfo info, int layer, CallbackMoment moment)
    {
        switch (moment)
        {
            case CallbackMoment.Enter:
                callback.OnStateEnter(this, info, layer);
                break;
            case CallbackMoment.Update:
                callback.OnStateUpdate(this, info, layer);
                break;
            default:
                callback.OnStateExit(this, info, layer);
                break;
        }
    }

    private void ComposePose()
    {
        var pose = final!;
        SampleLayer(layers[0]);
        pose.CopyFrom(layers[0].Output);
        for (var i = 1; i < layers.Length; i++)
        {
            var layer = layers[i];
            var weight = layer.Weight * Presence(layer);
            if (weight <= 0f)
            {
                continue;
            }

            SampleLayer(layer);
            if (layer.Setup.Additive)
            {
                pose.AddDifference(layer.Output, skeleton!.RestRotations, skeleton.RestPositions, weight, layer.Mask);
            }
            else
            {
                pose.BlendTowards(layer.Output, weight, layer.Mask);
            }
        }
    }

    /// <summary>How much of the layer plays: empty states count as nothing, so fading to one fades the layer out.</summary>
    private static float Presence(LayerRuntime layer)
    {
        var current = layer.FromSnapshot || layer.Setup.States[layer.Current].Motion is not null;
        if (!layer.InTransition)
        {
            return current ? 1f : 0f;
        }

        var next = layer.Setup.States[layer.Next].Motion is not null;
        return (current, next) switch
        {
            (true, true) => 1f,
            (true, false) => 1f - layer.FadeWeight,
            (false, true) => layer.FadeWeight,
            _ => 0f,
        };
    }

    private void SampleLayer(LayerRuntime layer)
    {
        var output = layer.Output;
        var current = layer.Setup.States[layer.Current];
        var sampled = layer.FromSnapshot || current.Motion is not null;
        if (layer.FromSnapshot)
        {
            output.CopyFrom(layer.Snapshot);
        }
        else if (current.Motion is not null)
        {
            output.Clear();
            current.Motion.Sample(context!, layer.CurrentTime, current.Loop, output, 1f);
        }

        if (layer.InTransition && layer.Setup.States[layer.Next] is { Motion: { } nextMotion } next)
        {
            // Fading from an empty state: the next state alone, the layer's presence does the fade.
            var target = sampled ? layer.Scratch : output;
            target.Clear();
            nextMotion.Sample(context!, layer.NextTime, next.Loop, target, 1f);
            if (sampled)
            {
                output.BlendTowards(layer.Scratch, layer.FadeWeight, null);
            }
        }
    }

    private void WritePose()
    {
        var bones = skeleton!.Bones;
        var pose = final!;
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i].LocalRotation = pose.Rotations[i];
            bones[i].LocalPosition = pose.Positions[i];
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
