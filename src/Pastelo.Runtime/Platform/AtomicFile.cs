using System.Diagnostics;

namespace Pastelo.Runtime.Platform;

/// <summary>Writes a whole file or nothing: temporary file beside it, flushed to disk, then renamed over it.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + TempSuffix);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var s = wrap is null ? fs : wrap(fs);
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of saves that never finished (the process was killed between writing
    /// and renaming), in <paramref name="folder"/> and up to <paramref name="depth"/> levels below it.
    /// Only files named the way <see cref="Write"/> names them, of a process that is no longer running (never
    /// this one: another engine of this process may be saving), and never through a link. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, int depth, Log? log = null)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = depth > 0,
                MaxRecursionDepth = depth,
                AttributesToSkip = FileAttributes.ReparsePoint,
                IgnoreInaccessible = true,
                MatchType = MatchType.Simple,
            };
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix, options))
            {
                if (!IsLeftover(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log?.Warning($"Unfinished save {file} could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log?.Warning($"Unfinished saves in {folder} could not be looked for: {e.Message}");
        }
        if (removed > 0) log?.Info($"Removed {removed} unfinished save(s) under {folder}");
        return removed;
    }

    /// <summary>".name.PID.tmp" where PID is not a running process.</summary>
    private static bool IsLeftover(string name)
    {
        var stem = name.AsSpan(0, name.Length - TempSuffix.Length);
        int dot = stem.LastIndexOf('.');
        if (dot <= 1 || !int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, null, out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return true;
        }
    }
}
