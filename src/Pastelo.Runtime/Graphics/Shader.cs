using System.Collections.Frozen;

namespace Pastelo.Runtime.Graphics;

/// <summary>A named shader and the property names it declares; the host maps the name to a GPU program. Immutable.</summary>
public sealed class Shader
{
    public string Name { get; }
    public IReadOnlySet<string> Properties { get; }

    private Shader(string name, IEnumerable<string> properties)
    {
        Name = name;
        Properties = properties.ToFrozenSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// A declaration of its own: nothing process-wide remembers it, so two declarations of one name with
    /// different properties never depend on which ran first. <see cref="Engine.Shaders"/> keeps one per name.
    /// </summary>
    public static Shader Define(string name, params string[] properties) => new(name, properties);

    /// <summary>The plain textured shader: a main texture tinted by a colour.</summary>
    public static Shader Unlit { get; } = new("Pastelo/Unlit", ["_MainTex", "_Color"]);
}
