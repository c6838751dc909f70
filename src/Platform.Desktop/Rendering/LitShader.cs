/*
 * Wraps one compiled variant of the lit shader and feeds it its uniforms. Load builds the sources
 * for a variant, compiles them and looks up the uniform locations once. SetFrame then sends what
 * holds for a whole frame, while SetPieces and SetEmission send what changes between draws.
 * Uniform values belong to the GL program, so each loaded variant needs its own SetFrame before it
 * draws, and values stay until they are set again.
 */
using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Rendering;
using Color = Sectorfall.Platform.Rendering.Color;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>The compiled lit shader and its uniform locations. Needs an open window (a GL context).</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Scratch arrays refilled by each SetFrame, which saves allocating per frame. Their length has
    /// to match the array size of 4 written out in the fragment source.
    /// </summary>
    private readonly Vector4[] pointPositions = new Vector4[LitShaderSource.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[LitShaderSource.MaxPointLights];
    private readonly int emission, ambient, sunDirection, sunColor, pointPositionsLoc, pointColorsLoc, pointCount;
    private readonly int viewPosition, viewForward, fogColor, fogRange, shadowTexel, lightViewProjection, pieces;

    /// <summary>
    /// The names must match the uniforms in LitShaderSource. A uniform that a variant does not use
    /// gets location -1, and GL ignores values sent there, so the setters need no check per
    /// variant.
    /// </summary>
    private LitShader(Shader shader)
    {
        Shader = shader;
        emission = Raylib.GetShaderLocation(shader, "emission");
        ambient = Raylib.GetShaderLocation(shader, "ambient");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        pointPositionsLoc = Raylib.GetShaderLocation(shader, "pointPositions");
        pointColorsLoc = Raylib.GetShaderLocation(shader, "pointColors");
        pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        viewForward = Raylib.GetShaderLocation(shader, "viewForward");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        lightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
        pieces = Raylib.GetShaderLocation(shader, "pieces");
    }

    public Shader Shader { get; }

    /// <summary>Compiles a shader; throws with the reason when the GL driver rejected it (raylib only logs a warning).</summary>
    public static Shader Compile(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"The {what} shader did not compile or link; see raylib's warnings.");
        }

        return shader;
    }

    /// <summary>One variant: with or without per-pixel lamps, sun shadows and a texture.</summary>
    public static LitShader Load(LitVariant variant) =>
        new(Compile(LitShaderSource.Vertex(variant), LitShaderSource.Fragment(variant), $"lit ({variant})"));

    /// <summary>Per-frame values: lights, fog, the camera and the sun's shadow matrix (null without shadows).</summary>
    public void SetFrame(RenderFrameLights lights, Vector3 cameraPosition, Vector3 cameraForward, Matrix4x4? shadowViewProjection, float texel)
    {
        SetVector(ambient, lights.Ambient);
        SetVector(sunDirection, lights.SunDirection);
        SetVector(sunColor, lights.SunColor);
        SetVector(viewPosition, cameraPosition);
        SetVector(viewForward, cameraForward);
        Raylib.SetShaderValue(Shader, fogColor, lights.Fog, ShaderUniformDataType.Vec4);
        // X is the view depth where fog starts and Y where it is full: with (20, 60), a point at
        // depth 40 gets (40 - 20) / 40 = 0.5, which the shader multiplies by the fog colour's
        // alpha.
        Raylib.SetShaderValue(Shader, fogRange, lights.FogRange, ShaderUniformDataType.Vec2);
        // The arrays go out whole below, but the shader's loop stops at this count, so entries
        // left from an earlier frame are not read.
        var count = lights.CopyPoints(pointPositions, pointColors);
        Raylib.SetShaderValue(Shader, pointCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, pointPositionsLoc, pointPositions.AsSpan(), ShaderUniformDataType.Vec4, LitShaderSource.MaxPointLights);
        Raylib.SetShaderValueV(Shader, pointColorsLoc, pointColors.AsSpan(), ShaderUniformDataType.Vec3, LitShaderSource.MaxPointLights);
        // Read where the shader filters the shadow map itself: its four samples lie half this
        // distance to each side of the point.
        Raylib.SetShaderValue(Shader, shadowTexel, texel, ShaderUniformDataType.Float);
        // The identity is a filler for frames without shadows; variants without SHADOWS do not
        // read this matrix.
        Raylib.SetShaderValueMatrix(Shader, lightViewProjection, RaylibMatrix.From(shadowViewProjection ?? Matrix4x4.Identity));
    }

    /// <summary>The piece variant's slots: the first <paramref name="count"/> vectors (see <see cref="MovingPieces"/>).</summary>
    public void SetPieces(Vector4[] slots, int count) =>
        Raylib.SetShaderValueV(Shader, pieces, slots.AsSpan(0, count), ShaderUniformDataType.Vec4, count);

    /// <summary>
    /// Added after lighting and before fog, so black adds nothing. It stays in force for later
    /// draws until set again.
    /// </summary>
    public void SetEmission(Color color) => SetVector(emission, color.Rgb);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
