using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop.Rendering;
using Sectorfall.Platform.Rendering;
using Xunit.Abstractions;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>Draws a real scene in a real window and checks what reached the screen.</summary>
public sealed class RenderWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_lit_scene_with_particles_and_screen_effects_reaches_the_screen_and_survives_a_resize()
    {
        Assert.True(RenderWindow.Open(640, 360, "rendering test"));
        try
        {
            using var world = new World();
            var renderer = world.Provide(new DesktopRenderer(shadowMapSize: 1024));
            TestScene.Build(world);
            RenderWorld.Of(world).ScreenBlood.Current = 0.5f;

            RunFrames(world, 20);
            var stats = renderer.LastFrame;
            var (pixels, width, height) = RenderWindow.ReadScreen();
            Save("rendering-640x360.png");

            Assert.False(world.Log.HasFaults);
            Assert.Equal((640, 360), (width, height));
            Assert.True(stats.DrawCalls > 10 && stats.Particles > 50, $"drew {stats}");
            Assert.True(CountColours(pixels) > 500, "the picture is nearly uniform");
            var (markerPixels, markerLeft) = FindMarker(pixels, width);
            Assert.True(markerPixels > 50, "the marker box to the camera's right is missing");
            Assert.True(markerLeft > width / 2, $"the marker to the camera's right drew at x = {markerLeft}");

            Raylib.SetWindowSize(960, 400);
            RunFrames(world, 5);
            (pixels, width, height) = RenderWindow.ReadScreen();
            Save("rendering-960x400.png");

            Assert.Equal((960, 400), (width, height));
            Assert.Equal(new System.Numerics.Vector2(960, 400), RenderWorld.Of(world).ScreenSize);
            Assert.True(FindMarker(pixels, width).Left > width / 2);
            renderer.Dispose();
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    private static void RunFrames(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            world.Step(1f / 60f);
            Raylib.EndDrawing();
        }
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

    private void Save(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name);
        RenderWindow.SaveScreenshot(path);
        output.WriteLine($"screenshot: {path}");
    }
}
