/*
 * Works in up to four passes over the same files: parse them from disk, compile them in memory,
 * run DestroyedObjectNullCheckAnalyzer, and overwrite the files it flags with what LiveCodeFix
 * returns. A pass reads what the one before wrote, so the write has to come before the next parse.
 * Nothing is emitted as an assembly.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Pastelo.Analyzers;

// Rewrites every flagged null check on an engine object in the given source folders to go through
// .Live(). Usage: dotnet run --project tools/Pastelo.LiveFix -- src/Pastelo.Game [more folders]
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Pastelo.LiveFix FOLDER [FOLDER...]");
    return 2;
}
// Given src/Pastelo.Game, Pastelo.Game.dll is dropped because its types are compiled from source
// here. The runtime assembly is accepted only from the location this tool loaded it from, and
// DistinctBy keeps the first of equal file names, so platform assemblies beat copies in build
// output.
var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
    .Append(typeof(Pastelo.Runtime.Core.EngineObject).Assembly.Location)
    // The projects' own package references, from their build output (build them first).
    .Concat(args.SelectMany(d => Directory.Exists(Path.Combine(d, "bin", "Release", "net10.0"))
        ? Directory.EnumerateFiles(Path.Combine(d, "bin", "Release", "net10.0"), "*.dll") : []))
    .Where(p => !args.Any(d => Path.GetFileNameWithoutExtension(p) == Path.GetFileName(Path.TrimEndingDirectorySeparator(d))))
    .Where(p => Path.GetFileName(p) != typeof(Pastelo.Runtime.Core.EngineObject).Assembly.GetName().Name + ".dll" || p == typeof(Pastelo.Runtime.Core.EngineObject).Assembly.Location)
    .DistinctBy(Path.GetFileName)
    .Select(p => MetadataReference.CreateFromFile(p)).ToList();
// Shared by all trees, since a compilation refuses trees with differing language versions.
var options = new CSharpParseOptions(LanguageVersion.Preview);
// What ImplicitUsings gives every project...
var implicitUsings = CSharpSyntaxTree.ParseText(
    "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
    "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks; " +
    // ...and what Directory.Build.props adds: the runtime's namespaces.
    string.Concat("|.Animation|.Audio|.Core|.Graphics|.Headless|.Physics|.Platform|.Tweening|.UI".Split('|')
        .Select(n => $"global using Pastelo.Runtime{n}; ")), options);
var files = args.SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
    .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).ToList();
int total = 0;
// The cap matters because findings skipped below, those directly under an assignment, are reported
// again in each pass and would keep the loop going.
for (int pass = 0; pass < 4; pass++)
{
    var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
    var compilation = CSharpCompilation.Create("fix", trees.Append(implicitUsings), references,
        new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    // Returns only the analyzer's findings, so compile errors do not show up here or stop the run.
    var diagnostics = await compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new DestroyedObjectNullCheckAnalyzer()))
        .GetAnalyzerDiagnosticsAsync();
    // The generated usings tree has no file to write back to.
    var byTree = diagnostics.Where(d => d.Id == DestroyedObjectNullCheckAnalyzer.Id && d.Location.SourceTree != implicitUsings)
        .GroupBy(d => d.Location.SourceTree!).ToList();
    if (byTree.Count == 0) break;
    foreach (var group in byTree)
    {
        var root = group.Key.GetRoot();
        // An argument and its expression can cover the same span; taking the innermost node yields
        // the expression, which OfType would otherwise lose.
        var nodes = group.Select(d => root.FindNode(d.Location.SourceSpan, getInnermostNodeForTie: true))
            .OfType<ExpressionSyntax>().Where(n => n.Parent is not AssignmentExpressionSyntax).Select(LiveCodeFix.Target).ToList();
        total += nodes.Count;
        // Replaces all nodes in one go, as their positions would be stale after a first edit.
        // Using rewritten keeps changes already made inside a nested node.
        var fixedRoot = root.ReplaceNodes(nodes, (_, rewritten) => LiveCodeFix.Fix(rewritten));
        File.WriteAllText(group.Key.FilePath, fixedRoot.ToFullString());
    }
}
Console.WriteLine($"rewrote {total} null checks");
return 0;
