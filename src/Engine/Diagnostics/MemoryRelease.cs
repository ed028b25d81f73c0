using System.Runtime;
using System.Runtime.InteropServices;

namespace Engine.Diagnostics;

/// <summary>
/// Gives the memory that loading left free back to the system: a compacting collection of every generation, the
/// large objects included, that also returns the emptied heap space, then the native allocator's free pages. Meant
/// for a load screen's moment (a level has just been built and drawn): it pauses the calling thread and every managed
/// thread for some milliseconds.
/// </summary>
public static class MemoryRelease
{
    static bool _noTrim;

    public static void Now()
    {
        // building a level, the generated art and the synthesized sounds leave tens of megabytes of holes among
        // the large objects; nothing else would ever compact them, and a race allocates too little to collect
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNative();
    }

    // the C allocator keeps freed pages in the middle of its heap (the graphics driver's upload and compile buffers)
    static void TrimNative()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
