namespace Sectorfall.Platform.Rendering;

/// <summary>
/// How a surface looks under the lit shader: a base colour (multiplied with the texture when there is one) and an
/// emission colour added after lighting. One material may be shared by many renderers; copy it to change one alone.
/// </summary>
public sealed class Material
{
    public Material(Color color)
    {
        Color = color;
    }

    /// <summary>A copy that starts with the other's values and then changes on its own.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        Color = other.Color;
        EmissionColor = other.EmissionColor;
        Texture = other.Texture;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Base colour; alpha is ignored by the opaque pass.</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off regardless of the lights; black for none, channels may exceed 1.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Optional image sampled with the mesh's texture coordinates; null draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    public override string ToString() => Name;
}
