using System.Buffers;
using Pastelo.Runtime;
using Pastelo.Runtime.Platform;

namespace Wemble.Pastelo2;

/// <summary>
/// The layer files being written, one writer per file. In the window the encode and the write run on
/// a worker thread, so the frame where a fill ends only copies the pixels (into buffers lent from
/// here, made beforehand); a later save of the same file replaces one still waiting, and a file never
/// has two writers. Whoever reads, deletes or leaves the layer folder waits first (<see cref="WaitAll"/>),
/// and so does the game before it ends. Headless hosts write at once unless <see cref="InBackground"/> is set.
/// </summary>
public sealed class LayerWrites
{
    private sealed record Job(Func<byte[]> Encode, Log Log, Action? Done);

    private sealed class Slot
    {
        /// <summary>The newest save not yet started; it supersedes any older one still waiting.</summary>
        public Job? Next;
    }

    /// <summary>No canvas is larger than 4096 × 4096.</summary>
    private const int MaxBufferBytes = 4096 * 4096 * 4;

    // The copies a save takes in its frame: reused, so that frame copies into memory already touched.
    private readonly ArrayPool<byte> _buffers = ArrayPool<byte>.Create(MaxBufferBytes, 6);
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
    /// rename). <paramref name="encode"/> must only use what it was given: in the background it runs on a
    /// writer thread. <paramref name="done"/> runs once the save is written, has failed or was superseded.
    /// </summary>
    public void Write(string file, Func<byte[]> encode, Log log, Action? done = null)
    {
        var key = Path.GetFullPath(file);
        var job = new Job(encode, log, done);
        if (!InBackground)
        {
            Wait(key);
            Run(key, job);
            return;
        }
        Job? superseded = null;
        lock (_gate)
        {
            if (_slots.TryGetValue(key, out var running))
            {
                // The writer of this file takes it when it is done with the one it is on.
                superseded = running.Next;
                running.Next = job;
            }
            else
            {
                _slots[key] = new Slot();
                ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(key, job), null);
            }
        }
        superseded?.Done?.Invoke();
    }

    /// <summary>A buffer of at least <paramref name="bytes"/> for a save's copies; give it back with <see cref="ReturnBuffer"/>.</summary>
    public byte[] RentBuffer(int bytes) => _buffers.Rent(bytes);

    public void ReturnBuffer(byte[] buffer) => _buffers.Return(buffer);

    /// <summary>
    /// Makes the buffers of a canvas's saves beforehand, on a worker, so the frame that ends its first
    /// fill only copies (a fresh buffer of a large canvas costs milliseconds of page faults).
    /// </summary>
    public void Prepare(int bytes)
    {
        if (bytes <= 0 || bytes > MaxBufferBytes) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            var made = new byte[LayerSnapshot.Buffers][];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = _buffers.Rent(bytes);
                // A new buffer's pages are mapped only when first written: here, not in the frame.
                FirstTouchWarmUp.MapPages(made[i]);
            }
            foreach (var b in made) _buffers.Return(b);
        }, null);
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

    private void Drain(string key, Job job)
    {
        while (true)
        {
            try
            {
                Run(key, job);
            }
            catch (Exception e)
            {
                // Nothing may escape a writer thread: it would end the game; the old file stays as it was.
                job.Log.Error($"Could not save the painted layer {key}: {e.GetType().Name}: {e.Message}");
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
                job = slot.Next;
                slot.Next = null;
            }
        }
    }

    private void Run(string file, Job job)
    {
        try
        {
            AtomicFile.Write(file, job.Encode());
            Interlocked.Increment(ref _written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            job.Log.Error($"Could not save the painted layer {file}: {e.Message}");
        }
        finally
        {
            job.Done?.Invoke();
        }
    }
}
