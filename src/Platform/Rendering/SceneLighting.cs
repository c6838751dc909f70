using System.Runtime.CompilerServices;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>A scene's ambient light and distance fog; each scene has its own, made with default values on first use.</summary>
public sealed class SceneLighting
{
    private static readonly ConditionalWeakTable<Scene, SceneLighting> ByScene = [];

    /// <summary>Light reaching surfaces from everywhere, added to what the lights give.</summary>
    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.38f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.55f, 0.6f, 0.65f);

    /// <summary>Depth in front of the camera in metres where the fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Depth in front of the camera in metres where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 120f;

    public static SceneLighting For(Scene scene) => ByScene.GetValue(scene, static _ => new SceneLighting());
}
