using System.Numerics;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;
using Xunit.Abstractions;
using Color = Sectorfall.Platform.Rendering.Color;
using Material = Sectorfall.Platform.Rendering.Material;
using Mesh = Sectorfall.Platform.Rendering.Mesh;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>Draws a real scene in a real window and checks what reached the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_lit_scene_with_shadows_particles_and_screen_effects_reaches_the_screen_and_survives_a_resize()
    {
        RenderWindow.Open(640, 360, "rendering test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var sun = world.Scenes.Active.Find("sun")!.GetComponent<Light>()!;
            RenderWorld.Of(world).ScreenBlood.Current = 0.5f;

            sun.Shadows = false;
            RunFrames(world, 20);
            var withoutShadows = StillFrame(world);
            sun.Shadows = true;
            var withShadows = StillFrame(world);
            var stats = renderer.LastFrame;
            Save("rendering-640x360.png");
            sun.Shadows = false;
            var afterShadows = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            Assert.True(stats.DrawCalls >= 2 && stats.Triangles > 500 && stats.Particles > 50, $"drew {stats}");
            Assert.True(CountColours(withShadows) > 500, "the picture is nearly uniform");
            var (markerPixels, markerLeft) = FindMarker(withShadows, 640);
            Assert.True(markerPixels > 50, "the marker box to the camera's right is missing");
            Assert.True(markerLeft > 320, $"the marker to the camera's right drew at x = {markerLeft}");

            // Sun shadows only darken, and enough to see; switching them off again gives back the same picture.
            var (darker, lighter) = Differences(withoutShadows, withShadows);
            Assert.True(darker > 500, $"sun shadows darkened only {darker} pixels");
            Assert.True(lighter < darker / 20, $"sun shadows lightened {lighter} pixels");
            var (changedDarker, changedLighter) = Differences(withoutShadows, afterShadows);
            Assert.True(changedDarker + changedLighter < 50, $"{changedDarker + changedLighter} pixels changed after the shadow pass ran");

            Raylib.SetWindowSize(960, 400);
            sun.Shadows = true;
            RunFrames(world, 5);
            var (pixels, width, height) = RenderWindow.ReadScreen();
            Save("rendering-960x400.png");

            Assert.Equal((960, 400), (width, height));
            Assert.Equal(new Vector2(960, 400), RenderWorld.Of(world).ScreenSize);
            Assert.True(FindMarker(pixels, width).Left > width / 2);

            // At half the drawing resolution the same scene is stretched over the whole window.
            renderer.ResolutionScale = 0.5f;
            RunFrames(world, 3);
            var (halved, _, _) = RenderWindow.ReadScreen();
            Save("rendering-960x400-half.png");
            var (halvedMarker, halvedLeft) = FindMarker(halved, width);
            Assert.True(halvedMarker > FindMarker(pixels, width).Count / 2, $"the marker shrank to {halvedMarker} pixels at half resolution");
            Assert.True(halvedLeft > width / 2, $"the marker drew at x = {halvedLeft} at half resolution");
            Assert.True(CountColours(halved) > 300, "the half-resolution picture is nearly uniform");
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    [WindowFact]
    public void A_lamp_lights_what_it_reaches_on_screen_and_a_lamp_out_of_view_changes_nothing()
    {
        RenderWindow.Open(640, 360, "lamp test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var lamp = world.Scenes.Active.FindComponents<Light>().Single(l => l.Kind == LightKind.Point);
            RunFrames(world, 5);
            var lit = StillFrame(world);
            lamp.Enabled = false;
            var unlit = StillFrame(world);

            // Far behind the camera, its reach wholly out of the picture.
            lamp.Transform.Position = new Vector3(0f, 4f, -40f);
            lamp.Enabled = true;
            var away = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            var (brightened, _) = Differences(lit, unlit);
            Assert.True(brightened > 300, $"the lamp in the picture lit only {brightened} pixels");
            var (darker, lighter) = Differences(unlit, away);
            Assert.True(darker + lighter < 20, $"a lamp out of view changed {darker + lighter} pixels");
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    [WindowFact]
    public void A_piece_that_kept_still_and_then_moves_or_hides_is_drawn_where_it_now_is()
    {
        RenderWindow.Open(640, 360, "still pieces test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var piece = world.Scenes.Active.CreateEntity("green box");
            piece.Transform.Position = new Vector3(-4.5f, 1.2f, 0f);
            var look = piece.AddComponent<MeshRenderer>();
            look.Mesh = PrimitiveMeshes.Box(0.8f);
            look.SharedMaterial = new Material(new Color(0f, 1f, 0f));

            RunFrames(world, 60);
            var settled = renderer.LastFrame.Settled;
            var (before, beforeLeft, beforeRight) = FindGreen(StillFrame(world), 640);

            piece.Transform.Position = new Vector3(2.5f, 2.5f, 0f);
            var (moved, movedLeft, _) = FindGreen(StillFrame(world), 640);
            var settledWhileMoved = renderer.LastFrame.Settled;
            RunFrames(world, 60);
            var (resettled, resettledLeft, _) = FindGreen(StillFrame(world), 640);
            var settledAgain = renderer.LastFrame.Settled;
            look.Visible = false;
            var (hidden, _, _) = FindGreen(StillFrame(world), 640);

            Assert.False(world.Log.HasFaults);
            Assert.True(before > 50 && beforeRight < 320, $"the still box drew {before} pixels up to x = {beforeRight}");
            Assert.True(beforeLeft < 320);
            Assert.Equal(settled - 1, settledWhileMoved);
            Assert.True(moved > 50 && movedLeft > 320, $"the moved box drew {moved} pixels from x = {movedLeft}");
            Assert.Equal(settled, settledAgain);
            Assert.True(resettled > 50 && resettledLeft > 320, $"the box settled again drew {resettled} pixels from x = {resettledLeft}");
            Assert.Equal(0, hidden);
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>
    /// Marks of a decal set are drawn where they were laid, lit as the same meshes drawn as pieces would be; once the
    /// set is full the next mark takes the oldest one's place, and a set switched off draws nothing.
    /// </summary>
    [WindowFact]
    public void Decals_show_where_laid_like_the_same_pieces_and_the_oldest_gives_way_to_the_newest()
    {
        RenderWindow.Open(640, 360, "decals test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var scene = world.Scenes.Active;
            var mark = PrimitiveMeshes.Cylinder(0.5f, 0.004f, 9);
            var green = new Color(0f, 1f, 0f);
            Matrix4x4[] places = [.. Enumerable.Range(0, 5).Select(i =>
                Matrix4x4.CreateScale(0.9f, 1f, 0.7f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(-3f + (i * 1.5f), 0.012f, -2.5f))];
            var decals = scene.CreateEntity("decals").AddComponent(new DecalSet(mark, 4));
            for (var i = 0; i < 4; i++)
            {
                decals.Lay(places[i], green);
            }

            RunFrames(world, 3);
            var four = StillFrame(world);
            var fourCalls = renderer.LastFrame.DrawCalls;
            decals.Lay(places[4], green);
            var laidAnew = StillFrame(world);
            decals.Enabled = false;
            var off = StillFrame(world);

            var pieces = places.Select((place, i) => Piece(scene, mark, place, green)).ToList();
            pieces[4].Entity.SetActive(false);
            var firstFourAsPieces = StillFrame(world);
            pieces[0].Entity.SetActive(false);
            pieces[4].Entity.SetActive(true);
            var lastFourAsPieces = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            Assert.Equal(0, FindGreen(off, 640).Count);
            var (shown, left, right) = FindGreen(four, 640);
            Assert.True(shown > 400, $"four marks drew {shown} pixels");
            var (darker, lighter) = Differences(firstFourAsPieces, four);
            Assert.True(darker + lighter < 40, $"{darker + lighter} pixels differ between the marks and the same pieces");
            var (_, leftAnew, rightAnew) = FindGreen(laidAnew, 640);
            Assert.True(leftAnew > left && rightAnew > right, $"the marks spanned x = {left}..{right} and {leftAnew}..{rightAnew} once the fifth was laid");
            (darker, lighter) = Differences(lastFourAsPieces, laidAnew);
            Assert.True(darker + lighter < 40, $"{darker + lighter} pixels differ between the marks laid anew and the same pieces");
            Assert.True(fourCalls > 0);
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    private static MeshRenderer Piece(Scene scene, Mesh mesh, Matrix4x4 place, Color color)
    {
        Matrix4x4.Decompose(place, out var scale, out var rotation, out var position);
        var piece = scene.CreateEntity("piece");
        piece.Transform.SetPositionAndRotation(position, rotation);
        piece.Transform.LocalScale = scale;
        var look = piece.AddComponent<MeshRenderer>();
        (look.Mesh, look.SharedMaterial, look.ShadowMode) = (mesh, new Material(color), ShadowMode.Off);
        return look;
    }

    /// <summary>
    /// Particles are drawn in their systems' order whatever their blend modes: a half-clear blue drawn last over a red
    /// and an added green shows all three mixed, where drawing the blended systems first and the added one after
    /// would leave the green bright; and a frame with more particles than one call holds draws them all.
    /// </summary>
    [WindowFact]
    public void Particles_keep_their_systems_order_across_blend_modes_and_more_than_one_call_of_them_all_show()
    {
        RenderWindow.Open(640, 360, "particles test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            var scene = world.Scenes.Active;
            var eye = scene.CreateEntity("camera");
            eye.Tag = Camera.MainTag;
            eye.Transform.Position = new Vector3(0f, 0f, -5f);
            eye.AddComponent<Camera>().BackgroundColor = Color.Black;
            Particles(scene, Vector3.Zero, 1, 2f, new Color(1f, 0f, 0f), additive: false);
            Particles(scene, Vector3.Zero, 1, 2f, new Color(0f, 1f, 0f), additive: true);
            Particles(scene, Vector3.Zero, 1, 2f, new Color(0f, 0f, 1f, 0.5f), additive: false);
            var layered = StillFrame(world);
            var layeredCalls = renderer.LastFrame.ParticleCalls;

            Particles(scene, new Vector3(-2f, 0f, 0f), 20_000, 0.01f, new Color(1f, 1f, 1f), additive: false);
            Particles(scene, new Vector3(2f, 0.5f, 0f), 1, 0.6f, new Color(1f, 0f, 1f), additive: false);
            var crowded = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            var middle = ((180 * 640) + 320) * 4;
            var (r, g, b) = (layered[middle], layered[middle + 1], layered[middle + 2]);
            Assert.True(r > 80 && b > 80 && g < 180, $"the layered particles show ({r}, {g}, {b}) in the middle");
            Assert.Equal(3, layeredCalls);
            Assert.Equal(3 + 20_000 + 1, renderer.LastFrame.Particles);
            Assert.True(renderer.LastFrame.ParticleCalls >= 4, $"{renderer.LastFrame.ParticleCalls} calls drew more particles than one call holds");
            var magenta = Enumerable.Range(0, crowded.Length / 4).Count(i => crowded[i * 4] > 100 && crowded[(i * 4) + 1] < 40 && crowded[(i * 4) + 2] > 100);
            Assert.True(magenta > 200, $"the particle drawn after a full call shows in {magenta} pixels");
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>A system holding <paramref name="count"/> still particles round a point, each of one size and colour for as long as the test runs.</summary>
    private static void Particles(Scene scene, Vector3 at, int count, float size, Color colour, bool additive)
    {
        var entity = scene.CreateEntity("particles");
        entity.Transform.Position = at;
        var system = entity.AddComponent(new ParticleSystem
        {
            PlayOnStart = false,
            RateOverTime = 0f,
            StartSpeed = 0f,
            StartLifetime = 1000f,
            StartSize = size,
            StartColor = colour,
            EndColor = colour,
            ShapeRadius = count > 1 ? 0.3f : 0f,
            SimulationSpace = ParticleSpace.World,
            MaxParticles = count,
            Additive = additive,
        });
        system.Emit(count);
    }

    /// <summary>
    /// The hurt player's screen blood lands on the picture as its image, stretched over the window and filtered like a
    /// texture, would: every pixel of a flat grey picture matches that image blended over it at the blood's strength,
    /// the clear middle untouched and the edges red; and again once the window has been resized to a size that is no
    /// multiple of anything, so the overlay follows the new size.
    /// </summary>
    [WindowFact]
    public void Screen_blood_blends_its_image_over_the_picture_as_the_filtered_image_would()
    {
        RenderWindow.Open(640, 360, "screen blood test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            var eye = world.Scenes.Active.CreateEntity("camera");
            eye.Tag = Camera.MainTag;
            eye.AddComponent<Camera>().BackgroundColor = new Color(0.5f, 0.5f, 0.5f);
            const float strength = 0.8f;
            RenderWorld.Of(world).ScreenBlood.Minimum = strength;
            RenderWorld.Of(world).ScreenBlood.Current = strength;
            var image = OverlayImages.Blood(512, 1234);
            foreach (var (width, height) in new[] { (640, 360), (501, 283) })
            {
                Raylib.SetWindowSize(width, height);
                RunFrames(world, 2, 0f);
                var (picture, shownWidth, shownHeight) = RenderWindow.ReadScreen();
                Assert.Equal((width, height), (shownWidth, shownHeight));
                var (off, reddened) = BlendedOverGrey(picture, width, height, image, strength);

                Assert.False(world.Log.HasFaults);
                Assert.True(reddened > width * height / 5, $"only {reddened} of {width} × {height} pixels turned red");
                Assert.True(off < width * height / 200, $"{off} of {width} × {height} pixels differ from the image blended over the picture");
            }
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>Of a picture of the image blended at <paramref name="strength"/> over mid grey: the pixels that are not, and those turned clearly red.</summary>
    private static (int Off, int Reddened) BlendedOverGrey(byte[] picture, int width, int height, byte[] image, float strength)
    {
        var (off, reddened) = (0, 0);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = Filtered(image, 512, (x + 0.5) / width, (y + 0.5) / height);
                var alpha = a / 255 * strength;
                var i = ((y * width) + x) * 4;
                var expected = new[] { (128 * (1 - alpha)) + (r * alpha), (128 * (1 - alpha)) + (g * alpha), (128 * (1 - alpha)) + (b * alpha) };
                off += Enumerable.Range(0, 3).Any(c => Math.Abs(picture[i + c] - expected[c]) > 6) ? 1 : 0;
                reddened += picture[i] - picture[i + 1] > 40 ? 1 : 0;
            }
        }

        return (off, reddened);
    }

    /// <summary>An RGBA image read at (u, v) between 0 and 1 the way a bilinear texture clamped at its edges is.</summary>
    private static (double R, double G, double B, double A) Filtered(byte[] rgba, int size, double u, double v)
    {
        var x = Math.Clamp((u * size) - 0.5, 0, size - 1);
        var y = Math.Clamp((v * size) - 0.5, 0, size - 1);
        var (left, top) = ((int)x, (int)y);
        var (right, bottom) = (Math.Min(left + 1, size - 1), Math.Min(top + 1, size - 1));
        double At(int column, int row, int channel) => rgba[(((row * size) + column) * 4) + channel];
        double Channel(int c) =>
            (At(left, top, c) * (1 - (x - left)) * (1 - (y - top))) + (At(right, top, c) * (x - left) * (1 - (y - top)))
            + (At(left, bottom, c) * (1 - (x - left)) * (y - top)) + (At(right, bottom, c) * (x - left) * (y - top));
        return (Channel(0), Channel(1), Channel(2), Channel(3));
    }

    /// <summary>What is done to one figure's pieces between its first frames and the pictures compared.</summary>
    public enum FigureChange
    {
        Nothing,
        HideAPiece,
        RecolourAPiece,
        SwapAPieceMesh,
        DestroyAPiece,
        AddAPiece,
    }

    /// <summary>
    /// Figures of jointed pieces (turned, mirrored and unevenly scaled, more of them than one draw call places, and one
    /// too large to share) are placed by the GPU while they move, and on the CPU once they have kept still long enough
    /// to be merged: both pictures must match, also after a figure's set of pieces changed while it was moving.
    /// </summary>
    [WindowTheory]
    [InlineData(FigureChange.Nothing, 5)]
    [InlineData(FigureChange.HideAPiece, 5)]
    [InlineData(FigureChange.HideAPiece, 0)]
    [InlineData(FigureChange.RecolourAPiece, 5)]
    [InlineData(FigureChange.SwapAPieceMesh, 5)]
    [InlineData(FigureChange.DestroyAPiece, 5)]
    [InlineData(FigureChange.AddAPiece, 5)]
    public void Moving_figures_drawn_by_the_gpu_match_the_same_figures_merged_on_the_cpu(FigureChange change, int changed)
    {
        RenderWindow.Open(640, 360, "moving pieces test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var scene = world.Scenes.Active;
            var empty = StillFrame(world);
            var figures = new List<Entity>();
            for (var i = 0; i < 12; i++)
            {
                figures.Add(Figure(scene, $"figure {i}", new Vector3(-3.3f + (i % 4 * 2.2f), 0f, -5f + (i / 4 * 1.6f)), 20));
            }

            var crowd = Figure(scene, "crowd", new Vector3(0f, 1.8f, -2f), 3 * 24);
            RunFrames(world, 5, 0f);
            Change(world, figures[changed], change);
            var moving = StillFrame(world);
            var settledBefore = renderer.LastFrame.Settled;
            RunFrames(world, 40, 0f);
            var merged = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            Assert.True(settledBefore < 20 && renderer.LastFrame.Settled > 12 * 19, $"{settledBefore} pieces settled while moving, {renderer.LastFrame.Settled} after");
            var (darker, lighter) = Differences(empty, moving);
            Assert.True(darker + lighter > 3000, $"the figures changed only {darker + lighter} pixels");
            var (mergedDarker, mergedLighter) = Differences(moving, merged);
            Assert.True(mergedDarker + mergedLighter < 40, $"{mergedDarker + mergedLighter} pixels differ between the moving and the merged figures");
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>
    /// The counts of what the moving pieces hand the driver: a slot for every piece of each group drawn, the vertices of
    /// the pieces shown, its hidden pieces as collapsed and left out, and nothing of a group wholly out of view.
    /// </summary>
    [WindowFact]
    public void The_moving_pieces_hand_the_driver_the_pieces_shown_and_leave_out_the_collapsed_ones_and_any_group_out_of_view()
    {
        RenderWindow.Open(640, 360, "moving piece counts test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var scene = world.Scenes.Active;
            StillFrame(world);
            var before = renderer.LastFrame.Moving;
            var whole = Figure(scene, "whole", new Vector3(-1.5f, 0f, -4f), 20);
            var hiding = Figure(scene, "hiding", new Vector3(1.5f, 0f, -4f), 20);
            Figure(scene, "behind the camera", new Vector3(0f, 0f, -30f), 20);
            var hidden = hiding.GetComponentsInChildren<MeshRenderer>().Where((_, i) => i is 4 or 9).ToList();
            hidden.ForEach(piece => piece.Visible = false);
            StillFrame(world);
            var after = renderer.LastFrame.Moving;

            Assert.False(world.Log.HasFaults);
            Assert.Equal(before.Slots + 40, after.Slots);
            var hiddenVertices = hidden.Sum(piece => piece.Mesh!.VertexCount);
            Assert.Equal(before.Vertices + Vertices(whole) + Vertices(hiding) - hiddenVertices, after.Vertices);
            Assert.Equal(before.Collapsed + 2, after.Collapsed);
            Assert.Equal(before.CollapsedVertices + hiddenVertices, after.CollapsedVertices);
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    private static int Vertices(Entity figure) => figure.GetComponentsInChildren<MeshRenderer>().Sum(piece => piece.Mesh!.VertexCount);

    /// <summary>
    /// A piece hidden for a frame and then shown again: the figures (more than one call places) look as before once it
    /// is back, and while it is away nothing else changes but where it was.
    /// </summary>
    [WindowFact]
    public void A_piece_hidden_for_a_frame_and_shown_again_leaves_every_figure_as_it_was()
    {
        RenderWindow.Open(640, 360, "hidden piece test");
        try
        {
            using var world = new World();
            using var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            var scene = world.Scenes.Active;
            var figures = Enumerable.Range(0, 12).Select(i => Figure(scene, $"figure {i}", new Vector3(-3.3f + (i % 4 * 2.2f), 0f, -5f + (i / 4 * 1.6f)), 20)).ToList();
            RunFrames(world, 3, 0f);
            var shown = StillFrame(world);
            var piece = figures[0].GetComponentsInChildren<MeshRenderer>()[10];
            piece.Visible = false;
            var hidden = StillFrame(world);
            var collapsed = renderer.LastFrame.Moving.Collapsed;
            piece.Visible = true;
            var back = StillFrame(world);

            Assert.False(world.Log.HasFaults);
            Assert.Equal(1, collapsed);
            var (darker, lighter) = Differences(shown, hidden);
            Assert.InRange(darker + lighter, 1, 1500);
            var (backDarker, backLighter) = Differences(shown, back);
            Assert.True(backDarker + backLighter < 40, $"{backDarker + backLighter} pixels differ once the piece is back");
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    /// <summary>A root with small pieces round it: boxes, cylinders and balls, turned, some mirrored or stretched, each its own colour.</summary>
    private static Entity Figure(Scene scene, string name, Vector3 at, int pieces)
    {
        var root = scene.CreateEntity(name);
        root.Transform.Position = at;
        Mesh[] meshes = [PrimitiveMeshes.Box(0.3f), PrimitiveMeshes.Cylinder(0.12f, 0.4f, 8), PrimitiveMeshes.Sphere(0.3f, 8, 6)];
        Vector3[] scales = [Vector3.One, new(-1f, 1f, 1f), new(1.8f, 0.6f, 1f)];
        Entity? previous = null;
        for (var i = 0; i < pieces; i++)
        {
            // Every third piece hangs from the one before, so it inherits a turned, mirrored or stretched parent.
            var piece = scene.CreateEntity($"{name} piece {i}", i % 3 == 1 && previous is not null ? previous : root);
            piece.Transform.Position = at + new Vector3((i % 5 * 0.35f) - 0.7f, 0.2f + (i / 5 * 0.35f), 0f);
            piece.Transform.Rotation = GameMath.Euler(i * 23f, i * 41f, i * 13f);
            piece.Transform.LocalScale = scales[i % scales.Length];
            previous = piece;
            var look = piece.AddComponent<MeshRenderer>();
            look.Mesh = meshes[i % meshes.Length];
            look.SharedMaterial = new Material(new Color(0.2f + (i % 4 * 0.2f), 0.9f - (i % 3 * 0.3f), 0.3f + (i % 5 * 0.15f)));
        }

        return root;
    }

    private static void Change(World world, Entity figure, FigureChange change)
    {
        var pieces = figure.GetComponentsInChildren<MeshRenderer>();
        var piece = pieces[pieces.Count / 2];
        switch (change)
        {
            case FigureChange.HideAPiece:
                piece.Visible = false;
                break;
            case FigureChange.RecolourAPiece:
                piece.Material.Color = new Color(0.9f, 0.1f, 0.1f);
                break;
            case FigureChange.SwapAPieceMesh:
                piece.Mesh = PrimitiveMeshes.Cone(0.2f, 0.5f, 8);
                break;
            case FigureChange.DestroyAPiece:
                world.Destroy(piece.Entity);
                world.Step(0f);
                break;
            case FigureChange.AddAPiece:
                var added = world.Scenes.Active.CreateEntity("added piece", piece.Entity);
                added.Transform.LocalPosition = new Vector3(0.2f, 0.3f, -0.1f);
                var look = added.AddComponent<MeshRenderer>();
                look.Mesh = PrimitiveMeshes.Box(new Vector3(0.5f, 0.1f, 0.2f));
                look.SharedMaterial = new Material(new Color(0.1f, 0.3f, 0.9f));
                break;
        }
    }

    private static void RunFrames(World world, int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            world.Step(frameSeconds);
            world.Get<DesktopRenderer>().Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
        }
    }

    /// <summary>Draws a frame without advancing game time and reads it back.</summary>
    private static byte[] StillFrame(World world)
    {
        RunFrames(world, 1, 0f);
        return RenderWindow.ReadScreen().Pixels;
    }

    /// <summary>Pixels clearly darker, and clearly lighter, in <paramref name="after"/> than in <paramref name="before"/>.</summary>
    private static (int Darker, int Lighter) Differences(byte[] before, byte[] after)
    {
        var (darker, lighter) = (0, 0);
        for (var i = 0; i < before.Length; i += 4)
        {
            var difference = before[i] + before[i + 1] + before[i + 2] - after[i] - after[i + 1] - after[i + 2];
            darker += difference > 24 ? 1 : 0;
            lighter += difference < -24 ? 1 : 0;
        }

        return (darker, lighter);
    }

    private static int CountColours(byte[] rgba)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            colours.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        }

        return colours.Count;
    }

    /// <summary>How many pixels show the magenta marker, and the leftmost column it reaches.</summary>
    private static (int Count, int Left) FindMarker(byte[] rgba, int width)
    {
        var (count, left) = (0, int.MaxValue);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i] > 200 && rgba[i + 1] < 60 && rgba[i + 2] > 200)
            {
                count++;
                left = Math.Min(left, i / 4 % width);
            }
        }

        return (count, left);
    }

    /// <summary>How many pixels show the lit green box, and the columns they span.</summary>
    private static (int Count, int Left, int Right) FindGreen(byte[] rgba, int width)
    {
        var (count, left, right) = (0, int.MaxValue, -1);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 1] > 150 && rgba[i] < 60 && rgba[i + 2] < 60)
            {
                count++;
                left = Math.Min(left, i / 4 % width);
                right = Math.Max(right, i / 4 % width);
            }
        }

        return (count, left, right);
    }

    private void Save(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name);
        RenderWindow.SaveScreenshot(path);
        output.WriteLine($"screenshot: {path}");
    }
}
