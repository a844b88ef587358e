using System.Globalization;

namespace Pastelo;

/// <summary>
/// The log of a normal run, kept in the data folder's logs/ so a parent can send it: pastelo.log is
/// this run, pastelo.1.log the one before, and so on up to <see cref="Kept"/> runs. A run writes at
/// most <see cref="MaxChars"/> characters, so a long session cannot fill the disk.
/// </summary>
public static class LogFiles
{
    public const string Current = "pastelo.log";
    public const int Kept = 5;
    public const long MaxChars = 16 << 20;

    public static string Older(int n) => string.Create(CultureInfo.InvariantCulture, $"pastelo.{n}.log");

    /// <summary>Moves the older logs one step back and opens a fresh one; null (and nothing written) when the folder cannot be used.</summary>
    public static TextWriter? OpenRotated(string logsDir, long maxChars = MaxChars)
    {
        try
        {
            Directory.CreateDirectory(logsDir);
            File.Delete(Path.Combine(logsDir, Older(Kept - 1)));
            for (int n = Kept - 2; n >= 1; n--)
            {
                var from = Path.Combine(logsDir, Older(n));
                if (File.Exists(from)) File.Move(from, Path.Combine(logsDir, Older(n + 1)), overwrite: true);
            }
            var current = Path.Combine(logsDir, Current);
            if (File.Exists(current)) File.Move(current, Path.Combine(logsDir, Older(1)), overwrite: true);
            var stream = new FileStream(current, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new CappedWriter(new StreamWriter(stream) { AutoFlush = true }, maxChars);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Passes text on until the cap, then writes one line saying so and drops the rest.</summary>
    private sealed class CappedWriter(TextWriter inner, long cap) : TextWriter
    {
        private long _written;
        private bool _full;

        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Write(value.ToString());

        public override void Write(string? value)
        {
            if (_full || value is null) return;
            _written += value.Length;
            if (_written <= cap)
            {
                inner.Write(value);
                return;
            }
            _full = true;
            inner.WriteLine();
            inner.WriteLine($"[Warning] The log reached {cap} characters; the rest of this run is not logged.");
        }

        public override void WriteLine(string? value) => Write((value ?? "") + new string(CoreNewLine));

        public override void Flush() => inner.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
