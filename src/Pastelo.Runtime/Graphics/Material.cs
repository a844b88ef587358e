/*
 * Stores shader property values in one dictionary per kind of value, keyed by integer ids that
 * PropertyToID hands out for names. The name table is static, so an id means the same name in
 * every material of the process, while the values belong to the instance. The string overloads
 * turn the name into an id and go on to the id overloads, so a caller that keeps the id saves one
 * lookup. AddTo feeds the stored values into a frame hash, and AddTexturesTo collects the textures
 * in use.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>Shader properties by name (or by the id of a name).</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Must stay above MainTexId and ColorId: static initializers run in textual order, and those
    /// two call PropertyToID, which needs this table to exist.
    /// </summary>
    private static readonly ConcurrentDictionary<string, int> Ids = new();
    private static int _nextId;

    private readonly Dictionary<int, Texture2D?> _textures = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Color> _colors = new();

    public Shader Shader { get; set; }

    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int ColorId = PropertyToID("_Color");

    public Material(Shader shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader.Name;
        // Stored rather than left to GetColor's fallback, so TryGetColor also finds a colour on a
        // fresh material.
        _colors[ColorId] = Color.White;
    }

    /// <summary>
    /// Copies the dictionary entries, so later sets on one material leave the other alone; the
    /// shader and the textures themselves stay shared references.
    /// </summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        foreach (var p in other._textures) _textures[p.Key] = p.Value;
        foreach (var p in other._floats) _floats[p.Key] = p.Value;
        foreach (var p in other._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in other._colors) _colors[p.Key] = p.Value;
    }

    /// <summary>
    /// Ids start at 1. Two threads racing on a new name may each draw a number, but both get the
    /// one that was stored, so ids can have gaps.
    /// </summary>
    public static int PropertyToID(string name) => Ids.GetOrAdd(name, _ => Interlocked.Increment(ref _nextId));

    /// <summary>
    /// Asks the shader, not the stored values: setting a property the shader does not list leaves
    /// this false.
    /// </summary>
    public bool HasProperty(string name) => Shader.Properties.Contains(name);

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Texture2D? GetTexture(string name) => GetTexture(PropertyToID(name));
    /// <summary>
    /// Null stands both for a texture never set and for one set to null; TryGetTexture tells the
    /// two apart.
    /// </summary>
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;
    public void SetTexture(string name, Texture2D? t) => SetTexture(PropertyToID(name), t);
    public void SetTexture(int id, Texture2D? t) => _textures[id] = t;

    public float GetFloat(string name) => GetFloat(PropertyToID(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;
    public void SetFloat(string name, float v) => SetFloat(PropertyToID(name), v);
    public void SetFloat(int id, float v) => _floats[id] = v;

    public Vector4 GetVector(string name) => GetVector(PropertyToID(name));
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 v) => SetVector(PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => _vectors[id] = v;

    /// <summary>Whether a value of this kind was set, for hosts that bind only what a material holds.</summary>
    public bool TryGetFloat(int id, out float value) => _floats.TryGetValue(id, out value);
    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);
    public bool TryGetColor(int id, out Color value) => _colors.TryGetValue(id, out value);
    public bool TryGetTexture(int id, out Texture2D? value) => _textures.TryGetValue(id, out value);

    public Color GetColor(string name) => GetColor(PropertyToID(name));
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.White;
    public void SetColor(string name, Color c) => SetColor(PropertyToID(name), c);
    public void SetColor(int id, Color c) => _colors[id] = c;

    internal void AddTexturesTo(HashSet<object> into)
    {
        foreach (var t in _textures.Values)
            if (t is not null) into.Add(t);
    }

    /// <summary>Adds what this material makes a frame look like: its values and its textures' contents.</summary>
    internal void AddTo(ref FrameHash h)
    {
        // Each id below is added ahead of its value, so the same number moved to another property
        // changes what is hashed.
        h.Add(this);
        h.Add(Shader);
        // Values, not a count of writes: game code sets the same value every frame.
        foreach (var (id, f) in _floats) { h.Add(id); h.Add(f); }
        foreach (var (id, v) in _vectors) { h.Add(id); h.Add(v); }
        foreach (var (id, c) in _colors) { h.Add(id); h.Add(c); }
        foreach (var (id, t) in _textures) { h.Add(id); FrameScheduler.AddTexture(ref h, t); }
    }
}
