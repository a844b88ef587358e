/*
 * Checks the null-check analyzer and its code fix by compiling small snippets in memory. Each test
 * passes statements to Analyse, which wraps them in Prelude, runs the analyzer and returns its
 * findings apart from the compiler's errors. The first two tests cover what must and must not be
 * flagged; the third applies the fix and sends the result through Analyse again.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Pastelo.Analyzers;

namespace Pastelo.Analyzers.Tests;

public sealed class NullCheckRuleTests
{
    /// <summary>
    /// Ends inside an open method body, so a snippet can use p, q, s and o directly. Probe and
    /// SceneObject stand for engine objects and the string for an ordinary type. Analyse adds the
    /// closing braces.
    /// </summary>
    private const string Prelude = """
        #nullable enable
        using Pastelo.Runtime;
        using Pastelo.Runtime.Core;
        sealed class Probe : Component { public int N; public Probe? Next; public void Poke() { } }
        static class Sample
        {
            static void Use(Probe? p, Probe q, string? s, SceneObject? o)
            {
        """;

    private static (ImmutableArray<Diagnostic> Flags, ImmutableArray<Diagnostic> Errors, SyntaxTree Tree) Analyse(string body)
    {
        var tree = CSharpSyntaxTree.ParseText(Prelude + body + "\n    }\n}\n");
        // The running test's own platform assemblies serve as references, with the engine's
        // runtime added so that Component and Live resolve.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Pastelo.Runtime.Core.EngineObject).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("probe", [tree], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var flags = compilation.WithAnalyzers([new DestroyedObjectNullCheckAnalyzer()]).GetAnalyzerDiagnosticsAsync().Result;
        // Warnings are left out, so a snippet may dereference a nullable value and still count as
        // compiling.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return (flags, errors, tree);
    }

    [Theory]
    [InlineData("if (p is null) return;")]
    [InlineData("if (p is not null) p.N = 1;")]
    [InlineData("if (p is { } live) live.N = 1;")]
    [InlineData("if (p is { N: 3 }) return;")]
    [InlineData("if (o is SceneObject so) so.SetActive(false);")]
    [InlineData("p?.Poke();")]
    [InlineData("var r = p ?? q;")]
    [InlineData("p ??= q;")]
    public void Pattern_and_conditional_checks_on_engine_objects_fail_the_build(string statement)
    {
        var (flags, errors, _) = Analyse(statement);
        // A snippet that does not compile could produce misleading findings, so this is checked
        // before the flags.
        Assert.Empty(errors);
        var flag = Assert.Single(flags);
        Assert.Equal("PAS001", flag.Id);
        Assert.Equal(DiagnosticSeverity.Error, flag.Severity);
    }

    [Theory]
    [InlineData("if (p == null) return; p.N = 1;")]
    [InlineData("if (p != null) p.N = 1;")]
    [InlineData("if (p.Live() is { } live) live.N = 1;")]
    [InlineData("p.Live()?.Poke();")]
    [InlineData("var r = p.Live() ?? q;")]
    [InlineData("if (s is null) return; var t = s?.Length ?? 0;")]
    public void Equality_checks_live_checks_and_other_types_pass(string statement)
    {
        var (flags, errors, _) = Analyse(statement);
        Assert.Empty(errors);
        Assert.Empty(flags);
    }

    [Theory]
    [InlineData("if (p is null) return; p.N = 1;", "if (p == null) return; p.N = 1;")]
    [InlineData("if (p is not null) p.N = 1;", "if (p != null) p.N = 1;")]
    [InlineData("p?.Next?.Poke();", "p.Live()?.Next.Live()?.Poke();")]
    [InlineData("var r = p ?? q;", "var r = p.Live() ?? q;")]
    [InlineData("if (p is { } live) live.N = 1;", "if (p.Live() is { } live) live.N = 1;")]
    public void The_fix_keeps_the_code_compiling_and_satisfies_the_rule(string before, string after)
    {
        var (flags, _, tree) = Analyse(before);
        var root = tree.GetRoot();
        // Several syntax nodes can share one span; asking for the innermost picks the expression
        // itself and not a wrapper around it.
        var targets = flags.Select(f => root.FindNode(f.Location.SourceSpan, getInnermostNodeForTie: true))
            .OfType<ExpressionSyntax>().Select(LiveCodeFix.Target).ToList();
        // The second lambda argument is the node with its inner replacements already made. In
        // "p?.Next?.Poke();" one target lies inside the other, and using the first argument would
        // lose the inner fix.
        var fixedText = root.ReplaceNodes(targets, (_, rewritten) => LiveCodeFix.Fix(rewritten)).ToFullString();

        Assert.Contains(after, fixedText);
        // The fix changes nothing before the snippet, so Prelude.Length still marks its start. The
        // last "\n    }" is the closing that Analyse appended; cutting there keeps the second pass
        // from wrapping the code twice.
        var (again, errors, _) = Analyse(fixedText[Prelude.Length..fixedText.LastIndexOf("\n    }", StringComparison.Ordinal)]);
        Assert.Empty(errors);
        Assert.Empty(again);
    }
}
