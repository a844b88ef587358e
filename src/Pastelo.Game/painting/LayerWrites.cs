using Pastelo.Runtime;
using Pastelo.Runtime.Platform;

namespace Wemble.Pastelo2;

/// <summary>
/// The layer files being written, one writer per file. In the window the encode and the write run on
/// a thread of their own, so the frame where a fill ends only copies the pixels; a later save of the
/// same file replaces one still waiting, and a file never has two writers. Whoever reads, deletes or
/// leaves the layer folder waits first (<see cref="WaitAll"/>). Headless hosts write at once unless
/// <see cref="InBackground"/> is set.
/// </summary>
public sealed class LayerWrites
{
    private sealed class Slot
    {
        /// <summary>The newest save not yet started; it supersedes any older one still waiting.</summary>
        public Func<byte[]>? Next;
        public Log? NextLog;
    }

    private readonly object _gate = new();
    // Files with a writer running, by full path.
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    /// <summary>Encode and write on a writer thread rather than in the caller's frame.</summary>
    public bool InBackground { get; set; }

    /// <summary>Files written so far (by any thread); the tests and the bench read it.</summary>
    public int Written => Volatile.Read(ref _written);
    private int _written;

    /// <summary>Files with a write queued or running.</summary>
    public int Pending
    {
        get { lock (_gate) return _slots.Count; }
    }

    /// <summary>
    /// Writes the bytes <paramref name="encode"/> makes to <paramref name="file"/> whole (temporary file and
    /// rename). <paramref name="encode"/> must only use what it was given: in the background it runs on the writer thread.
    /// </summary>
    public void Write(string file, Func<byte[]> encode, Log log)
    {
        var key = Path.GetFullPath(file);
        if (!InBackground)
        {
            Wait(key);
            WriteNow(key, encode, log);
            return;
        }
        lock (_gate)
        {
            if (_slots.TryGetValue(key, out var running))
            {
                // The writer of this file takes it when it is done with the one it is on.
                running.Next = encode;
                running.NextLog = log;
                return;
            }
            _slots[key] = new Slot();
        }
        // A foreground thread: a game that ends without waiting still finishes the file before the process goes.
        var thread = new Thread(() => Drain(key, encode, log)) { IsBackground = false, Name = "Layer writer" };
        thread.Start();
    }

    /// <summary>Returns once every queued and running write has finished.</summary>
    public void WaitAll()
    {
        lock (_gate)
            while (_slots.Count > 0) Monitor.Wait(_gate);
    }

    /// <summary>Returns once the writes of one file have finished.</summary>
    public void Wait(string file)
    {
        var key = Path.GetFullPath(file);
        lock (_gate)
            while (_slots.ContainsKey(key)) Monitor.Wait(_gate);
    }

    private void Drain(string key, Func<byte[]> encode, Log log)
    {
        while (true)
        {
            try
            {
                WriteNow(key, encode, log);
            }
            catch (Exception e)
            {
                // Nothing may escape a writer thread: it would end the game; the old file stays as it was.
                log.Error($"Could not save the painted layer {key}: {e.GetType().Name}: {e.Message}");
            }
            lock (_gate)
            {
                var slot = _slots[key];
                if (slot.Next is null)
                {
                    _slots.Remove(key);
                    Monitor.PulseAll(_gate);
                    return;
                }
                encode = slot.Next;
                log = slot.NextLog!;
                slot.Next = null;
                slot.NextLog = null;
            }
        }
    }

    private void WriteNow(string file, Func<byte[]> encode, Log log)
    {
        try
        {
            AtomicFile.Write(file, encode());
            Interlocked.Increment(ref _written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the painted layer {file}: {e.Message}");
        }
    }
}
