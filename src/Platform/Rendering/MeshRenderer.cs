using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// Draws a mesh at its entity with a material. <see cref="SharedMaterial"/> may be shared by many renderers;
/// reading <see cref="Material"/> first gives this renderer a copy of its own, so changing it changes only this one.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? material;
    private bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as set, possibly shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use (white if there was none).</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || material is null)
            {
                material = material is null ? new Material(Color.White) : new Material(material);
                ownsMaterial = true;
            }

            return material;
        }

        set
        {
            material = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Hidden renderers draw nothing and cast no shadow, but keep their place.</summary>
    public bool Visible { get; set; } = true;

    public ShadowMode ShadowMode { get; set; } = ShadowMode.On;

    /// <summary>True when the main camera drew this renderer in the last drawn frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Raised by the drawing code when <see cref="IsVisible"/> changes.</summary>
    public event Action<MeshRenderer, bool>? VisibilityChanged;

    /// <summary>A sphere around the mesh in world space (centre, radius), for culling.</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (Mesh is null)
            {
                return (Transform.Position, 0f);
            }

            // The longest axis of the world matrix bounds any stretch, rotated parents included.
            var m = Transform.LocalToWorld;
            var stretch = MathF.Sqrt(MathF.Max(
                new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
            return (Vector3.Transform(Mesh.BoundsCenter, m), Mesh.BoundsExtents.Length() * stretch);
        }
    }

    /// <summary>Called by the drawing code after culling.</summary>
    public void SetVisibleToCamera(bool visible)
    {
        if (visible == IsVisible)
        {
            return;
        }

        IsVisible = visible;
        VisibilityChanged?.Invoke(this, visible);
    }

    protected override void OnEnabled() => RenderWorld.Of(World).Add(this);

    protected override void OnDisabled()
    {
        RenderWorld.Of(World).Remove(this);
        SetVisibleToCamera(false);
    }
}
