/*
 * Runs the game from arguments to exit code. Main goes through checks that can each end the run
 * early, then picks the storage, hooks up crash reporting and calls Play. Play opens the log and
 * the window, builds the engine, loads the demo or the game and hands control to the host until it
 * quits. Failures come back to Main as exceptions, where a missing window, damaged content and
 * everything else get their own message and exit code.
 */
using System.Runtime.InteropServices;
using Pastelo.Runtime;
using Pastelo.Runtime.Raylib;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitNoDisplay = 2;
    public const int ExitContent = 3;
    public const int ExitUsage = 64;

    public static int Main(string[] args)
    {
        // Arguments and help are dealt with before the display check, so --help also works on a
        // machine without a screen.
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Pastelo: {error}. See Pastelo --help.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }
        if (!Display.Available())
        {
            Console.Error.WriteLine(Display.MissingMessage);
            return ExitNoDisplay;
        }
        // OpenContent has already told the user what is wrong when it returns null, so nothing
        // more is printed here.
        if (StartUp.OpenContent() is not { } content) return ExitContent;

        // Storage has to be settled before the handler below is attached, as crash reports are
        // written into it.
        var storage = StartUp.UsableStorage(options.DataDir, out var storageProblem);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Another thread failed: report it the same way and end without a stack trace on screen.
            Crashed(storage, e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), args);
            Environment.Exit(ExitCrash);
        };
        int exit;
        try
        {
            // Play's using variables are disposed before a catch body below runs, so the window
            // and log are already closed when the message is printed.
            exit = Play(options, storage, content, storageProblem);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Pastelo {e.Message} on display '{Display.Name}'. {Display.VirtualScreenHint}");
            exit = ExitNoDisplay;
        }
        catch (ContentException e)
        {
            // Found only while the game runs (a picture that reads as a picture but does not decode).
            StartUp.ContentDamaged(e.Message);
            exit = ExitContent;
        }
        catch (Exception e)
        {
            Crashed(storage, e, args);
            // A temporary data folder now holds the report the user was pointed to: keep it.
            return ExitCrash;
        }
        // Reached after a normal end and after the two expected failures, but not after a crash.
        // The log may lie in this folder, and Play has closed it by now.
        storage.DiscardIfTemporary();
        return exit;
    }

    private static int Play(CommandLine options, StoragePaths storage, string contentRoot, string? storageProblem)
    {
        // Using variables are disposed in reverse order: the signal handlers go first, so they
        // cannot reach a disposed host, then the host, and the log last.
        using var logWriter = StartUp.OpenLog(options.LogFile, storage);
        using var host = RaylibHost.Open(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            MaxFrames = options.Frames,
            ScreenshotAtExit = options.ScreenshotAtExit,
            FontPath = FindFont(contentRoot),
            ShaderDirectory = Path.Combine(contentRoot, "shaders"),
            Present = Environment.GetEnvironmentVariable("PASTELO_PRESENT") switch { "on" => "on", "off" => "off", _ => "auto" },
            QuietFrameRate = int.TryParse(Environment.GetEnvironmentVariable("PASTELO_QUIET_FPS"), out int fps) && fps is >= 0 and <= 240 ? fps : 10,
        });
        // Cancel stops the signal from ending the process on the spot. The host is asked to quit
        // instead, so Play can go on to the waiting and flushing after Run.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestQuit(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestQuit(); });

        var engine = new Engine(host.Platform, new EngineOptions
        {
            Seed = options.Seed,
            Storage = storage,
            LogEnabled = logWriter is not null,
            LogWriter = logWriter,
            ScreenWidth = host.Width,
            ScreenHeight = host.Height,
        });
        engine.Time.TimeScale = options.TimeScale;
        engine.Log.Info($"Content from {contentRoot}, files kept in {storage.PersistentDataPath}");
        // The same text already went to stderr; repeating it here puts it in the log as well.
        if (storageProblem is not null) engine.Log.Warning(storageProblem);
        if (options.DemoCrash) throw new InvalidOperationException("failing on purpose (--demo-crash)");
        if (options.Demo)
        {
            Demo.DemoScene.Register(engine);
            engine.Scenes.LoadNow(Demo.DemoScene.Name);
        }
        else
        {
            var start = new GameStartOptions { Scene = options.Scene, Character = options.Character, Tool = options.Tool, ContentRoot = contentRoot };
            GameScenes.RegisterAll(engine, start);
            engine.Scenes.LoadNow(GameScenes.FirstScene(start));
            // The window's frames never wait for a layer file: it is encoded and written beside them.
            PasteloGame.State.LayerWrites.InBackground = true;
        }
        host.Run(engine);
        // Layer files are written in the background during the game, so leaving without this wait
        // could cut one short. The demo never turns background writing on.
        if (!options.Demo) PasteloGame.State.LayerWrites.WaitAll();
        engine.Settings.Flush();
        return ExitOk;
    }

    /// <summary>The bundled TTF in the content library's fonts folder; null lets the window use its own font.</summary>
    private static string? FindFont(string contentRoot)
    {
        var fonts = Path.Combine(contentRoot, "fonts");
        // Directory listings have no guaranteed order, so the ordinal sort makes the choice
        // repeatable when there are several fonts.
        return Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
    }

    /// <summary>
    /// Shared by Main's last catch and the handler for other threads. The full exception goes into
    /// the report file, and stderr gets a single line that names the report or says none could be
    /// written.
    /// </summary>
    private static void Crashed(StoragePaths storage, Exception e, IReadOnlyList<string> args)
    {
        var report = CrashReport.Write(storage.PersistentDataPath, e, args);
        string where = report is null ? "no report could be written" : $"report: {report}";
        Console.Error.WriteLine($"Pastelo stopped after an unexpected error ({e.GetType().Name}: {FirstLine(e.Message)}); {where}");
    }

    /// <summary>
    /// Cuts at the first line break of either kind, so "a\r\nb" gives "a"; text without a break
    /// comes back whole.
    /// </summary>
    private static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
    }
}
