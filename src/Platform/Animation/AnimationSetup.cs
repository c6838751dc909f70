/*
 * Holds the parameters, layers and hand chains of a set-up and resolves the names that link them
 * into list indices. The public lists are filled first; assigning the set-up to a controller then
 * calls Prepare, which registers parameters, then takes each layer's states and finally its
 * transitions, since each stage looks up what earlier ones registered. The results are stored in
 * the layer, state, transition and condition objects themselves, so controllers sharing the set-up
 * share them too.
 */
namespace Sectorfall.Platform.Animation;

/// <summary>
/// What a controller runs: parameters, layers with their states and transitions, and the arm chains for hand
/// goals. Built in code once per character kind and shared by every controller of that kind; do not change it
/// after the first controller uses it.
/// </summary>
public sealed class AnimationSetup
{
    private bool prepared;

    public AnimationSetup(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<AnimationParameter> Parameters { get; init; } = [];

    public List<AnimationLayerSetup> Layers { get; init; } = [];

    public HandChain? LeftHand { get; init; }

    public HandChain? RightHand { get; init; }

    /// <summary>
    /// Maps a name's hash to its position in Parameters, so reordering that list after Prepare
    /// would make the stored indices point at the wrong entries.
    /// </summary>
    internal Dictionary<int, int> ParameterIndexById { get; } = [];

    internal Dictionary<int, int> LayerIndexById { get; } = [];

    /// <summary>Every clip the set-up plays, each once; its position is the clip's index for binding.</summary>
    internal List<AnimationClip> Clips { get; } = [];

    public AnimationLayerSetup AddLayer(AnimationLayerSetup layer)
    {
        Layers.Add(layer);
        return layer;
    }

    public AnimationSetup Add(params AnimationParameter[] parameters)
    {
        Parameters.AddRange(parameters);
        return this;
    }

    /// <summary>Resolves names to indices; throws on an unknown or repeated name. Runs once.</summary>
    internal void Prepare()
    {
        // Each controller given this set-up calls in here; a second pass would find its own
        // entries in the tables and throw them out as repeats.
        if (prepared)
        {
            return;
        }

        if (Layers.Count == 0)
        {
            throw new InvalidOperationException($"Animation set-up '{Name}' has no layers.");
        }

        for (var i = 0; i < Parameters.Count; i++)
        {
            // The key is the hash, so two different names that hash alike are refused as well.
            if (!ParameterIndexById.TryAdd(Parameters[i].Id, i))
            {
                throw new InvalidOperationException($"Animation set-up '{Name}' repeats the parameter '{Parameters[i].Name}'.");
            }
        }

        for (var i = 0; i < Layers.Count; i++)
        {
            if (!LayerIndexById.TryAdd(AnimationNames.Id(Layers[i].Name), i))
            {
                throw new InvalidOperationException($"Animation set-up '{Name}' repeats the layer '{Layers[i].Name}'.");
            }

            PrepareLayer(Layers[i]);
        }

        prepared = true;
    }

    private void PrepareLayer(AnimationLayerSetup layer)
    {
        if (layer.States.Count == 0)
        {
            throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no states.");
        }

        for (var i = 0; i < layer.States.Count; i++)
        {
            var state = layer.States[i];
            if (!layer.StateIndexById.TryAdd(state.NameId, i))
            {
                throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' repeats the state '{state.Name}'.");
            }

            // -1 marks a state without a speed parameter.
            state.SpeedParameterIndex = state.SpeedParameter is null ? -1 : ParameterIndex(state.SpeedParameter);
            state.Motion?.Prepare(this);
        }

        // Looked up after the loop, when all states of the layer are registered, so a default or a
        // transition may name a state at any position.
        layer.DefaultStateIndex = layer.DefaultState is null ? 0 : StateIndex(layer, layer.DefaultState);
        layer.FullPathIds = layer.States.ConvertAll(s => AnimationNames.Id($"{layer.Name}.{s.Name}")).ToArray();
        var byState = new List<AnimationTransition>[layer.States.Count];
        var anyState = new List<AnimationTransition>();
        foreach (var transition in layer.Transitions)
        {
            transition.ToIndex = StateIndex(layer, transition.To);
            // -1 stands for a transition without a source state, which goes to the any-state list
            // below.
            transition.FromIndex = transition.From is null ? -1 : StateIndex(layer, transition.From);
            if (transition.ExitTime is null && transition.Conditions.Count == 0)
            {
                throw new InvalidOperationException($"Transition to '{transition.To}' on '{layer.Name}' has neither conditions nor an exit time.");
            }

            foreach (var condition in transition.Conditions)
            {
                condition.ParameterIndex = ParameterIndex(condition.Parameter);
                // One trigger among the conditions is enough to set the flag.
                transition.UsesTrigger |= Parameters[condition.ParameterIndex].Kind == ParameterKind.Trigger;
            }

            // Both kinds of list keep the order in which the transitions were added; a state's
            // list is made at its first transition.
            var list = transition.FromIndex < 0 ? anyState : byState[transition.FromIndex] ??= [];
            list.Add(transition);
        }

        layer.AnyStateTransitions = [.. anyState];
        // States without outgoing transitions get an empty array, so readers need no null check.
        layer.TransitionsByState = Array.ConvertAll(byState, list => list?.ToArray() ?? []);
    }

    internal int ClipIndex(AnimationClip clip)
    {
        // Clips compare by reference, so two clips with equal names get separate indices. Asking
        // for clips A, B, A gives 0, 1, 0.
        var index = Clips.IndexOf(clip);
        if (index < 0)
        {
            Clips.Add(clip);
            index = Clips.Count - 1;
        }

        return index;
    }

    internal int ParameterIndex(string name) =>
        ParameterIndexById.TryGetValue(AnimationNames.Id(name), out var index)
            ? index
            : throw new InvalidOperationException($"Animation set-up '{Name}' has no parameter '{name}'.");

    private int StateIndex(AnimationLayerSetup layer, string state) =>
        layer.StateIndexById.TryGetValue(AnimationNames.Id(state), out var index)
            ? index
            : throw new InvalidOperationException($"Layer '{layer.Name}' of '{Name}' has no state '{state}'.");
}
