namespace Sectorfall.Platform.Animation;

/// <summary>
/// One layer of one controller as it plays: its weight, its current and next state, the cross-fade between them,
/// the transitions it takes, the behaviours it calls and the pose it samples. A sample is decided in the step
/// (<see cref="DecideSample"/>: the states, times, fade and parameters it is made from) and made when
/// <see cref="Output"/> is read, so a pose nobody reads is never sampled and one read later is the same.
/// </summary>
internal sealed class LayerRuntime
{
    private const float EmptyStateSeconds = 1f;
    private readonly AnimationController owner;
    private readonly ParameterSet parameters;
    private readonly List<IStateCallback>?[] callbacks;
    private MotionContext? context;
    private MotionContext? sampling;
    private Pose output = null!;
    private SampleInputs due;
    private bool sampleDue;
    private float currentPreviousTime;
    private float fadeElapsed;
    private float fadeSeconds;
    private BoneSpan[][] stateSpans = [];
    private BoneSpan[] snapshotSpan = [];
    private BoneSpan[]? spannedFrom;
    private BoneSpan[]? spannedNext;

    public LayerRuntime(AnimationController owner, int index, AnimationLayerSetup setup, ParameterSet parameters)
    {
        this.owner = owner;
        this.parameters = parameters;
        Index = index;
        Setup = setup;
        Weight = setup.DefaultWeight;
        Current = setup.DefaultStateIndex;
        callbacks = new List<IStateCallback>?[setup.States.Count];
    }

    public int Index { get; }

    public AnimationLayerSetup Setup { get; }

    public float Weight { get; set; }

    public int Current { get; private set; }

    public float CurrentTime { get; private set; }

    /// <summary>The state being faded in, or -1.</summary>
    public int Next { get; private set; } = -1;

    public float NextTime { get; private set; }

    public bool InTransition => Next >= 0;

    public bool[] Mask { get; private set; } = [];

    /// <summary>
    /// Per posed bone, how far the output of the last sample decided can take it (see <see cref="BoneSpan"/>): the spans of
    /// the states it is made from, so a walking layer's is a walk's even if the layer can also crawl.
    /// </summary>
    public BoneSpan[] OutputSpan { get; private set; } = [];

    /// <summary>Counts the times <see cref="OutputSpan"/> may have changed.</summary>
    public int OutputSpanChanges { get; private set; }

    /// <summary>The layer's pose of the last sample decided; made now if it is not made yet.</summary>
    public Pose Output
    {
        get
        {
            if (sampleDue)
            {
                MakeDueSample();
            }

            return output;
        }
    }

    /// <summary>True when the fade starts from the frozen pose of an interrupted fade instead of the current state.</summary>
    private bool FromSnapshot { get; set; }

    private Pose Scratch { get; set; } = null!;

    private Pose Snapshot { get; set; } = null!;

    private float FadeWeight => fadeSeconds <= 0f ? 1f : Math.Clamp(fadeElapsed / fadeSeconds, 0f, 1f);

    /// <summary>Binds the layer to a skeleton; its output starts in the rest pose, whose span is <paramref name="restSpan"/>.</summary>
    public void Bind(MotionContext motions, Pose rest, BoneSpan[][] spans, BoneSpan[] restSpan)
    {
        stateSpans = spans;
        OutputSpan = [.. restSpan];
        snapshotSpan = [.. restSpan];
        spannedFrom = spannedNext = null;
        OutputSpanChanges++;
        context = motions;
        sampling = motions.Detached();
        sampleDue = false;
        Mask = motions.Posed.Mask(Setup.Mask);
        output = new Pose(rest.Count);
        output.CopyFrom(rest);
        Scratch = new Pose(rest.Count);
        Snapshot = new Pose(rest.Count);
    }

    public void AddCallback(int state, IStateCallback callback) => (callbacks[state] ??= []).Add(callback);

    public bool RemoveCallback(IStateCallback callback)
    {
        var removed = false;
        foreach (var list in callbacks)
        {
            removed |= list?.Remove(callback) ?? false;
        }

        return removed;
    }

    public AnimationStateInfo Info(int state, float time)
    {
        var data = Setup.States[state];
        var length = context is null ? 0f : data.Motion?.Length(context) ?? EmptyStateSeconds;
        return new AnimationStateInfo(data.Name, data.NameId, Setup.FullPathIds[state], time, length, data.Loop);
    }

    /// <summary>Seconds of one cycle of a state at the current parameters.</summary>
    public float StateLength(int state) =>
        context is null ? 1f : Setup.States[state].Motion?.Length(context) ?? EmptyStateSeconds;

