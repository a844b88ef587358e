using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Pastelo.Analyzers;

/// <summary>
/// A destroyed engine object equals null only through == and !=. Patterns (`is null`, `is { } x`,
/// `is Button b`), `?.` and `??` look at the bare reference and treat a destroyed object as alive, so
/// on engine objects they must go through `.Live()`, which turns a destroyed object into a real null.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DestroyedObjectNullCheckAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "PAS001";

    public static readonly DiagnosticDescriptor Rule = new(
        Id,
        "Null check that misses destroyed engine objects",
        "'{0}' on an engine object sees a destroyed object as alive: compare with == / != null, or apply it to '.Live()'",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxNodeAction(c => Check(c, ((IsPatternExpressionSyntax)c.Node).Expression, "is"), SyntaxKind.IsPatternExpression);
        context.RegisterSyntaxNodeAction(c => Check(c, ((ConditionalAccessExpressionSyntax)c.Node).Expression, "?."), SyntaxKind.ConditionalAccessExpression);
        context.RegisterSyntaxNodeAction(c => Check(c, ((BinaryExpressionSyntax)c.Node).Left, "??"), SyntaxKind.CoalesceExpression);
        context.RegisterSyntaxNodeAction(c => Check(c, ((AssignmentExpressionSyntax)c.Node).Left, "??="), SyntaxKind.CoalesceAssignmentExpression);
    }

    private static void Check(SyntaxNodeAnalysisContext context, ExpressionSyntax operand, string form)
    {
        if (IsLiveCall(operand)) return;
        var type = context.SemanticModel.GetTypeInfo(operand, context.CancellationToken).Type;
        if (!EngineObjectTypes.IsEngineObject(type)) return;
        context.ReportDiagnostic(Diagnostic.Create(Rule, operand.GetLocation(), form));
    }

    internal static bool IsLiveCall(ExpressionSyntax e) =>
        e is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: EngineObjectTypes.LiveMethod } };
}
