/*
 * Compiles fragment shaders on demand and copies material values into their uniforms. Find looks a
 * shader name up in a table and runs Load on the first request; the result, a Program or the null
 * that means a plain draw, stays there until Dispose. Load compiles the file, then scans its
 * source text for uniform declarations and pairs each location with a material property id. Bind
 * walks those pairs for one material, so no name is looked up while drawing. Loading, binding and
 * disposing all talk to raylib and need its window open.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Maps a material's shader name to a fragment shader file of the game's shader folder: "Pastelo/RadialFill"
/// is RadialFill.fs there. Uniforms are found by reading the file's declarations and
/// are fed from the material's properties of the same name; "_MainTex" is raylib's texture0.
/// </summary>
internal sealed unsafe partial class ShaderPrograms : IDisposable
{
    internal enum UniformKind { Float, Vec2, Vec3, Vec4, Int, Sampler }

    /// <summary>
    /// PropertyId is the key into a material and Location the slot in the compiled program; Kind
    /// picks which getter and data type Bind uses.
    /// </summary>
    internal readonly record struct Uniform(string Name, int PropertyId, int Location, UniformKind Kind);

    internal sealed class Program
    {
        public required RlShader Shader { get; init; }
        public required Uniform[] Uniforms { get; init; }
    }

    /// <summary>
    /// Nulls are stored as well, so a name that failed or had no file is not tried again until
    /// Dispose. Names that differ only before the last slash get separate entries, each with its
    /// own compiled program.
    /// </summary>
    private readonly Dictionary<string, Program?> _byName = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly Log _log;

    public ShaderPrograms(string? directory, Log log)
    {
        _directory = directory;
        _log = log;
        if (directory is null) log.Info("No shader folder: materials draw as plain textures");
        else if (!Directory.Exists(directory)) log.Warning($"Shader folder {directory} does not exist: materials draw as plain textures");
    }

    /// <summary>The program for a shader name; null when no file exists (plain textured draw).</summary>
    public Program? Find(string shaderName)
    {
        if (_byName.TryGetValue(shaderName, out var p)) return p;
        p = Load(shaderName);
        _byName[shaderName] = p;
        return p;
    }

    private Program? Load(string shaderName)
    {
        if (_directory is null) return null;
        // "Pastelo/RadialFill" has its slash at 7, so the slice from 8 gives "RadialFill". Without
        // a slash LastIndexOf returns -1 and the slice from 0 keeps the whole name; a trailing
        // slash leaves an empty name, refused below.
        var file = shaderName[(shaderName.LastIndexOf('/') + 1)..];
        // The name picks a file of that folder and nothing else.
        if (file.Length == 0 || file.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || file is "." or "..") return null;
        var path = Path.Combine(_directory, file + ".fs");
        if (!File.Exists(path)) return null;
        var shader = RL.LoadShader(null, path);
        // Raylib hands back its default shader when a fragment file fails to compile, so validity
        // alone proves nothing and the id is compared too.
        if (!RL.IsShaderValid(shader) || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader {path} did not compile; {shaderName} draws as plain texture");
            return null;
        }
        var uniforms = new List<Uniform>();
        // The pattern runs on raw text and also matches declarations inside comments; the location
        // check below drops names the program does not have.
        foreach (Match m in UniformDeclaration().Matches(File.ReadAllText(path)))
        {
            var kind = m.Groups[1].Value switch
            {
                "float" => UniformKind.Float,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                "int" => UniformKind.Int,
                "sampler2D" => UniformKind.Sampler,
                _ => (UniformKind?)null,
            };
            var name = m.Groups[2].Value;
            // texture0 and colDiffuse are raylib's own: the draw binds the main texture and the tint.
            if (kind is null || name is "texture0" or "colDiffuse" or "mvp") continue;
            int loc = RL.GetShaderLocation(shader, name);
            // A uniform that is declared but has no effect is usually removed by the GLSL compiler
            // and has no location.
            if (loc < 0) continue;
            uniforms.Add(new Uniform(name, Material.PropertyToID(name), loc, kind.Value));
        }
        return new Program { Shader = shader, Uniforms = uniforms.ToArray() };
    }

    /// <summary>Sets every uniform the material holds a value for. The batch must be flushed before.</summary>
    public static void Bind(Program program, Material material, GpuTextures textures)
    {
        var s = program.Shader;
        // A uniform the material has no value for is not written, and keeps what the program
        // already holds.
        foreach (var u in program.Uniforms)
        {
            switch (u.Kind)
            {
                case UniformKind.Float when material.TryGetFloat(u.PropertyId, out float f):
                    RL.SetShaderValue(s, u.Location, &f, Raylib_cs.ShaderUniformDataType.Float);
                    break;
                case UniformKind.Int when material.TryGetFloat(u.PropertyId, out float fi):
                    // Materials supply integers as floats; the cast drops the fraction, so 2.9
                    // becomes 2.
                    int i = (int)fi;
                    RL.SetShaderValue(s, u.Location, &i, Raylib_cs.ShaderUniformDataType.Int);
                    break;
                case UniformKind.Vec2 or UniformKind.Vec3 or UniformKind.Vec4:
                    if (!TryVector(material, u.PropertyId, out var v)) break;
                    var type = u.Kind switch
                    {
                        UniformKind.Vec2 => Raylib_cs.ShaderUniformDataType.Vec2,
                        UniformKind.Vec3 => Raylib_cs.ShaderUniformDataType.Vec3,
                        _ => Raylib_cs.ShaderUniformDataType.Vec4,
                    };
                    // The address is always that of four floats; the type tells raylib how many to
                    // read, so a Vec2 takes only X and Y.
                    RL.SetShaderValue(s, u.Location, &v, type);
                    break;
                case UniformKind.Sampler when material.TryGetTexture(u.PropertyId, out var t) && t is not null && !t.IsDestroyed:
                    textures.Prepare(t);
                    RL.SetShaderValueTexture(s, u.Location, textures.GpuOf(t));
                    break;
            }
        }
    }

    /// <summary>
    /// Tries a vector, then a colour, then a single float, which is spread over all components: 0.5
    /// gives (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    private static bool TryVector(Material m, int id, out Vector4 v)
    {
        if (m.TryGetVector(id, out v)) return true;
        if (m.TryGetColor(id, out var c)) { v = new Vector4(c.R, c.G, c.B, c.A); return true; }
        if (m.TryGetFloat(id, out float f)) { v = new Vector4(f); return true; }
        return false;
    }

    /// <summary>
    /// Group 1 is the type and group 2 the name, with a precision word skipped: "uniform highp vec2
    /// _Size;" yields "vec2" and "_Size". The semicolon must follow the name, so arrays and
    /// comma-separated lists do not match.
    /// </summary>
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*;")]
    private static partial Regex UniformDeclaration();

    public void Dispose()
    {
        foreach (var p in _byName.Values)
            if (p is not null) RL.UnloadShader(p.Shader);
        // With the table empty, a second Dispose unloads nothing twice.
        _byName.Clear();
    }
}
