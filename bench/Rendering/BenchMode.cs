namespace Sectorfall.Bench.Rendering;

/// <summary>What draws the benchmark scene.</summary>
internal enum BenchMode
{
    /// <summary>Raylib's default shader, every mesh, no culling or lights.</summary>
    RaylibDefault,

    /// <summary>Our renderer without sun shadows.</summary>
    Lit,

    /// <summary>Our renderer with the sun's shadow map.</summary>
    LitWithShadows,
}
