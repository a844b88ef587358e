using System.Diagnostics;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>
/// A private PulseAudio daemon with a null sink, clocked in real time, and a recording of what plays into
/// it. The game reaches it through the environment of <see cref="Environment"/>; the daemon started
/// here is stopped by its own pid.
/// </summary>
public sealed class NullSinkRecorder : IDisposable
{
    public const int Rate = 44100;
    public static readonly string[] Required = ["pulseaudio", "pactl", "parecord"];

    private readonly string _runtimeDir;
    private readonly string _file;
    private Process? _recorder;
    private int _daemonPid;

    /// <summary>The test's clock; the recording's sample 0 is at <see cref="StartedAt"/> on it.</summary>
    public Stopwatch Clock { get; } = new();

    /// <summary>Clock seconds of the first recorded sample, known once stopped (the sink runs in real time, so the end aligns).</summary>
    public double StartedAt { get; private set; }

    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = _runtimeDir };

    public static string? SkipReason()
    {
        if (DesktopTools.InCi) return null;
        var missing = Required.Where(t => DesktopTools.Which(t) is null).ToArray();
        return missing.Length == 0 ? null : $"needs {string.Join(", ", missing)} (apt-get install pulseaudio pulseaudio-utils)";
    }

    public NullSinkRecorder()
    {
        _runtimeDir = Directory.CreateTempSubdirectory("pastelo-pulse-").FullName;
        _file = Path.Combine(_runtimeDir, "recording.raw");
        Run("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=nul", "--load=module-native-protocol-unix");
        var pidFile = Path.Combine(_runtimeDir, "pulse", "pid");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(pidFile) && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        _daemonPid = int.Parse(File.ReadAllText(pidFile).Trim());
        Run("pactl", "set-default-sink", "nul");
    }

    /// <summary>Starts recording the sink's monitor as 16-bit mono samples.</summary>
    public void Start()
    {
        var psi = Info("parecord", "-d", "nul.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", _file);
        Clock.Start();
        _recorder = Process.Start(psi)!;
        // The recorder takes a moment to connect; nothing is worth starting before it records.
        var sw = Stopwatch.StartNew();
        while ((!File.Exists(_file) || new FileInfo(_file).Length == 0) && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
    }

    /// <summary>Stops the recording and returns its samples in -1 … 1.</summary>
    public float[] Stop()
    {
        if (_recorder is { HasExited: false } r)
        {
            Signals.Terminate(r.Id);
            r.WaitForExit(5000);
        }
        double stopped = Clock.Elapsed.TotalSeconds;
        var bytes = File.ReadAllBytes(_file);
        StartedAt = stopped - bytes.Length / 2.0 / Rate;
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | bytes[2 * i + 1] << 8) / 32768f;
        return samples;
    }

    /// <summary>Root mean square of the samples between two times (seconds from the start of the recording).</summary>
    public static float Rms(float[] samples, double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, samples.Length), b = Math.Clamp((int)(to * Rate), 0, samples.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += samples[i] * samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>The loudest 20 ms window between two times.</summary>
    public static float Peak(float[] samples, double from, double to)
    {
        float best = 0;
        for (double t = from; t + 0.02 <= to; t += 0.01) best = Math.Max(best, Rms(samples, t, t + 0.02));
        return best;
    }

    private ProcessStartInfo Info(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = _runtimeDir;
        return psi;
    }

    private void Run(string program, params string[] args)
    {
        using var p = Process.Start(Info(program, args))!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15000)) throw new TimeoutException($"{program} hung");
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {err.Result}");
    }

    public void Dispose()
    {
        try { if (_recorder is { HasExited: false } r) { r.Kill(); r.WaitForExit(2000); } } catch (InvalidOperationException) { }
        _recorder?.Dispose();
        if (_daemonPid > 0) Signals.Terminate(_daemonPid);
        try { Directory.Delete(_runtimeDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A window test that also needs the PulseAudio tools; skipped with the reason when they are missing outside CI.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if ((DesktopTools.SkipReason() ?? NullSinkRecorder.SkipReason()) is { } reason) Skip = reason;
    }
}
