namespace Sectorfall.Platform.Core;

/// <summary>Hands out the slot number of every class-wide value, across all value types.</summary>
internal static class ClassValueIds
{
    private static int next = -1;

    public static int Next() => Interlocked.Increment(ref next);
}
