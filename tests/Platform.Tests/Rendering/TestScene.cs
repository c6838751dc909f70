/*
 * Build fills the world's active scene with fixed positions, colours and sizes, then returns the
 * main camera so a test can adjust it further. Solid pieces go through AddPiece, which pairs a
 * mesh with a material, while lights, sparks and the walker's blob shadow are set up directly on
 * their own entities. Nothing here advances time, so the caller decides how far the spark burst
 * has played before a picture is taken.
 */
using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>A small lit yard: ground, boxes, a lamp, a sun with shadows, a spark burst and a marker box to the camera's right.</summary>
internal static class TestScene
{
    /// <summary>Pure emissive magenta, found nowhere else in the picture.</summary>
    public static readonly Color Marker = new(1f, 0f, 1f);

    public static Camera Build(World world)
    {
        var scene = world.Scenes.Active;
        var lighting = SceneLighting.For(scene);
        lighting.AmbientColor = new Color(0.3f, 0.33f, 0.4f);
        lighting.FogEnabled = true;
        lighting.FogStart = 20f;
        lighting.FogEnd = 60f;

        var cameraEntity = scene.CreateEntity("camera");
        cameraEntity.Tag = Camera.MainTag;
        cameraEntity.Transform.Position = new Vector3(0f, 4f, -9f);
        // The camera stands behind the yard at negative z and looks towards positive z, slightly
        // down, so larger x lies to its right.
        cameraEntity.Transform.LookAt(new Vector3(0f, 0.8f, 2f));
        var camera = cameraEntity.AddComponent<Camera>();
        // Matching the background to the fog colour lets distant ground, fully fogged from 60
        // units, blend into the sky without a visible edge.
        camera.BackgroundColor = lighting.FogColor;
        camera.Profile.Vignette = camera.Profile.Vignette with { Intensity = 0.6f };

        var sun = scene.CreateEntity("sun");
        sun.Transform.Rotation = GameMath.Euler(40f, 55f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.95f, 0.85f);
        sunLight.Intensity = 0.9f;
        sunLight.Shadows = true;

        var lamp = scene.CreateEntity("lamp");
        lamp.Transform.Position = new Vector3(-3f, 1.5f, 1f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Kind = LightKind.Point;
        lampLight.Color = new Color(1f, 0.55f, 0.2f);
        lampLight.Intensity = 2f;
        lampLight.Range = 6f;

        // Pieces that stand on the ground have a y of half their height, so their undersides meet
        // this plane at y = 0.
        AddPiece(scene, "ground", PrimitiveMeshes.Plane(200f), Vector3.Zero, new Color(0.42f, 0.45f, 0.36f)).ShadowMode = ShadowMode.Off;
        // All six crates are given this one instance through SharedMaterial, so a change made to
        // it directly would reach each crate still using it.
        var crate = new Material(new Color(0.62f, 0.45f, 0.28f));
        for (var i = 0; i < 6; i++)
        {
            // Crates step 1.6 along x from -4 to 4 and alternate between z = 3 and z = 5. Crate 2,
            // for example, sits at (-0.8, 0.5, 3), turned by 34 degrees.
            var box = AddPiece(scene, $"crate {i}", PrimitiveMeshes.Box(), new Vector3(-4f + (i * 1.6f), 0.5f, 3f + (i % 2 * 2f)), crate);
            box.Transform.Rotation = GameMath.Euler(0f, i * 17f, 0f);
        }

        // One crate gets its own checked copy of the shared crate material.
        scene.Find("crate 2")!.GetComponent<MeshRenderer>()!.Material.Texture = Checker(8);

        AddPiece(scene, "barrel", PrimitiveMeshes.Cylinder(0.45f, 1.2f, 12), new Vector3(-1.5f, 0.6f, 0.5f), new Color(0.25f, 0.4f, 0.55f));
        AddPiece(scene, "ball", PrimitiveMeshes.Sphere(1f, 12, 8), new Vector3(1.2f, 0.5f, 0.2f), new Color(0.75f, 0.2f, 0.2f));
        AddPiece(scene, "post", PrimitiveMeshes.Capsule(0.25f, 2f), new Vector3(-0.2f, 1f, 1.5f), new Color(0.8f, 0.8f, 0.75f));
        // A black base colour leaves emission as the source of the magenta, so the lamp and sun do
        // not tint it through diffuse light. Reusing this colour elsewhere in the scene would
        // break its use as a unique marker.
        var marker = AddPiece(scene, "marker", PrimitiveMeshes.Box(0.8f), new Vector3(4.5f, 1.2f, 0f), new Material(Color.Black) { EmissionColor = Marker });
        marker.ShadowMode = ShadowMode.Off;

        var sparks = scene.CreateEntity("sparks");
        // Turns the emitter's forward axis straight up, so the 35 degree cone opens towards the
        // sky.
        sparks.Transform.SetPositionAndRotation(new Vector3(0f, 0.2f, 1f), GameMath.LookRotation(Vector3.UnitY));
        var burst = sparks.AddComponent<ParticleSystem>();
        // With no steady rate, the particles come from the single burst of 150 at time 0.
        // Lifetimes run from 1.5 to 2.5 seconds, so a picture taken later than that shows no
        // sparks.
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 150));
        burst.StartSpeed = new FloatRange(2f, 6f);
        burst.StartLifetime = new FloatRange(1.5f, 2.5f);
        burst.StartSize = new FloatRange(0.15f, 0.3f);
        burst.ConeAngle = 35f;
        burst.GravityModifier = 0.6f;
        burst.Additive = true;
        burst.StartColor = new Color(1f, 0.85f, 0.3f);
        burst.EndColor = new Color(1f, 0.2f, 0f, 0f);
        burst.SimulationSpace = ParticleSpace.World;

