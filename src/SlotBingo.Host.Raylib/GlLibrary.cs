using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>The system's OpenGL library, for the few calls raylib does not pass on.</summary>
static class GlLibrary
{
    static readonly nint handle = Load();

    static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib))
                return lib;
        return 0;
    }

    /// <summary>The address of the library's function <paramref name="name"/>; 0 when the library or the function is missing.</summary>
    public static nint Export(string name) => handle != 0 && NativeLibrary.TryGetExport(handle, name, out var f) ? f : 0;
}
