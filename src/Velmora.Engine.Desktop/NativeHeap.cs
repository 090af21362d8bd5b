using System.Runtime.InteropServices;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Settles the C library's heap (glibc) for a process whose large native blocks come and go while it
/// starts: the software OpenGL driver's textures and mipmap levels, the font loader's glyph pictures.
/// By default every large block freed raises the size from which blocks get a mapping of their own, so
/// the next ones of that size stay in the heap and keep its pages resident after they are freed; fixed
/// thresholds hand them back at once (3-4 MiB less at the program's start-up peak).
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3; // M_TRIM_THRESHOLD, M_MMAP_THRESHOLD
    private const int Threshold = 128 * 1024;

    /// <summary>Fixes the thresholds; elsewhere than glibc on Linux it does nothing. True when set.</summary>
    public static bool Settle()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThreshold, Threshold) == 1 && Mallopt(TrimThreshold, Threshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // a C library without mallopt (musl has it as a no-op, others may not)
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
