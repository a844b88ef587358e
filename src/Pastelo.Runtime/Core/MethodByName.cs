using System.Reflection;

namespace Pastelo.Runtime.Core;

/// <summary>Finds a parameterless instance method by name, private ones of base classes included.</summary>
internal static class MethodByName
{
    public static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.GetMethod(name, flags, Type.EmptyTypes) is { } m) return m;
        return null;
    }
}
