using System.Runtime.InteropServices;

namespace Sectorfall.Platform.Desktop.Input;

/// <summary>
/// Every press and release of the mouse buttons in the order the X server saw them: XInput 2 raw button events,
/// read on a connection of our own. raylib keeps only each button's state as of its last event pump, so a click
/// whose press and release come between two frames leaves no trace there. Raw events name no window: the caller
/// takes a press only while its window has the focus and the pointer. Linux with an X server that speaks
/// XInput 2.1 or later (raw events then arrive while a window grabs the pointer too); <see cref="TryOpen"/> answers
/// null otherwise. Main thread only; the connection lasts as long as the process.
/// </summary>
internal sealed unsafe partial class X11RawButtons
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int AllMasterDevices = 1;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;

    // Xlib's event union, and where the 64-bit generic event cookie and raw event keep their fields.
    private const int EventBytes = 192;
    private const int CookieExtensionOffset = 32;
    private const int CookieTypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte* xEvent;

    private X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        xEvent = (byte*)NativeMemory.AllocZeroed(EventBytes);
    }

    /// <summary>Connects and asks for raw button events of every pointer; null when that is not possible here.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || !SelectRawButtons(display))
            {
                _ = XCloseDisplay(display);
                return null;
            }

            return new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the button events that arrived since the last call: X button number (1 left, 2 middle, 3 right) and whether it went down.</summary>
    public void Read(List<(int Button, bool Down)> events)
    {
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + CookieExtensionOffset) != opcode || XGetEventData(display, xEvent) == 0)
            {
                continue;
            }

            var type = *(int*)(xEvent + CookieTypeOffset);
            if (type is RawButtonPress or RawButtonRelease)
            {
                var raw = *(byte**)(xEvent + CookieDataOffset);
                events.Add((*(int*)(raw + RawDetailOffset), type == RawButtonPress));
            }

            XFreeEventData(display, xEvent);
        }
    }

    private static bool SelectRawButtons(nint display)
    {
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
        {
            return false;
        }

        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 3, Bits = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
        {
            return false;
        }

        _ = XFlush(display);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* xEvent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