        var walker = scene.CreateEntity("walker");
        walker.Transform.Position = new Vector3(2.5f, 0.9f, -1.5f);
        // The body is a separate entity placed at the walker's current position, not a child, so
        // moving the walker later leaves it behind. Its mesh casts no shadow, which leaves the
        // blob as the walker's own.
        AddPiece(scene, "walker body", PrimitiveMeshes.Capsule(0.3f, 1.8f), walker.Transform.Position, new Color(0.3f, 0.5f, 0.3f)).ShadowMode = ShadowMode.Off;
        var blob = walker.AddComponent<ProjectedShadow>();
        // From a height of 0.9 this slanted direction meets the ground at about (2.77, 0, -1.32),
        // slightly to one side of the body.
        blob.LightDirection = new Vector3(0.3f, -1f, 0.2f);
        blob.Size = 1.2f;
        return camera;
    }

    /// <summary>
    /// Makes a size by size RGBA image, four bytes per pixel, row by row. Column plus row decides
    /// the shade: pixel (0, 0) is even and gets 255, while (1, 0) and (0, 1) are odd and get 120.
    /// Alpha stays 255.
    /// </summary>
    private static Texture Checker(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var shade = (byte)(((i % size) + (i / size)) % 2 == 0 ? 255 : 120);
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (shade, shade, shade, 255);
        }

        return new Texture(size, size, pixels);
    }

    /// <summary>
    /// Wraps the colour in a new material per call, so pieces made this way never share one.
    /// </summary>
    private static MeshRenderer AddPiece(Scene scene, string name, Mesh mesh, Vector3 position, Color color) =>
        AddPiece(scene, name, mesh, position, new Material(color));

    /// <summary>
    /// Returns the renderer so callers can switch off shadows or reach the transform. The material
    /// is assigned as shared, not copied here, which lets several pieces use one instance.
    /// </summary>
    private static MeshRenderer AddPiece(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var entity = scene.CreateEntity(name);
        entity.Transform.Position = position;
        var renderer = entity.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
