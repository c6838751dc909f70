namespace Sectorfall.Platform.Core;

/// <summary>Makes a World current until disposed, then restores the one before.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? previous;

    internal WorldScope(World? previous)
    {
        this.previous = previous;
    }

    public void Dispose() => World.SetCurrent(previous);
}
