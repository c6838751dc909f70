using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// A perspective view from the entity along its forward. Screen points are pixels from the top-left corner, y down;
/// the third component of a screen point is the distance in front of the camera in metres. Matrices are
/// System.Numerics (row vectors); the clip space is OpenGL's (depth −1 to 1), fed the game's left-handed view
/// space directly so that +X stays on the right of the picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the main camera when several are enabled.</summary>
    public const string MainTag = "MainCamera";

    public const int LayerCount = 32;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Per-layer distance in metres beyond which renderers of that layer are not drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[LayerCount];

    /// <summary>Fills the picture before anything is drawn (and shows where nothing is).</summary>
    public Color BackgroundColor { get; set; } = new(0.47f, 0.62f, 0.78f);

    /// <summary>The screen effects drawn over this camera's picture.</summary>
    public ScreenEffectProfile Profile { get; set; } = new();

    /// <summary>The main camera of the World being stepped (or made last), or null.</summary>
    public static Camera? Main => World.CurrentOrNull is { } world ? RenderWorld.Of(world).MainCamera : null;

    /// <summary>The World's current screen size in pixels.</summary>
    public Vector2 ScreenSize => RenderWorld.Of(World).ScreenSize;

    /// <summary>World to view space: +X right, +Y up, +Z forward of the camera; scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>The distance at which renderers on <paramref name="layer"/> stop being drawn.</summary>
    public float CullDistance(int layer)
    {
        var distance = (uint)layer < (uint)LayerCullDistances.Length ? LayerCullDistances[layer] : 0f;
        return distance > 0f ? MathF.Min(distance, FarClipPlane) : FarClipPlane;
    }

    /// <summary>View space to clip space for a picture of the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to clip space for a picture of <paramref name="screenSize"/> pixels.</summary>
    public Matrix4x4 ViewProjection(Vector2 screenSize) => ViewMatrix * ProjectionMatrix(Aspect(screenSize));

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, ScreenSize);

    /// <summary>Pixel position (x, y) and distance in front (z); points behind the camera get a negative z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewProjection(screenSize));
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(
            (clip.X / w + 1f) * 0.5f * screenSize.X,
            (1f - (clip.Y / w)) * 0.5f * screenSize.Y,
            clip.W);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, ScreenSize);

    /// <summary>The ray from the near plane through a pixel, in world space with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * GameMath.Deg2Rad);
        var x = ((2f * screenPoint.X / screenSize.X) - 1f) * tanHalf * Aspect(screenSize);
        var y = (1f - (2f * screenPoint.Y / screenSize.Y)) * tanHalf;
        var local = new Vector3(x, y, 1f);
        var rotation = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(local * NearClipPlane, rotation), Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>
    /// The clip matrix for a left-handed view space looking along +Z: x and y as a usual perspective, depth mapped to
    /// −1 at the near plane and 1 at the far one, w = distance in front.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * GameMath.Deg2Rad);
        var depth = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, 1f,
            0f, 0f, -2f * far * near / depth, 0f);
    }

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled() => RenderWorld.Of(World).Remove(this);

    private static float Aspect(Vector2 screenSize) => screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
}
