using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// A light on an entity. The first enabled directional light is the sun (shining along the entity's forward, with
/// real-time shadows when <see cref="Shadows"/> is on); point lamps light within <see cref="Range"/> metres.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies the colour; 1 is a plain daylight sun.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Point lamps only: the distance in metres at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Directional light only: cast real-time shadows from the shadow-casting renderers.</summary>
    public bool Shadows { get; set; }

    /// <summary>The direction the light travels (the entity's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled() => RenderWorld.Of(World).Remove(this);
}
