using System.Runtime.InteropServices;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Mesa's software renderer starts a rasterizer thread per core and wakes them all for every frame. The
/// frames here are mostly small rectangles (a hint's hand, a brush stroke), where waking sixteen threads
/// costs more CPU than they save, so unless the user chose (LP_NUM_THREADS set) the game asks for about
/// one thread per two million pixels of window, at least two, before the window opens.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    private const string Variable = "LP_NUM_THREADS";

    public static void Suggest(int width, int height, bool fullscreen)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        long pixels = fullscreen ? 3840L * 2160 : (long)Math.Max(1, width) * Math.Max(1, height);
        int threads = (int)Math.Clamp((pixels + 1_999_999) / 2_000_000, 2, 8);
        // The renderer reads the process's own environment, which Environment.SetEnvironmentVariable does not change.
        _ = setenv(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
