namespace Pastelo.Runtime.Graphics;

/// <summary>The shaders one engine's scenes declared, by name: the first declaration of a name wins.</summary>
public sealed class ShaderTable
{
    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal) { [Shader.Unlit.Name] = Shader.Unlit };

    /// <summary>Declares a shader once; declaring it again returns the first declaration.</summary>
    public Shader Define(string name, params string[] properties)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        var s = Shader.Define(name, properties);
        _byName[name] = s;
        return s;
    }

    public Shader? Find(string name) => _byName.TryGetValue(name, out var s) ? s : null;
}
