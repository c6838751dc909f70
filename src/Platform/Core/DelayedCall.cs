/*
 * Holds the state of one scheduled call; DelayedCallScheduler moves DueAt on for repeats and sets
 * IsCancelled both for cancelled calls and for single calls that have run.
 */
namespace Sectorfall.Platform.Core;

/// <summary>One pending call of a component's operation.</summary>
internal sealed class DelayedCall
{
    public DelayedCall(Component owner, Action operation, double dueAt, float repeatSeconds)
    {
        Owner = owner;
        Operation = operation;
        DueAt = dueAt;
        RepeatSeconds = repeatSeconds;
    }

    public Component Owner { get; }

    public Action Operation { get; }

    public double DueAt { get; set; }

    public float RepeatSeconds { get; }

    public bool IsCancelled { get; set; }

    /// <summary>
    /// Delegates are equal when target and method are, so a new delegate made from the same method
    /// still matches.
    /// </summary>
    public bool Matches(Component owner, Action operation) => !IsCancelled && Owner == owner && Operation.Equals(operation);
}
