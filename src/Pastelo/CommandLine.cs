/*
 * Turns the argument list into an options record, or into one error message. Parse starts from the
 * defaults and swaps in a changed copy for each option it meets, so the last one wins when an
 * option is repeated. A local function reads the values and moves the loop's index past them, and
 * the first faulty argument ends the parse. Exactly one half of the returned pair is null, and
 * Program.Main tests the options half. Names of scenes, characters and tools are passed on as
 * typed; only their presence is checked here.
 */
using System.Globalization;

namespace Pastelo;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed record CommandLine
{
    public bool Help { get; init; }
    /// <summary>
    /// The default size is also written out in HelpText, so the two have to change together.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? Scene { get; init; }
    public string? Character { get; init; }
    public string? Tool { get; init; }
    /// <summary>Game time per real second; slows animations down for looking at them (and for tests).</summary>
    public float TimeScale { get; init; } = 1f;
    /// <summary>
    /// Null when the option is absent, which keeps an explicit seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; init; }
    public string? LogFile { get; init; }
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotAtExit { get; init; }
    /// <summary>The backend's own test scene; not listed in the help.</summary>
    public bool Demo { get; init; }
    /// <summary>Opens the window and then fails on purpose, to check crash reports; not listed in the help.</summary>
    public bool DemoCrash { get; init; }

    public static readonly string HelpText = string.Join('\n',
        "Pastelo, a colouring game.",
        "",
        "Usage: Pastelo [options]",
        "",
        "  --help                     show this list and exit",
        "  --size WxH                 window size in pixels (default 1280x720)",
        "  --fullscreen               start in fullscreen (F11 switches at any time)",
        "  --scene NAME               scene to open first",
        "  --character NAME           character to colour",
        "  --tool NAME                tool to start with: pencil, brush, bucket, pattern, eraser, patternbucket, sticker",
        "  --seed N                   seed of the game's random numbers, to replay a run",
        "  --time-scale F             game speed, 0.05 to 4 (default 1): slow motion for watching animations",
        "  --log FILE                 write the game's log to FILE",
        "  --data-dir DIR             keep saved pictures, settings and reports under DIR",
        "  --frames N                 quit after N frames",
        "  --screenshot-at-exit FILE  write the last frame drawn to FILE (PNG)");

    /// <summary>The options, or an error message naming the faulty argument.</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Returns the current option's value and advances i, so the loop does not then read
            // that value as an option. Call it at most once per option, since a second call would
            // take the next argument too.
            string? Value()
            {
                // Only a double dash marks the next argument as an option. "--seed -5" therefore
                // reads -5 as the value, while "--scene --demo" reports a missing scene name
                // instead of opening a scene called "--demo".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--demo-crash": o = o with { DemoCrash = true }; break;
                case "--size":
                    if (Value() is not { } size || !TryParseSize(size, out int w, out int h)) return Fail(a, "WxH, for example 1280x720");
                    o = o with { Width = w, Height = h };
                    break;
                case "--seed":
                    // Only digits and a leading sign are let through, so spaces, separators and
                    // numbers too large for an int end in the error.
                    if (Value() is not { } seed || !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) return Fail(a, "a whole number");
                    o = o with { Seed = s };
                    break;
                case "--time-scale":
                    // The invariant culture keeps "0.5" readable on a machine whose decimal
                    // separator is a comma. Both limits, 0.05 and 4, are themselves accepted.
                    if (Value() is not { } scale || !float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || f is < 0.05f or > 4f)
                        return Fail(a, "a speed from 0.05 to 4");
                    o = o with { TimeScale = f };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone, so "-3" already fails to parse; "0"
                    // does parse and is caught by the n < 1 test.
                    if (Value() is not { } frames || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return Fail(a, "a number of frames, 1 or more");
                    o = o with { Frames = n };
                    break;
                case "--scene":
                    if (Value() is not { } scene) return Fail(a, "a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--character":
                    if (Value() is not { } character) return Fail(a, "a character name");
                    o = o with { Character = character };
                    break;
                case "--tool":
                    if (Value() is not { } tool) return Fail(a, "a tool name");
                    o = o with { Tool = tool };
                    break;
                case "--log":
                    // An empty value is refused here because Path.GetFullPath in StartUp.OpenLog
                    // would throw an ArgumentException for it, which the catch there does not
                    // cover.
                    if (Value() is not { Length: > 0 } log) return Fail(a, "a file");
                    o = o with { LogFile = log };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail(a, "a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot-at-exit":
                    if (Value() is not { } shot) return Fail(a, "a PNG file");
                    o = o with { ScreenshotAtExit = shot };
                    break;
                default:
                    // A stray word lands here as well: "--fullscreen yes" gives "unknown option
                    // 'yes'", because a switch without a value never calls Value.
                    return (null, $"unknown option '{a}'");
            }
        }
        return (o, null);
    }

    /// <summary>
    /// Builds texts such as "--seed needs a whole number"; Main adds the program's name in front
    /// and the full stop after.
    /// </summary>
    private static (CommandLine?, string?) Fail(string option, string expected) => (null, $"{option} needs {expected}");

    /// <summary>
    /// Splits at either letter case of x and demands exactly two parts, so "1280X720" passes and
    /// "1280x720x2" does not. Widths run from 320 to 16384 and heights from 240 to 16384, limits
    /// included.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both results need a value up front, since the && chain can stop before either TryParse
        // has run.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 240 and <= 16384;
    }
}
