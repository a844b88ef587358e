/*
 * Starts one Xvfb process and publishes its address in Display, or the reason for having none in
 * Failure. The constructor reports a missing Xvfb or a lack of free numbers through Failure
 * instead of throwing, and Display then stays empty. Test classes in the collection below share
 * one instance, and xUnit does not run them in parallel with each other.
 */
using System.Diagnostics;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>An Xvfb server on a free display number, 1280 x 720 x 24, for as long as the fixture lives.</summary>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly Process? _server;

    public string Display { get; } = "";
    public string? Failure { get; }

    public VirtualScreen()
    {
        if (DesktopTools.Which("Xvfb") is null)
        {
            Failure = "Xvfb is not installed";
            return;
        }
        for (int n = 91; n < 200 && _server is null; n++)
        {
            // A lock file or a socket means the number is taken, perhaps by another test run.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // The output is discarded, but it must be drained or a full pipe could block the
            // server.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            // An early exit, for example when another server took the number after the check
            // above, moves on to the next number.
            if (p.HasExited) { p.Dispose(); continue; }
            _server = p;
            Display = $":{n}";
        }
        if (_server is null) Failure = "no free display number for Xvfb";
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                Signals.Terminate(_server.Id);
                // The server gets five seconds to end by itself before it is killed.
                if (!_server.WaitForExit(5000)) _server.Kill();
                _server.WaitForExit();
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class ScreenCollection : ICollectionFixture<VirtualScreen>
{
    public const string Name = "virtual screen";
}