    /// <summary>Advances the states by <paramref name="step"/> seconds, adds the root's movement when asked, takes a due transition.</summary>
    public void Step(float step, bool movesRoot, ref RootDelta root)
    {
        var current = Setup.States[Current];
        currentPreviousTime = CurrentTime;
        CurrentTime = Advanced(CurrentTime, step, StateLength(Current), Rate(current));
        var nextFrom = NextTime;
        if (InTransition)
        {
            NextTime = Advanced(NextTime, step, StateLength(Next), Rate(Setup.States[Next]));
            fadeElapsed += MathF.Abs(step);
        }

        if (movesRoot && context is not null)
        {
            var fade = InTransition ? FadeWeight : 0f;
            AddRootDelta(current, currentPreviousTime, CurrentTime, 1f - fade, ref root);
            if (InTransition)
            {
                AddRootDelta(Setup.States[Next], nextFrom, NextTime, fade, ref root);
            }
        }

        TakeTransition();
        if (InTransition && fadeElapsed >= fadeSeconds)
        {
            FinishFade();
        }

        RunCallbacks(Current, CurrentTime, CallbackMoment.Update);
        if (InTransition)
        {
            RunCallbacks(Next, NextTime, CallbackMoment.Update);
        }
    }

    /// <summary>
    /// Starts a fade to a state over <paramref name="seconds"/> (0: switch at once), the state starting at a
    /// normalised time. Interrupting a fade, or fading a state into itself, starts from the pose reached.
    /// </summary>
    public void BeginFade(int target, float seconds, float offset)
    {
        if (InTransition)
        {
            // Interrupted: the fade goes on from the pose it had reached, and its target counts as current.
            RunCallbacks(Current, CurrentTime, CallbackMoment.Exit);
            Current = Next;
            CurrentTime = currentPreviousTime = NextTime;
            Next = -1;
            FromSnapshot = true;
        }
        else
        {
            FromSnapshot = target == Current;
        }

        if (FromSnapshot && context is not null)
        {
            Snapshot.CopyFrom(Output);
            OutputSpan.CopyTo(snapshotSpan, 0);
            spannedFrom = null;
        }

        if (seconds <= 0f || context is null)
        {
            RunCallbacks(Current, CurrentTime, CallbackMoment.Exit);
            Current = target;
            CurrentTime = currentPreviousTime = offset;
            FromSnapshot = false;
            RunCallbacks(target, offset, CallbackMoment.Enter);
            return;
        }

        Next = target;
        NextTime = offset;
        fadeElapsed = 0f;
        fadeSeconds = seconds;
        RunCallbacks(target, offset, CallbackMoment.Enter);
    }

    public void EnterDefault() => RunCallbacks(Current, CurrentTime, CallbackMoment.Enter);

    /// <summary>How much of the layer plays: empty states count as nothing, so fading to one fades the layer out.</summary>
    public float Presence()
    {
        var current = FromSnapshot || Setup.States[Current].Motion is not null;
        if (!InTransition)
        {
            return current ? 1f : 0f;
        }

        var next = Setup.States[Next].Motion is not null;
        return (current, next) switch
        {
            (true, true) => 1f,
            (true, false) => 1f - FadeWeight,
            (false, true) => FadeWeight,
            _ => 0f,
        };
    }

    /// <summary>
    /// Decides the layer's sample as it stands now, to be made when <see cref="Output"/> is read. A sample that keeps
    /// part of the one before it (an empty state, no fade) makes that one first.
    /// </summary>
    public void DecideSample()
    {
        var inputs = new SampleInputs(Current, CurrentTime, InTransition ? Next : -1, NextTime, FadeWeight, FromSnapshot);
        if (sampleDue && !Replaces(inputs))
        {
            MakeDueSample();
        }

        due = inputs;
        sampling!.TakeParameters(context!);
        sampleDue = true;
        SpanOutput(inputs);
    }

    /// <summary>
    /// The span of a decided sample: the snapshot's or the current state's (a sample that keeps the output before it
    /// keeps its span), widened to the next state's during a fade.
    /// </summary>
    private void SpanOutput(in SampleInputs inputs)
    {
        var from = inputs.FromSnapshot ? snapshotSpan : Setup.States[inputs.Current].Motion is null ? OutputSpan : stateSpans[inputs.Current];
        var next = inputs.Next >= 0 && Setup.States[inputs.Next].Motion is not null ? stateSpans[inputs.Next] : null;
        if ((from == OutputSpan && next is null) || (from == spannedFrom && next == spannedNext))
        {
            // The same spans as the sample before (a snapshot taken since is a new one).
            return;
        }

        spannedFrom = from;
        spannedNext = next;
        for (var bone = 0; bone < OutputSpan.Length; bone++)
        {
            OutputSpan[bone] = next is null ? from[bone] : BoneSpan.Max(from[bone], next[bone]);
        }

        OutputSpanChanges++;
    }

