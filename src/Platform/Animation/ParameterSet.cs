using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>The values of a controller's parameters, by the set-up's order; bools and triggers hold 0 or 1.</summary>
internal sealed class ParameterSet
{
    private readonly AnimationSetup setup;
    private readonly float[] velocities;
    private HashSet<int>? warned;

    public ParameterSet(AnimationSetup setup)
    {
        this.setup = setup;
        Values = setup.Parameters.ConvertAll(p => p.DefaultValue).ToArray();
        velocities = new float[Values.Length];
    }

    public float[] Values { get; }

    public ParameterKind Kind(int index) => setup.Parameters[index].Kind;

    /// <summary>The index of a parameter id, or -1 when the set-up has none.</summary>
    public int IndexOf(int id) => setup.ParameterIndexById.TryGetValue(id, out var index) ? index : -1;

    /// <summary>Says once per id that the set-up has no such parameter.</summary>
    public void WarnMissing(int id, string? name, Log? log)
    {
        if (log is not null && (warned ??= []).Add(id))
        {
            log.Warning($"Animation set-up '{setup.Name}' has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
        }
    }

    public void Set(int index, float value)
    {
        Values[index] = setup.Parameters[index].Kind == ParameterKind.Float ? value : MathF.Round(value);
        velocities[index] = 0f;
    }

    /// <summary>Moves the value towards <paramref name="target"/> as a critically damped spring with time constant <paramref name="dampSeconds"/>.</summary>
    public void Damp(int index, float target, float dampSeconds, float deltaSeconds) =>
        Values[index] = GameMath.SmoothDamp(Values[index], target, ref velocities[index], dampSeconds, deltaSeconds);
}
