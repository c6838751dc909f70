/*
 * Checks the built-in shapes and MeshBuilder for triangle counts, outward winding, shared
 * instances and bounds. Shapes pairs each name with its expected count, and Make turns the name
 * into a mesh with fixed segment numbers, so the two must change together.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Ten segments around and six rings give the sphere 10 + 10 triangles at the poles and four
    /// bands of 20: 100.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 12 },
        { "sphere", 100 },
        { "capsule", 120 },
        { "cylinder", 40 },
        { "cone", 20 },
        { "plane", 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_and_points_outwards(string shape, int triangles)
    {
        var mesh = Make(shape);

        Assert.Equal(triangles, mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var face = MeshBuilder.FaceNormal(a, b, c);
            // The solids are convex round the origin, so a triangle's centroid points outwards.
            // The plane passes through the origin, where that dot product would be zero, so it is
            // tested against up.
            var outwards = shape == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outwards) > 0f, $"{shape} triangle {i / 3} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                // Smooth normals lean the same way as the face they belong to.
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i + k]], face) > 0.2f, $"{shape} vertex normal at triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void Shapes_of_one_size_are_built_once_and_shared()
    {
        // Compares references: equal sizes must return the very same mesh, so altering one would
        // alter it for all its users.
        Assert.Same(PrimitiveMeshes.Capsule(0.3f, 1.8f), PrimitiveMeshes.Capsule(0.3f, 1.8f));
        Assert.NotSame(PrimitiveMeshes.Capsule(0.3f, 1.8f), PrimitiveMeshes.Capsule(0.3f, 1.7f));
    }

    [Fact]
    public void Bounds_hold_the_shape()
    {
        var capsule = PrimitiveMeshes.Capsule(0.25f, 1.5f);
        var box = PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f));

        // Ten segments around reach the full radius along z and sin 72° of it along x.
        Assert.Equal(new Vector3(0.25f * MathF.Sin(72f * GameMath.Deg2Rad), 0.75f, 0.25f), capsule.BoundsExtents, new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), box.BoundsExtents, new ToleranceComparer(1e-5f));
    }

    [Fact]
    public void A_builder_merges_pieces_in_place()
    {
        var builder = new MeshBuilder();
        builder.AddBox(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.6f, 0.3f));
        builder.AddMesh(PrimitiveMeshes.Sphere(0.3f), Matrix4x4.CreateTranslation(0f, 1.5f, 0f));
        var mesh = builder.Build("torso and head");

        Assert.Equal(12 + 100, mesh.TriangleCount);
        // The box spans y = 0.7..1.3 and the sphere, 0.3 across, reaches 1.65; the middle of 0.7
        // and 1.65 is 1.175.
        Assert.Equal(new Vector3(0f, 1.175f, 0f), mesh.BoundsCenter, new ToleranceComparer(1e-3f));
    }

    /// <summary>
    /// The last arm takes any name not listed above it, so a misspelt shape would be tested as a
    /// plane.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => PrimitiveMeshes.Box(),
        "sphere" => PrimitiveMeshes.Sphere(1f, 10, 6),
        "capsule" => PrimitiveMeshes.Capsule(0.5f, 2f, 10, 3),
        "cylinder" => PrimitiveMeshes.Cylinder(0.5f, 2f, 10),
        "cone" => PrimitiveMeshes.Cone(0.5f, 1f, 10),
        _ => PrimitiveMeshes.Plane(),
    };
}
