using System.Collections.Concurrent;
using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>
/// The basic shapes, low-poly, centred on the origin with +Y up; each size and detail is built once and shared.
/// Sizes are full lengths in metres. Triangle counts: box 12, sphere 2·segments·(rings−1), cylinder 4·segments.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly ConcurrentDictionary<(string Kind, Vector4 Size), Mesh> Cache = new();

    /// <summary>A box of the given edge lengths.</summary>
    public static Mesh Box(Vector3 size) => Cached("box", new Vector4(size, 0f), static key =>
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, new Vector3(key.X, key.Y, key.Z));
        return builder;
    });

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A smooth sphere of <paramref name="diameter"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float diameter = 1f, int segments = 10, int rings = 6) => Cached("sphere", new Vector4(diameter, segments, rings, 0f), static key =>
    {
        var (diameter, segments, rings) = (key.X, (int)key.Y, (int)key.Z);
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * i / rings);
            profile[i] = new Vector2(i == 0 || i == rings ? 0f : sin * diameter * 0.5f, -cos * diameter * 0.5f);
        }

        var builder = new MeshBuilder();
        builder.AddLathe(profile, segments, Vector3.Zero);
        return builder;
    });

    /// <summary>A capsule along +Y, <paramref name="height"/> from tip to tip (at least the diameter).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int capRings = 3) =>
        Cached("capsule", new Vector4(radius, height, segments, capRings), static key =>
        {
            var (radius, height, segments, capRings) = (key.X, key.Y, (int)key.Z, (int)key.W);
            var half = MathF.Max(height * 0.5f - radius, 0f);
            var profile = new Vector2[(capRings + 1) * 2];
            for (var i = 0; i <= capRings; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * i / capRings);
                profile[i] = new Vector2(i == 0 ? 0f : sin * radius, -half - (cos * radius));
                profile[profile.Length - 1 - i] = new Vector2(i == 0 ? 0f : sin * radius, half + (cos * radius));
            }

            var builder = new MeshBuilder();
            builder.AddLathe(profile, segments, Vector3.Zero);
            return builder;
        });

    /// <summary>A closed cylinder along +Y of the given radius and height.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 10) => Cached("cylinder", new Vector4(radius, height, segments, 0f), static key =>
    {
        var (radius, height, segments) = (key.X, key.Y, (int)key.Z);
        var builder = new MeshBuilder();
        var h = height * 0.5f;
        builder.AddLathe([new Vector2(radius, -h), new Vector2(radius, h)], segments, Vector3.Zero);
        builder.AddDisc(new Vector3(0f, h, 0f), radius, segments, facingUp: true);
        builder.AddDisc(new Vector3(0f, -h, 0f), radius, segments, facingUp: false);
        return builder;
    });

    /// <summary>A cone along +Y with its base disc at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10) => Cached("cone", new Vector4(radius, height, segments, 0f), static key =>
    {
        var (radius, height, segments) = (key.X, key.Y, (int)key.Z);
        var builder = new MeshBuilder();
        var h = height * 0.5f;
        builder.AddLathe([new Vector2(radius, -h), new Vector2(0f, h)], segments, Vector3.Zero);
        builder.AddDisc(new Vector3(0f, -h, 0f), radius, segments, facingUp: false);
        return builder;
    });

    /// <summary>A flat square in XZ facing +Y, <paramref name="size"/> on each side.</summary>
    public static Mesh Plane(float size = 10f) => Cached("plane", new Vector4(size, 0f, 0f, 0f), static key =>
    {
        var builder = new MeshBuilder();
        var h = key.X * 0.5f;
        builder.AddQuad(new Vector3(-h, 0f, -h), new Vector3(h, 0f, -h), new Vector3(h, 0f, h), new Vector3(-h, 0f, h));
        return builder;
    });

    /// <summary>The shape of a kind and size, built from the size alone (a static builder, so a lookup allocates nothing).</summary>
    private static Mesh Cached(string kind, Vector4 size, Func<Vector4, MeshBuilder> build) =>
        Cache.GetOrAdd((kind, size), static (key, make) => make(key.Size).Build($"{key.Kind} {key.Size}"), build);
}
