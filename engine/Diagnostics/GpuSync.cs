using System.Runtime.InteropServices;

namespace Tovenrik.Runtime.Diagnostics;

/// <summary>Waits for the OpenGL driver to finish its queued work (profiling only).</summary>
internal static partial class GpuSync
{
    private static bool _failed;

    public static void Finish()
    {
        if (_failed)
        {
            return;
        }

        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failed = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
