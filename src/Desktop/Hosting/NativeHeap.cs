using System.Runtime.InteropServices;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// The C library's heap, where the drawing library and the GL driver take their memory. Freed blocks
/// stay with the process until it is asked to hand them back: art drawn on workers leaves its scratch
/// in their heaps, and each worker has a heap of its own.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the free memory of every heap back to the system; does nothing where the call does not exist.</summary>
    public static void GiveBack()
    {
        if (_unavailable)
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not the GNU C library (musl has no malloc_trim): its heap hands memory back by itself or not at all.
            _unavailable = true;
        }
    }

    // A plain import: its one argument and its result are plain numbers, so nothing is marshalled.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
#pragma warning restore SYSLIB1054
}
