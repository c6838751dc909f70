namespace Sectorfall.Game.Tests.Support;

/// <summary>Whether something let go of is really gone: a full collection, its finalizers, and a second collection.</summary>
public static class Collected
{
    public static bool IsGone<T>(WeakReference<T> reference)
        where T : class
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return !reference.TryGetTarget(out _);
    }
}
