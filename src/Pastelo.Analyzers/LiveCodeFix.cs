/*
 * Offers an automatic rewrite for operands reported by DestroyedObjectNullCheckAnalyzer. For each
 * diagnostic, the provider finds the operand from the reported span, Target decides how much of
 * the expression to replace, and Fix builds the replacement. Target and Fix both rely on NullTest,
 * so a plain null test is swapped as a whole while other forms only have their operand wrapped.
 */
using System.Collections.Immutable;
using System.Composition;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CodeActions;
using Microsoft.CodeAnalysis.CodeFixes;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Pastelo.Analyzers;

/// <summary>Rewrites the flagged operand `e` as `e.Live()` (applied in bulk by `dotnet format analyzers`).</summary>
[ExportCodeFixProvider(LanguageNames.CSharp), Shared]
public sealed class LiveCodeFix : CodeFixProvider
{
    public override ImmutableArray<string> FixableDiagnosticIds => ImmutableArray.Create(DestroyedObjectNullCheckAnalyzer.Id);

    public override FixAllProvider GetFixAllProvider() => WellKnownFixAllProviders.BatchFixer;

    public override async Task RegisterCodeFixesAsync(CodeFixContext context)
    {
        var root = await context.Document.GetSyntaxRootAsync(context.CancellationToken).ConfigureAwait(false);
        if (root is null) return;
        foreach (var diagnostic in context.Diagnostics)
        {
            var node = root.FindNode(diagnostic.Location.SourceSpan, getInnermostNodeForTie: true) as ExpressionSyntax;
            // The operand's direct parent is an assignment only for `x ??= y`, where `x.Live()`
            // could not be assigned to. In `a = b ?? c` the parent of `b` is the coalesce, so it
            // is still fixed.
            if (node is null || node.Parent is AssignmentExpressionSyntax) continue; // `??=` needs a hand-written if
            var target = Target(node);
            context.RegisterCodeFix(
                CodeAction.Create("Check through == or .Live()", _ => Task.FromResult(context.Document.WithSyntaxRoot(root.ReplaceNode(target, Fix(target)))), nameof(LiveCodeFix)),
                diagnostic);
        }
    }

    /// <summary>The node to replace for a flagged operand: `e is null` as a whole, otherwise the operand.</summary>
    public static ExpressionSyntax Target(ExpressionSyntax operand) =>
        operand.Parent is IsPatternExpressionSyntax { Pattern: var p } parent && NullTest(p) is not null ? parent : operand;

    /// <summary>`e is null` becomes `e == null` (and `is not null` `!=`), which the nullable analysis still reads; anything else `e.Live()`.</summary>
    public static ExpressionSyntax Fix(ExpressionSyntax target)
    {
        // `button is not null` yields NotEqualsExpression and becomes `button != null`, keeping
        // the trivia that surrounded the whole test.
        if (target is IsPatternExpressionSyntax { Pattern: var p } pattern && NullTest(p) is { } kind)
            return SyntaxFactory.BinaryExpression(kind, pattern.Expression.WithoutTrivia(), SyntaxFactory.LiteralExpression(SyntaxKind.NullLiteralExpression))
                .NormalizeWhitespace().WithTriviaFrom(pattern);
        return Wrap(target);
    }

    /// <summary>
    /// Null means "not a plain null test": `is { }` or `is Button b` lands here and gets `.Live()`
    /// on its operand.
    /// </summary>
    private static SyntaxKind? NullTest(PatternSyntax p) => p switch
    {
        ConstantPatternSyntax { Expression: LiteralExpressionSyntax l } when l.IsKind(SyntaxKind.NullLiteralExpression) => SyntaxKind.EqualsExpression,
        UnaryPatternSyntax { Pattern: ConstantPatternSyntax { Expression: LiteralExpressionSyntax l } } when l.IsKind(SyntaxKind.NullLiteralExpression) => SyntaxKind.NotEqualsExpression,
        _ => null,
    };

    private static ExpressionSyntax Wrap(ExpressionSyntax e)
    {
        // Looser-binding operands need parentheses: `(Button)x` must become `((Button)x).Live()`,
        // or the call would apply to `x` alone. A member binding such as `.b` in `a?.b?.c` must
        // stay bare, since `(.b)` is not valid syntax.
        var target = e is IdentifierNameSyntax or MemberAccessExpressionSyntax or InvocationExpressionSyntax
            or ElementAccessExpressionSyntax or ThisExpressionSyntax or MemberBindingExpressionSyntax or ParenthesizedExpressionSyntax
            ? e.WithoutTrivia()
            : SyntaxFactory.ParenthesizedExpression(e.WithoutTrivia());
        return SyntaxFactory.InvocationExpression(
                SyntaxFactory.MemberAccessExpression(SyntaxKind.SimpleMemberAccessExpression, target, SyntaxFactory.IdentifierName(EngineObjectTypes.LiveMethod)))
            .WithTriviaFrom(e);
    }
}
