namespace Sectorfall.Bench.Rendering;

/// <summary>What draws the benchmark scene.</summary>
internal enum BenchMode
{
    /// <summary>The floor: what our renderer saw, pre-merged into a few static meshes, raylib's default shader.</summary>
    MergedFloor,

    /// <summary>Our renderer without sun shadows.</summary>
    Lit,

    /// <summary>Our renderer with the sun's shadow map.</summary>
    LitWithShadows,
}
