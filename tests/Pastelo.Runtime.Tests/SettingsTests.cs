/*
 * Checks the settings store against real files: typed values and defaults, saving and reloading,
 * failed writes, and damaged or unusual files. Every test gets its own temporary folder, made in
 * the constructor and deleted in Dispose. Calling Open again stands for a restart, because a new
 * store sees only what an earlier one flushed to the shared path. WrapWriteStream puts a failing
 * stream between the store and its file, and the one log shared by the stores of a test shows what
 * was reported and how often.
 */
using System.Text;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time, or folders left by an aborted run,
    /// from sharing files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pastelo-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public SettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.Capture();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Each call builds a separate store on the same path and log, so nothing passes between two of
    /// them except through the file.
    /// </summary>
    private SettingsStore Open() => new(FilePath, _log);

    /// <summary>Passes the first bytes through, then fails like a disk that filled up or a machine that lost power.</summary>
    private sealed class DyingStream(Stream inner, int bytesBeforeDeath) : Stream
    {
        /// <summary>
        /// Bytes that may still pass. Once it reaches 0, each further non-empty write throws
        /// without passing anything on.
        /// </summary>
        private int _left = bytesBeforeDeath;

        /// <summary>
        /// Goes through the span overload so that both ways of writing draw on the same budget.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 20 bytes left and a buffer of 50, the first 20 reach the inner stream, the
            // budget drops to 0 and the write throws. A buffer that fits exactly passes without an
            // error.
            int n = Math.Min(_left, buffer.Length);
            inner.Write(buffer[..n]);
            _left -= n;
            if (n < buffer.Length) throw new IOException("simulated crash mid-write");
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_missing_key_reads_as_0_or_empty_or_the_given_default()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("Completed"));
        Assert.Equal("", s.GetString("Language"));
        Assert.Equal(0f, s.GetFloat("Volume"));
        Assert.Equal(7, s.GetInt("Completed", 7));
        Assert.False(s.HasKey("Completed"));
        // A file that does not exist yet is an ordinary first start, so neither opening nor
        // reading defaults may log anything.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        var s = Open();
        s.SetInt("SelectedMode", 3);
        s.SetInt("Negative", int.MinValue);
        s.SetString("Language", "Español ✓ \"quoted\"");
        // 0.1 has no exact binary form, and the comparison below allows no tolerance, so the text
        // in the file must carry enough digits to give back the same float.
        s.SetFloat("Volume", 0.1f);
        s.Flush();

        var again = Open();
        Assert.Equal(3, again.GetInt("SelectedMode"));
        Assert.Equal(int.MinValue, again.GetInt("Negative"));
        Assert.Equal("Español ✓ \"quoted\"", again.GetString("Language"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
    }

    [Fact]
    public void The_engine_writes_changed_settings_after_the_frame_and_a_new_run_reads_them()
    {
        var dataDir = Path.Combine(_dir, "data");
        using (var host = new HeadlessHost(dataDir: dataDir))
        {
            host.Engine.Settings.SetInt("Privacy", 1);
            // No explicit Flush: the step itself has to save. The file is checked before the host
            // is disposed, so a save at shutdown could not make this pass.
            host.Step();
            Assert.True(File.Exists(host.Engine.Settings.FilePath));
        }
        using var next = new HeadlessHost(dataDir: dataDir);
        Assert.Equal(1, next.Engine.Settings.GetInt("Privacy"));
        Assert.StartsWith(Path.GetFullPath(dataDir), next.Engine.Settings.FilePath);
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_restart()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        // Puts both keys into the file first, so the deletion has to remove something already
        // saved and not just a pending value.
        s.Flush();
        s.DeleteKey("a");
        s.Flush();
        Assert.False(Open().HasKey("a"));
        Assert.Equal(2, Open().GetInt("b"));
        // Clearing everything counts as a change too: the next flush must rewrite the file, or b
        // would come back after a restart.
        s.DeleteAll();
        s.Flush();
        Assert.False(Open().HasKey("b"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_crash_in_the_middle_of_writing_leaves_the_old_file_whole(int bytesWritten)
    {
        var s = Open();
        s.SetInt("Completed", 1);
        s.SetString("Language", "en");
        s.Flush();
        var before = File.ReadAllBytes(FilePath);

        s.SetInt("Completed", 2);
        // 500 characters make the new content longer than the largest budget of 60 bytes, so the
        // write dies part-way in all four cases.
        s.SetString("Language", new string('x', 500));
        s.WrapWriteStream = inner => new DyingStream(inner, bytesWritten);
        // Must return normally although the stream throws; the failure shows only in the log.
        s.Flush();

        // Compares raw bytes, so even a truncated or partly overwritten file would be noticed.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        var reread = Open();
        Assert.Equal(1, reread.GetInt("Completed"));
        Assert.Equal("en", reread.GetString("Language"));
        // The settings file is the only one left in the folder, so the failed attempt cleaned up
        // whatever it had written beside it.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));

        // The change is not lost: the next flush that can write does.
        s.WrapWriteStream = null;
        s.Flush();
        Assert.Equal(2, Open().GetInt("Completed"));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_and_retried_until_it_works()
    {
        var s = Open();
        s.SetInt("Completed", 1);
        // The lambda makes a new stream on each call, so every attempt starts with its own 3 bytes
        // and fails the same way.
        s.WrapWriteStream = inner => new DyingStream(inner, 3);
        // The change stays pending after a failure, so each of the five flushes may try again, but
        // only the first failure is logged.
        for (int frame = 0; frame < 5; frame++) s.Flush();
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // A first save that fails must not leave a partial file under the real name, where the
        // next start would read it as corrupt.
        Assert.False(File.Exists(FilePath));

        s.WrapWriteStream = null;
        s.Flush();
        Assert.Equal(1, Open().GetInt("Completed"));
        // The first success after a failure is reported as information, and it also rearms the
        // error line, as the second failure below shows.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("again"));

        // A later failure is news again.
        s.SetInt("Completed", 2);
        s.WrapWriteStream = inner => new DyingStream(inner, 3);
        s.Flush();
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_temporary_file_left_by_an_earlier_crash_does_not_get_in_the_way()
    {
        // The leftover carries the id of the running process, so a store that names its temporary
        // file after that id runs straight into it and has to overwrite or replace it.
        File.WriteAllText(Path.Combine(_dir, ".settings.json." + Environment.ProcessId + ".tmp"), "{ half a fi");
        var s = Open();
        s.SetInt("Welcome", 1);
        s.Flush();
        Assert.Equal(1, Open().GetInt("Welcome"));
    }

    /// <summary>
    /// The first string only names the case; the second is the text of the file. Several entries
    /// are well-formed JSON and are still refused as a whole: a bare null, an array at the root, a
    /// repeated key or section, and a section that is not an object.
    /// </summary>
    public static TheoryData<string, string> Corrupt => new()
    {
        { "truncated", "{\"ints\": {\"Completed\": 1" },
        { "not json", "Completed=1" },
        { "an array", "[1, 2, 3]" },
        { "null", "null" },
        { "empty", "" },
        { "binary", "\u0000\u0001\u00ff\u00fe garbage" },
        { "duplicate key", "{\"ints\": {\"Completed\": 1, \"Completed\": 2}}" },
        { "duplicate section", "{\"ints\": {\"Completed\": 1}, \"ints\": {}}" },
        { "a section of the wrong type", "{\"ints\": [1, 2]}" },
        { "nested too deep", new string('[', 5000) },
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_file_gives_defaults_an_error_line_and_a_kept_copy(string what, string content)
    {
        // Encoding.UTF8 puts a byte order mark in front of the content; reading the kept copy back
        // as text strips it, so the comparison below still holds.
        File.WriteAllText(FilePath, content, Encoding.UTF8);
        var s = Open();

        Assert.Equal(0, s.GetInt("Completed"));
        // Exactly one error for the whole file, and it has to mention the copy so that a user can
        // find the old data.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("unreadable", error.Message);
        Assert.Contains(".corrupt", error.Message);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt", Encoding.UTF8));

        // It starts again from a good file.
        s.SetInt("Completed", 1);
        s.Flush();
        Assert.Equal(1, Open().GetInt("Completed"));
        // The good save must not remove or replace the kept copy. The case name is passed as the
        // message so that a failure tells which content caused it.
        Assert.True(File.Exists(FilePath + ".corrupt"), what);
    }

    [Fact]
    public void A_dangling_link_in_place_of_the_file_is_set_aside_and_the_next_save_writes_a_real_file()
    {
        // The target's folder does not exist, so the path is occupied by a link that cannot be
        // opened. On Windows, creating symbolic links takes a privilege or developer mode, so this
        // test depends on the account that runs it.
        File.CreateSymbolicLink(FilePath, Path.Combine(_dir, "gone", "settings.json"));
        var s = Open();

        Assert.Equal(0, s.GetInt("Completed"));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("unreadable", error.Message);
        s.SetInt("Completed", 1);
        s.Flush();
        // LinkTarget is null for an ordinary file, so the save replaced the link instead of
        // writing through it.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(1, Open().GetInt("Completed"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_like_any_other()
    {
        File.WriteAllText(FilePath, "{ \"ints\": { \"Completed_Cat\": 1 }, \"strings\": { \"Language\": \"es\" } }", new UTF8Encoding(true));
        // Proves the premise: 0xEF is the first byte of the UTF-8 mark, so the file really starts
        // with one.
        Assert.Equal(0xEF, File.ReadAllBytes(FilePath)[0]);
        var s = Open();

        Assert.Equal(1, s.GetInt("Completed_Cat"));
        Assert.Equal("es", s.GetString("Language"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    public void A_float_beyond_the_range_of_numbers_is_refused_on_read_and_saving_still_works(string number)
    {
        // Doubled braces are literal ones in an interpolated string. The number lies beyond even
        // the range of a double, which ends near 1.8e308.
        File.WriteAllText(FilePath, $"{{ \"floats\": {{ \"Volume\": {number}, \"Music\": 0.5 }} }}");
        var s = Open();

        Assert.False(s.HasKey("Volume"));
        Assert.Equal(0.5f, s.GetFloat("Music"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Volume"));
        // JSON has no way to write infinity, so a value kept as one could spoil every later save.
        // Saving an unrelated key shows that it was dropped.
        s.SetInt("Completed", 1);
        s.Flush();
        Assert.Equal(1, Open().GetInt("Completed"));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_save_that_fails_for_any_reason_is_logged_once_and_never_escapes_the_frame()
    {
        var s = Open();
        s.SetFloat("Volume", float.NaN);
        s.SetInt("Completed", 1);
        // Not an IOException, so a store that caught only file errors would let this one out of
        // Flush and into the frame.
        s.WrapWriteStream = _ => throw new InvalidOperationException("a writer that breaks in an unexpected way");
        for (int frame = 0; frame < 3; frame++) s.Flush();
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);

        s.WrapWriteStream = null;
        s.Flush();
        var back = Open();
        Assert.Equal(1, back.GetInt("Completed"));
        // The NaN is left out of the file while the valid value beside it is saved, so one bad
        // number does not block the rest.
        Assert.False(back.HasKey("Volume"));
    }

    [Fact]
    public void A_file_far_larger_than_any_settings_is_refused_without_reading_it_all()
    {
        // SetLength gives the file its 64 MiB without the test having to write or hold that much
        // data.
        using (var f = File.Create(FilePath)) f.SetLength(64L * 1024 * 1024);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = Open();

        // Reading the whole file would allocate more than 67 million bytes, far over this limit.
        // The counter covers only the current thread, so the check relies on the store loading on
        // the caller's thread.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8_000_000);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("unreadable"));
        Assert.Equal(0, s.GetInt("Completed"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_in_the_file_are_skipped_with_a_warning_and_the_rest_is_kept()
    {
        File.WriteAllText(FilePath, """
            { "ints": { "Completed": 1, "Huge": 99999999999, "Text": "x", "Nested": { "a": 1 } },
              "strings": { "Language": "fr", "Number": 5 },
              "floats": { "Volume": 0.5 },
              "other": 3 }
            """);
        var s = Open();

        Assert.Equal(1, s.GetInt("Completed"));
        Assert.Equal("fr", s.GetString("Language"));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        Assert.False(s.HasKey("Huge"));
        Assert.False(s.HasKey("Text"));
        Assert.False(s.HasKey("Nested"));
        Assert.False(s.HasKey("Number"));
        // One warning each for Huge, which is above the int maximum of 2147483647, Text, Nested
        // and Number. The unknown section "other" is passed over without one.
        Assert.Equal(4, _log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("int from a string", "Setting 'k' holds a string, not an integer; using 0")]
    [InlineData("string from an int", "Setting 'k' holds a int, not a string; using \"\"")]
    [InlineData("float from an int", "Setting 'k' holds a int, not a float; using 0")]
    public void Reading_a_value_as_the_wrong_kind_gives_the_default_and_says_so(string what, string logged)
    {
        var s = Open();
        switch (what)
        {
            // The string "3" would parse as a number, yet it is not converted: the stored kind
            // decides, and a mismatch gives the default.
            case "int from a string": s.SetString("k", "3"); Assert.Equal(0, s.GetInt("k")); break;
            case "string from an int": s.SetInt("k", 3); Assert.Equal("", s.GetString("k")); break;
            case "float from an int": s.SetInt("k", 3); Assert.Equal(0f, s.GetFloat("k")); break;
        }
        // Searches the whole log, so a wrong-kind read may add this one line and nothing else.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(logged, line.Message);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_settings_file_gives_defaults_and_an_error_on_write_not_a_failed_start()
    {
        // A folder at the settings path can be neither read nor replaced as a file, so both
        // loading and saving have to cope with it.
        Directory.CreateDirectory(FilePath);
        var s = Open();
        Assert.Equal(0, s.GetInt("Completed"));
        s.SetInt("Completed", 1);
        s.Flush();
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Flush();
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        // Moving the time stamp back an hour makes a rewrite visible even when both saves fall
        // within the clock resolution of the file system.
        File.SetLastWriteTimeUtc(FilePath, stamp.AddHours(-1));
        // Setting a key to the value it already has must not count as a change, or this flush
        // would write again.
        s.SetInt("a", 1);
        s.Flush();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
    }
}
