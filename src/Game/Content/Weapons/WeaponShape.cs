using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// Collects a weapon's low-poly pieces by colour, in the weapon's own space: the right hand's grip at the origin, the
/// barrel along +Z, up +Y, metres. Each colour becomes one mesh, so a weapon draws as a few pieces.
/// </summary>
public sealed class WeaponShape
{
    private readonly List<(Color Color, MeshBuilder Builder)> colours = [];

    /// <summary>A box of full edge lengths <paramref name="size"/>, tilted by <paramref name="pitch"/> degrees about X (positive tips +Z down).</summary>
    public WeaponShape Box(Color color, Vector3 center, Vector3 size, float pitch = 0f)
    {
        For(color).AddBox(center, size, GameMath.Euler(pitch, 0f, 0f));
        return this;
    }

    /// <summary>A closed tube along Z from <paramref name="fromZ"/> to <paramref name="toZ"/> through (x, y).</summary>
    public WeaponShape TubeZ(Color color, float x, float y, float fromZ, float toZ, float radius, int segments = 6)
    {
        var length = toZ - fromZ;
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y, fromZ + (length / 2f));
        For(color).AddMesh(PrimitiveMeshes.Cylinder(radius, length, segments), place);
        return this;
    }

    /// <summary>A closed upright tube centred on <paramref name="center"/>.</summary>
    public WeaponShape TubeY(Color color, Vector3 center, float length, float radius, int segments = 8)
    {
        For(color).AddMesh(PrimitiveMeshes.Cylinder(radius, length, segments), Matrix4x4.CreateTranslation(center));
        return this;
    }

    /// <summary>One mesh per colour, named after the weapon.</summary>
    public IReadOnlyList<(Color Color, Mesh Mesh)> Build(string name) =>
        [.. colours.Select((c, i) => (c.Color, c.Builder.Build($"{name} {i}")))];

    /// <summary>Triangles of every piece so far.</summary>
    public int TriangleCount => colours.Sum(c => c.Builder.TriangleCount);

    private MeshBuilder For(Color color)
    {
        foreach (var (c, builder) in colours)
        {
            if (c == color)
            {
                return builder;
            }
        }

        var made = new MeshBuilder();
        colours.Add((color, made));
        return made;
    }
}
