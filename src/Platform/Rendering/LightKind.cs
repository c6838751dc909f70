namespace Sectorfall.Platform.Rendering;

public enum LightKind
{
    /// <summary>A sun: parallel rays along the entity's forward.</summary>
    Directional,

    /// <summary>A lamp lighting all around its position, fading out at its range.</summary>
    Point,
}
