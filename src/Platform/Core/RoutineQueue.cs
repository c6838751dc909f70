namespace Sectorfall.Platform.Core;

/// <summary>
/// Routines waiting for one kind of moment. Those that wait again while the queue is drained land in the other
/// buffer, so a routine is resumed at most once per drain and the steady state allocates nothing.
/// </summary>
internal sealed class RoutineQueue
{
    private List<RoutineHandle> incoming = [];
    private List<RoutineHandle> draining = [];

    public int Count => incoming.Count;

    public void Add(RoutineHandle routine) => incoming.Add(routine);

    /// <summary>Hands over everything queued so far; the caller walks it and then calls <see cref="EndDrain"/>.</summary>
    public List<RoutineHandle> BeginDrain()
    {
        (incoming, draining) = (draining, incoming);
        return draining;
    }

    public void EndDrain() => draining.Clear();
}
