/*
 * Opens real raylib windows to check that a DesktopFrameHost draws its layer on each world step,
 * saves a requested screenshot and notices a resize from outside. Each test opens the window,
 * wires world, host and layer through Screens, steps the world, and closes the window in a finally
 * block. TwoBoxes is the probe: its colour tells one step's picture from the next, and its
 * recorded width shows the size the host passed down. The resize goes through a separate X11
 * connection, so that test needs libX11 and a reachable display.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Desktop;
using Sectorfall.Platform.Desktop.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

/// <summary>The game's frame host in a real window: what each step's picture holds, and the window's events taken in.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class FrameHostWindowTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 200;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("sectorfall-frame-host-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void Every_step_draws_its_own_whole_picture_and_a_screenshot_holds_that_picture()
    {
        var window = RenderWindow.Open(Width, Height, "frame host test");
        try
        {
            using var world = new World();
            var layer = new TwoBoxes();
            var host = Screens(world, window, layer, withEvents: true);
            var shot = Path.Combine(folder, "green.png");
            var colours = new[] { Color.Red, Color.Green, Color.Blue };

            foreach (var colour in colours)
            {
                layer.Colour = colour;
                if (colour.Equals(Color.Green))
                {
                    // Asked for before the step that draws green; the blue step that follows would
                    // show in the file if it were saved late.
                    host.RequestScreenshot(shot);
                }

                world.Step(1f / 60);
                var (pixels, width, _) = RenderWindow.ReadScreen();

                // The last shape drawn still sits in raylib's batch until the host hands the picture over.
                Assert.Equal(colour, PixelAt(pixels, width, 40, 40));
                // The white box spans 140..179 by 80..119 and the coloured one 10..89 both ways,
                // so each sample lies well inside a solid fill.
                Assert.Equal(Color.White, PixelAt(pixels, width, Width / 2, Height / 2));
            }

            Assert.True(host.ScreenshotSaved);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(Color.Green, Raylib.GetImageColor(image, 40, 40));
                Assert.Equal(Color.White, Raylib.GetImageColor(image, Width / 2, Height / 2));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    [WindowTheory]
    [InlineData(true, 3)]
    [InlineData(false, 30)]
    public void A_window_resized_from_outside_is_seen_by_the_frame_within_a_few_frames_only_when_its_events_are_taken_in(bool withEvents, int frames)
    {
        var window = RenderWindow.Open(Width, Height, "window events test");
        try
        {
            using var world = new World();
            var layer = new TwoBoxes();
            Screens(world, window, layer, withEvents);
            world.Step(1f / 60);
            Assert.Equal(Width, layer.LastWidth);

            // The window is looked up by its title, so this must stay equal to the one passed to
            // Open.
            ResizeFromOutside("window events test", Width + 80, Height + 40);
            var seen = false;
            // Stops at the first frame that got the new width. The case without events runs all 30
            // steps, so its false result does not come from giving up early.
            for (var i = 0; i < frames && !seen; i++)
            {
                world.Step(1f / 60);
                seen = layer.LastWidth == Width + 80;
            }

            Assert.Equal(withEvents, seen);
        }
        finally
        {
            RenderWindow.Close();
        }
    }

    private static DesktopFrameHost Screens(World world, DesktopWindow window, IDesktopLayer layer, bool withEvents)
    {
        if (withEvents)
        {
            world.Provide(new WindowEvents());
        }

        var host = world.Provide(new DesktopFrameHost(window));
        host.AddLayer(layer);
        return host;
    }

    private static Color PixelAt(byte[] rgba, int width, int x, int y)
    {
        // Four bytes a pixel, row after row: at width 320, pixel (40, 40) starts at byte ((40 ×
        // 320) + 40) × 4 = 51360.
        var i = ((y * width) + x) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Resizes the window titled <paramref name="title"/> through a connection of our own to the display, as a window manager would.</summary>
    private static unsafe void ResizeFromOutside(string title, int width, int height)
    {
        // A null display name makes Xlib use the DISPLAY environment variable; a zero result means
        // no connection.
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            // Lists only direct children of the root window, so the window is found only while
            // nothing has reparented it.
            _ = XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            var window = (nuint)0;
            for (var i = 0; i < count && window == 0; i++)
            {
                var child = ((nuint*)children)[i];
                // Zero means the window has no name. Otherwise Xlib allocated the string, and it
                // must go back through XFree once compared.
                if (XFetchName(display, child, out var name) != 0)
                {
                    window = Marshal.PtrToStringUTF8(name) == title ? child : 0;
                    _ = XFree(name);
                }
            }

            // Freed before the assertion, so a window that is not found does not leak the list.
            _ = XFree(children);
            Assert.NotEqual((nuint)0, window);
            _ = XResizeWindow(display, window, (uint)width, (uint)height);
            // Sends the buffered request and waits until the server has processed it, so the
            // resize is in place before the test's next step.
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(nint display, nuint window, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A box in one colour at the upper left, then a white one over the middle drawn last; notes the width it was given.</summary>
    private sealed class TwoBoxes : IDesktopLayer
    {
        public Color Colour { get; set; } = Color.Red;

        public int LastWidth { get; private set; }

        public void Draw(int width, int height)
        {
            LastWidth = width;
            Raylib.DrawRectangle(10, 10, 80, 80, Colour);
            Raylib.DrawRectangle((width / 2) - 20, (height / 2) - 20, 40, 40, Color.White);
        }
    }
}
