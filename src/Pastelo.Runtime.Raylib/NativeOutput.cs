using System.Runtime.InteropServices;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Catches what native libraries print on the process's stdout and stderr during one call (ALSA's dozens of
/// lines when there is no sound card), so the game can log it instead of spilling it on the terminal.
/// </summary>
internal static partial class NativeOutput
{
    /// <summary>Runs the call with file descriptors 1 and 2 sent to a temporary file; returns what was written.</summary>
    public static string Capture(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            call();
            return "";
        }
        var file = Path.Combine(Path.GetTempPath(), $"pastelo-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int sink = open(file, O_WRONLY | O_CREAT | O_TRUNC, 0x180);
        if (sink < 0)
        {
            call();
            return "";
        }
        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut = dup(1), savedErr = dup(2);
        try
        {
            // Best effort: if a descriptor cannot be moved the noise simply stays where it was.
            _ = dup2(sink, 1);
            _ = dup2(sink, 2);
            call();
        }
        finally
        {
            // C's stdout is buffered: flush it into the file, not onto the restored terminal.
            _ = fflush(IntPtr.Zero);
            if (savedOut >= 0) { _ = dup2(savedOut, 1); _ = close(savedOut); }
            if (savedErr >= 0) { _ = dup2(savedErr, 2); _ = close(savedErr); }
            _ = close(sink);
        }
        try { return File.ReadAllText(file); }
        catch (IOException) { return ""; }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
