using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>The lighting of one frame gathered from the scene: ambient, sun, the nearest lamps, fog.</summary>
internal sealed class RenderFrameLights
{
    private readonly Light?[] nearest = new Light?[LitShaderSource.MaxPointLights];
    private readonly float[] nearestDistance = new float[LitShaderSource.MaxPointLights];

    public Vector3 Ambient { get; private set; }

    /// <summary>The direction sunlight travels (unit), pointing down when there is no sun.</summary>
    public Vector3 SunDirection { get; private set; }

    public Vector3 SunColor { get; private set; }

    public Light? Sun { get; private set; }

    /// <summary>True when any point lamp is enabled.</summary>
    public bool HasLamps => nearest[0] is not null;

    /// <summary>Fog colour with alpha 1 when fog is on, 0 when off.</summary>
    public Vector4 Fog { get; private set; }

    /// <summary>Fog start and end distances.</summary>
    public Vector2 FogRange { get; private set; }

    /// <summary>
    /// Reads the frame's lighting. Only lamps whose reach touches <paramref name="view"/> are kept (nearest the
    /// camera first): the others light nothing on screen, and every lamp costs each pixel.
    /// </summary>
    public void Gather(RenderWorld render, Scene scene, Vector3 cameraPosition, Frustum view)
    {
        var lighting = SceneLighting.For(scene);
        Ambient = lighting.AmbientColor.Rgb;
        Fog = new Vector4(lighting.FogColor.Rgb, lighting.FogEnabled ? 1f : 0f);
        FogRange = new Vector2(lighting.FogStart, lighting.FogEnd);
        Sun = render.Sun;
        SunDirection = Sun is null ? -Vector3.UnitY : Vector3.Normalize(Sun.Direction);
        SunColor = Sun is null ? Vector3.Zero : Sun.Color.Rgb * Sun.Intensity;
        Array.Clear(nearest);
        var lights = render.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Kind == LightKind.Point && light.Intensity != 0f && view.Intersects(light.Transform.Position, MathF.Max(light.Range, 0.01f)))
            {
                Keep(light, Vector3.DistanceSquared(light.Transform.Position, cameraPosition));
            }
        }
    }

    /// <summary>Writes the kept lamps (position and range; colour times intensity) and returns how many.</summary>
    public int CopyPoints(Vector4[] positions, Vector3[] colors)
    {
        var count = 0;
        foreach (var light in nearest)
        {
            if (light is null)
            {
                break;
            }

            positions[count] = new Vector4(light.Transform.Position, MathF.Max(light.Range, 0.01f));
            colors[count] = light.Color.Rgb * light.Intensity;
            count++;
        }

        return count;
    }

    /// <summary>Keeps the lamps nearest the camera, sorted by distance.</summary>
    private void Keep(Light light, float distance)
    {
        for (var i = 0; i < nearest.Length; i++)
        {
            if (nearest[i] is null || distance < nearestDistance[i])
            {
                for (var j = nearest.Length - 1; j > i; j--)
                {
                    nearest[j] = nearest[j - 1];
                    nearestDistance[j] = nearestDistance[j - 1];
                }

                nearest[i] = light;
                nearestDistance[i] = distance;
                return;
            }
        }
    }
}
