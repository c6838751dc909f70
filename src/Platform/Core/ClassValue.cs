namespace Sectorfall.Platform.Core;

/// <summary>
/// A class-wide value that the game reaches by a static name but that holds one value per World, so several
/// Worlds (a server and its clients in one test) never share it, and each new World starts from
/// <see cref="Initial"/>. Declare it as a static field and expose it through a static property.
/// </summary>
public sealed class ClassValue<T>
{
    public ClassValue(T initial)
    {
        Initial = initial;
        Id = ClassValueIds.Next();
    }

    public T Initial { get; }

    /// <summary>The value in the current World (<see cref="World.Current"/>).</summary>
    public T Value
    {
        get => World.Current.ClassValues.Slot(this);
        set => World.Current.ClassValues.Slot(this) = value;
    }

    internal int Id { get; }

    /// <summary>The value in a given World.</summary>
    public ref T In(World world) => ref world.ClassValues.Slot(this);
}
