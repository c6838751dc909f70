namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>What a compiled variant of the lit shader does per pixel beyond ambient, sunlight and fog.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,

    /// <summary>Up to four point lamps.</summary>
    Lamps = 1,

    /// <summary>The sun's shadow map.</summary>
    Shadows = 2,

    /// <summary>A texture under the colour.</summary>
    Textured = 4,

    /// <summary>Untextured pieces placed by the matrices of their slots (see <see cref="PieceSet"/>), not by the model matrix.</summary>
    Pieces = 8,

    All = Lamps | Shadows | Textured | Pieces,
}
