using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sectorfall.Platform.Desktop.Rendering;

/// <summary>
/// Turns a depth texture into one the shader reads as a comparison: a lookup with a depth answers what share of the
/// texels round the point lie no nearer than that depth (how much of it the sun reaches), weighted between its four
/// nearest texels, in one fetch instead of four. Main thread, window open.
/// </summary>
internal static partial class DepthComparison
{
    private const int Texture2D = 0x0DE1;
    private const int MagnifyFilter = 0x2800;
    private const int MinifyFilter = 0x2801;
    private const int Linear = 0x2601;
    private const int CompareMode = 0x884C;
    private const int CompareFunction = 0x884D;
    private const int CompareWithReference = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>Whether textures can be switched to comparing here (the system's GL library is known).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux();

    /// <summary>Makes <paramref name="texture"/> compare, filtered; does nothing where <see cref="Available"/> is false.</summary>
    public static void Enable(uint texture)
    {
        if (!Available)
        {
            return;
        }

        Rlgl.EnableTexture(texture);
        glTexParameteri(Texture2D, MinifyFilter, Linear);
        glTexParameteri(Texture2D, MagnifyFilter, Linear);
        glTexParameteri(Texture2D, CompareMode, CompareWithReference);
        glTexParameteri(Texture2D, CompareFunction, LessOrEqual);
        Rlgl.DisableTexture();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(int target, int name, int value);
}
