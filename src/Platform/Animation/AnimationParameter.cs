/*
 * Describes a parameter by name, kind and starting value, keeping the value as one float whatever
 * the kind, so the factories convert ints and bools.
 */
namespace Sectorfall.Platform.Animation;

/// <summary>A named controller parameter and its starting value (bools and triggers: 0 or 1).</summary>
public sealed record AnimationParameter(string Name, ParameterKind Kind, float DefaultValue = 0f)
{
    /// <summary>
    /// Hashed once at construction; set-ups key their parameter table by it.
    /// </summary>
    public int Id { get; } = AnimationNames.Id(Name);

    public static AnimationParameter Float(string name, float value = 0f) => new(name, ParameterKind.Float, value);

    public static AnimationParameter Int(string name, int value = 0) => new(name, ParameterKind.Int, value);

    public static AnimationParameter Bool(string name, bool value = false) => new(name, ParameterKind.Bool, value ? 1f : 0f);

    public static AnimationParameter Trigger(string name) => new(name, ParameterKind.Trigger);
}
