/*
 * Drives LayerWrites with hand-made encode functions in a temporary folder of its own. A save is
 * held open by a gate inside its encode, which lets a test queue further saves behind it and watch
 * the order they end in. Counter records how many held encodes ran and how many overlapped, while
 * the log, Pending and Written show how each save ended. Background work must be waited for before
 * files are checked or the folder is removed.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The layer files written beside the frames: one writer per file, the newest save wins, failures logged.</summary>
public sealed class LayerWritesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pastelo-writes-").FullName;
    private readonly Log _log = new();
    /// <summary>
    /// With InBackground set, Write returns while the save may still be running; the last test
    /// turns it off to get a write that is done on return.
    /// </summary>
    private readonly LayerWrites _writes = new() { InBackground = true };

    public LayerWritesTests() => _log.Capture();

    public void Dispose()
    {
        // Comes before the delete, since a save still running could be using a file in the folder.
        _writes.WaitAll();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A save whose encode holds until <paramref name="gate"/> opens and counts the encodes running at once.</summary>
    private static Func<byte[]> Held(ManualResetEventSlim gate, byte[] bytes, Counter running) => () =>
    {
        // Entered before the wait, so a test can see from Total that the encode has begun while
        // the gate is still shut.
        running.Enter();
        // The time limit lets a held save go on by itself if a failed assertion means the gate is
        // never opened.
        gate.Wait(TimeSpan.FromSeconds(10));
        // Keeps the encode busy a little after the gate opens, so that a second writer on the file
        // would overlap it and show in Max.
        Thread.Sleep(20);
        running.Leave();
        return bytes;
    };

    private sealed class Counter
    {
        private int _now;
        public int Max;
        public int Total;

        public void Enter()
        {
            int n = Interlocked.Increment(ref _now);
            Interlocked.Increment(ref Total);
            int seen;
            // Raises Max to n without a lock and tries again if another thread changed it in
            // between. With n = 2 and Max read as 1 it stores 2; if someone has stored 3
            // meanwhile, the next read sees 3 and the loop ends.
            while ((seen = Volatile.Read(ref Max)) < n && Interlocked.CompareExchange(ref Max, n, seen) != seen) { }
        }

        public void Leave() => Interlocked.Decrement(ref _now);
    }

    [Fact]
    public void Saves_queued_behind_a_running_one_end_with_the_newest_bytes_and_never_two_writers_on_a_file()
    {
        var file = Path.Combine(_dir, "Cat_Head.dat");
        var other = Path.Combine(_dir, "Cat_Tail.dat");
        using var gate = new ManualResetEventSlim();
        var running = new Counter();
        int done = 0;
        void Done() => Interlocked.Increment(ref done);

        _writes.Write(file, Held(gate, [1], running), _log, Done);
        // Without this wait the first save might still be queued and be superseded itself, and the
        // counts below would differ.
        Assert.True(SpinWait.SpinUntil(() => running.Total == 1, TimeSpan.FromSeconds(10)), "the first save never started");
        // Both queued while the first is still encoding: the third supersedes the second.
        _writes.Write(file, Held(gate, [2, 2], running), _log, Done);
        Assert.Equal(0, done);
        _writes.Write(file, Held(gate, [3, 3, 3], running), _log, Done);
        // The superseded save is over at once (its snapshot's buffers go back).
        Assert.Equal(1, done);
        // Another file has a writer of its own and does not wait for this one.
        _writes.Write(other, () => [9], _log);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(other), TimeSpan.FromSeconds(10)), "the other file waited for the held one");
        Assert.False(File.Exists(file));
        // One file is pending although it has both a running and a queued save.
        Assert.Equal(1, _writes.Pending);

        gate.Set();
        _writes.WaitAll();

        Assert.Equal(new byte[] { 3, 3, 3 }, File.ReadAllBytes(file));
        // Two held encodes ran, [1] and [3, 3, 3]; the superseded [2, 2] was never encoded. They
        // did not overlap, so Max stays 1.
        Assert.Equal((2, 1), (running.Total, running.Max));
        // The callback comes once for each of the three saves, superseded or not, whereas Written
        // counts files put on disk: [1], [3, 3, 3] and the other file's [9].
        Assert.Equal(3, done);
        Assert.Equal(3, _writes.Written);
        Assert.Equal(0, _writes.Pending);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Waiting_for_one_file_returns_once_its_newest_save_is_on_disk()
    {
        var file = Path.Combine(_dir, "Cat_Head.dat");
        using var gate = new ManualResetEventSlim();
        _writes.Write(file, Held(gate, [1], new Counter()), _log);
        _writes.Write(file, () => [4, 4], _log);
        // Wait blocks this thread, so a timer has to open the gate from outside, here after 150
        // ms.
        using var open = new Timer(_ => gate.Set(), null, 150, Timeout.Infinite);

        _writes.Wait(file);

        Assert.Equal(new byte[] { 4, 4 }, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("blocked temporary file")]
    [InlineData("folder that cannot be made")]
    [InlineData("encode that throws")]
    public void A_failing_write_is_logged_keeps_the_old_file_and_the_next_save_still_works(string failure)
    {
        var file = Path.Combine(_dir, "Cat_Head.dat");
        File.WriteAllBytes(file, [7, 7]);
        Func<byte[]> encode = () => [5];
        var target = file;
        switch (failure)
        {
            case "blocked temporary file":
                Directory.CreateDirectory(Path.Combine(_dir, ".Cat_Head.dat." + Environment.ProcessId + ".tmp"));
                break;
            case "folder that cannot be made":
                File.WriteAllText(Path.Combine(_dir, "plain"), "a file, not a folder");
                // A plain file stands where the parent folder should be, so the folder cannot be
                // made. The target is then a different path, and the old file must stay as it was.
                target = Path.Combine(_dir, "plain", "Cat_Head.dat");
                break;
            default:
                encode = () => throw new InvalidOperationException("no picture");
                break;
        }

        _writes.Write(target, encode, _log);
        _writes.WaitAll();

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Could not save the painted layer"));
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(file));
        // A failed save must not stay pending, or later waits on that file could hang.
        Assert.Equal(0, _writes.Pending);

        if (failure == "blocked temporary file") Directory.Delete(Path.Combine(_dir, ".Cat_Head.dat." + Environment.ProcessId + ".tmp"));
        _writes.Write(file, () => [6], _log);
        _writes.WaitAll();
        Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void Written_at_once_a_save_first_waits_for_one_still_running_on_the_same_file()
    {
        var file = Path.Combine(_dir, "Cat_Head.dat");
        using var gate = new ManualResetEventSlim();
        _writes.Write(file, Held(gate, [1], new Counter()), _log);
        using var open = new Timer(_ => gate.Set(), null, 150, Timeout.Infinite);

        _writes.InBackground = false;
        // This call has to block until the timer lets the older save finish. Had it written
        // straight away, the older [1] would land afterwards and replace [8].
        _writes.Write(file, () => [8], _log);

        // Written at once, after the older one: the file never goes back to it.
        Assert.Equal(new byte[] { 8 }, File.ReadAllBytes(file));
        _writes.WaitAll();
        Assert.Equal(new byte[] { 8 }, File.ReadAllBytes(file));
    }
}
