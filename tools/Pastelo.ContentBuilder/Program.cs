/*
 * Parses the arguments, settles on a content root and hands the chosen command to ContentBuild,
 * then turns the outcome into an exit code. That code is 0 on success, 1 when the check finds
 * differences or a FormatException or IOException is caught, and 2 for an unknown argument. The
 * whole command line is read before any work starts, so with several commands the last one wins.
 */
using Wemble.Pastelo2.ContentBuilder;

// pastelo-content [build|--check|voice-lines] [--content DIR] [--out DIR]
string? contentArg = null, outArg = null;
string command = "build";
for (int i = 0; i < args.Length; i++)
{
    // The bounds test sends a trailing --content without a value to the unknown-argument branch,
    // and ++i steps over the value so it is not read as a command.
    if (args[i] == "--content" && i + 1 < args.Length) contentArg = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) outArg = args[++i];
    else if (args[i] is "--check" or "check") command = "check";
    else if (args[i] is "build" or "voice-lines" or "--help" or "-h") command = args[i];
    else { Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2; }
}
if (command is "--help" or "-h")
{
    Console.WriteLine("usage: Pastelo.ContentBuilder [build | --check | voice-lines] [--content DIR] [--out DIR]");
    Console.WriteLine("  build        rasterise every source into content/ (default), or into --out DIR");
    Console.WriteLine("  --check      rebuild in memory and compare with the committed files byte for byte");
    Console.WriteLine("  voice-lines  print FILE<TAB>VOICE<TAB>TEXT for every spoken line (read by voices.sh)");
    return 0;
}
try
{
    var root = contentArg ?? FindRoot();
    switch (command)
    {
        case "check":
            var problems = ContentBuild.Differences(root);
            foreach (var p in problems) Console.Error.WriteLine(p);
            Console.WriteLine(problems.Count == 0 ? "content is up to date" : $"{problems.Count} file(s) out of date; run the builder");
            return problems.Count == 0 ? 0 : 1;
        case "voice-lines":
            foreach (var (file, text, voice) in ContentBuild.VoiceLines(root)) Console.WriteLine($"{file}\t{voice}\t{text}");
            return 0;
        default:
            var output = ContentBuild.BuildAll(root);
            output.WriteTo(outArg ?? root);
            Console.WriteLine($"wrote {output.Files.Count} files under {outArg ?? root}");
            return 0;
    }
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static string FindRoot()
{
    // The working directory wins over the binary's folder. If both lookups fail, the second
    // DirectoryNotFoundException is an IOException, so the main catch prints it and returns 1.
    try { return ContentBuild.FindContentRoot(Directory.GetCurrentDirectory()); }
    catch (DirectoryNotFoundException) { return ContentBuild.FindContentRoot(AppContext.BaseDirectory); }
}
