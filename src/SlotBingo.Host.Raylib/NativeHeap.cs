using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The C library's heap, which the graphics driver allocates textures from. By default glibc raises the size
/// above which it maps a block of its own each time such a block is freed, so after the first freed texture the
/// next ones come from the shared heap, and the holes their freeing leaves are never given back: the window's
/// memory then only grows as pictures come and go. A fixed threshold keeps every large block mapped apart and
/// returned to the system when freed.
/// </summary>
static class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int Threshold = 128 * 1024; // glibc's own starting value

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    static int done;

    // As soon as this library is loaded, which is before the game touches the graphics library: blocks the heap
    // hands out before the threshold is fixed stay where they are.
#pragma warning disable CA2255 // the game's own library, loaded by the game alone
    [ModuleInitializer]
    internal static void OnLoad() => KeepLargeBlocksApart();
#pragma warning restore CA2255

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static int trimmable = 1;

    /// <summary>Gives the heap's free pages back to the system (the graphics driver's per-frame blocks, freed once
    /// the screen rests, stay mapped otherwise); nothing where the C library is not glibc.</summary>
    public static void GiveBack()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref trimmable) == 0) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            trimmable = 0;
        }
    }

    /// <summary>Fixes the threshold, once; nothing where the C library is not glibc.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref done, 1) == 1) return;
        try
        {
            _ = MallOpt(M_MMAP_THRESHOLD, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has no such setting): nothing to do
        }
    }
}
