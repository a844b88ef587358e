using Microsoft.CodeAnalysis;

namespace Pastelo.Analyzers;

internal static class EngineObjectTypes
{
    /// <summary>Whether a type is the runtime's engine object or derives from it.</summary>
    public static bool IsEngineObject(ITypeSymbol? type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == "EngineObject" && t.ContainingNamespace?.ToDisplayString().StartsWith("Pastelo.Runtime", StringComparison.Ordinal) == true)
                return true;
        return false;
    }

    public const string LiveMethod = "Live";
}