    /// <summary>Whether a sample writes the whole output, leaving nothing of the one before.</summary>
    private bool Replaces(in SampleInputs inputs) =>
        inputs.FromSnapshot || Setup.States[inputs.Current].Motion is not null
        || (inputs.Next >= 0 && Setup.States[inputs.Next].Motion is not null);

    /// <summary>Samples the decided current state, and the next one by the fade, into the output.</summary>
    private void MakeDueSample()
    {
        sampleDue = false;
        var current = Setup.States[due.Current];
        var sampled = due.FromSnapshot || current.Motion is not null;
        if (due.FromSnapshot)
        {
            output.CopyFrom(Snapshot);
        }
        else if (current.Motion is not null)
        {
            output.Clear();
            current.Motion.Sample(sampling!, due.CurrentTime, current.Loop, output, 1f);
        }

        if (due.Next >= 0 && Setup.States[due.Next] is { Motion: { } nextMotion } next)
        {
            // Fading from an empty state: the next state alone, the layer's presence does the fade.
            var target = sampled ? Scratch : output;
            target.Clear();
            nextMotion.Sample(sampling!, due.NextTime, next.Loop, target, 1f);
            if (sampled)
            {
                output.BlendTowards(Scratch, due.FadeWeight, null);
            }
        }
    }

    private static float Advanced(float time, float step, float length, float rate) => time + (step * rate / MathF.Max(length, 1e-4f));

    private float Rate(AnimationState state) =>
        state.SpeedParameterIndex < 0 ? state.Speed : state.Speed * parameters.Values[state.SpeedParameterIndex];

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

    private void TakeTransition()
    {
        foreach (var transition in Setup.AnyStateTransitions)
        {
            var restarts = transition.ToIndex == (InTransition ? Next : Current);
            if ((!restarts || transition.CanTransitionToSelf) && Ready(transition))
            {
                Fire(transition);
                return;
            }
        }

        if (InTransition)
        {
            return;
        }

        foreach (var transition in Setup.TransitionsByState[Current])
        {
            if (Ready(transition))
            {
                Fire(transition);
                return;
            }
        }
    }

    private bool Ready(AnimationTransition transition)
    {
        if (transition.ExitTime is { } exit && !PassedExitTime(exit))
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
    private bool PassedExitTime(float exit)
    {
        if (!Setup.States[Current].Loop || exit >= 1f)
        {
            return CurrentTime >= exit;
        }

        return MathF.Floor(CurrentTime - exit) > MathF.Floor(currentPreviousTime - exit);
    }

    private void Fire(AnimationTransition transition)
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

        var seconds = transition.FixedDuration ? transition.Duration : transition.Duration * StateLength(Current);
        BeginFade(transition.ToIndex, seconds, transition.Offset);
    }

    private void FinishFade()
    {
        var leaving = Current;
        var leftAt = CurrentTime;
        Current = Next;
        CurrentTime = currentPreviousTime = NextTime;
        Next = -1;
        FromSnapshot = false;
        RunCallbacks(leaving, leftAt, CallbackMoment.Exit);
    }

    private void RunCallbacks(int state, float time, CallbackMoment moment)
    {
        var shared = Setup.States[state].Callbacks;
        var own = callbacks[state];
        if (shared.Count == 0 && (own is null || own.Count == 0))
        {
            return;
        }

        var info = Info(state, time);
        for (var i = 0; i < shared.Count; i++)
        {
            Call(shared[i], info, moment);
        }

        for (var i = 0; own is not null && i < own.Count; i++)
        {
            Call(own[i], info, moment);
        }
    }

    private void Call(IStateCallback callback, AnimationStateInfo info, CallbackMoment moment)
    {
        switch (moment)
        {
            case CallbackMoment.Enter:
                callback.OnStateEnter(owner, info, Index);
                break;
            case CallbackMoment.Update:
                callback.OnStateUpdate(owner, info, Index);
                break;
            default:
                callback.OnStateExit(owner, info, Index);
                break;
        }
    }

    /// <summary>What a decided sample is made from: the states, their normalised times, the fade's weight.</summary>
    private readonly record struct SampleInputs(int Current, float CurrentTime, int Next, float NextTime, float FadeWeight, bool FromSnapshot);
}
