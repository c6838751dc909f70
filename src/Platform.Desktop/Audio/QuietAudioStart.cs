using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Audio;

/// <summary>
/// Keeps the sound device's start-up out of the terminal while it lasts: raylib's audio warnings, and the error lines
/// the Linux sound library (ALSA) prints itself, about thirty of them on a machine without a sound card. The audio
/// system says once in the game's log when the device is silent. Where the sound library is absent, only raylib's
/// lines are held back.
/// </summary>
internal sealed unsafe class QuietAudioStart : IDisposable
{
    private const string AlsaLibrary = "libasound.so.2";

    // Holding the library loaded keeps the handler installed while the audio device opens and closes it.
    private static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> SetErrorHandler =
        FindSetErrorHandler();

    public QuietAudioStart()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (SetErrorHandler != null)
        {
            SetErrorHandler(&DropError);
        }
    }

    public void Dispose()
    {
        if (SetErrorHandler != null)
        {
            // No handler: the library's own, which prints to standard error, for whatever goes wrong later.
            SetErrorHandler(null);
        }

        Raylib.SetTraceLogLevel(NativeWindow.TraceLevel);
    }

    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int> FindSetErrorHandler() =>
        OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad(AlsaLibrary, out var library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export
            : null;

    // The library's handler is variadic (file, line, function, error, format, ...); the fixed arguments are enough to ignore it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropError(nint file, int line, nint function, int error, nint format)
    {
    }
}
