namespace Sectorfall.Platform.Animation;

/// <summary>One layer of one controller as it plays: its weight, current and next state and cross-fade.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(AnimationLayerSetup setup)
    {
        Setup = setup;
        Weight = setup.DefaultWeight;
        Current = setup.DefaultStateIndex;
        FullPathIds = setup.States.ConvertAll(s => AnimationNames.Id($"{setup.Name}.{s.Name}")).ToArray();
        Callbacks = new List<IStateCallback>?[setup.States.Count];
    }

    public AnimationLayerSetup Setup { get; }

    public float Weight { get; set; }

    public int Current { get; set; }

    public float CurrentTime { get; set; }

    public float CurrentPreviousTime { get; set; }

    /// <summary>The state being faded in, or -1.</summary>
    public int Next { get; set; } = -1;

    public float NextTime { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeSeconds { get; set; }

    /// <summary>True when the fade starts from the frozen pose of an interrupted fade instead of the current state.</summary>
    public bool FromSnapshot { get; set; }

    public int[] FullPathIds { get; }

    /// <summary>Behaviours this controller attached per state (beside the set-up's own).</summary>
    public List<IStateCallback>?[] Callbacks { get; }

    public bool[] Mask { get; set; } = [];

    public Pose Output { get; set; } = null!;

    public Pose Scratch { get; set; } = null!;

    public Pose Snapshot { get; set; } = null!;

    public bool InTransition => Next >= 0;

    public float FadeWeight => FadeSeconds <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeSeconds, 0f, 1f);
}
