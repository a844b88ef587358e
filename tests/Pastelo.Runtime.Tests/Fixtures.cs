using System.Numerics;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

/// <summary>What hooks ran, in order. A plain class, so copies of a probe keep writing into the same one.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();
}

/// <summary>Writes every hook it receives into a shared journal, tagged with its label.</summary>
public sealed class Probe : Component
{
    public Journal Journal = new();
    public string Label = "";

    private void Note(string what) => Journal.Add($"{what}:{Label}");

    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void Start() => Note("start");
    protected internal override void Update() => Note("update");
    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnDestroy() => Note("destroy");
    protected internal override void OnPointerDown() => Note("down");
    protected internal override void OnPointerUp() => Note("up");
}

internal static class Fixtures
{
    /// <summary>A camera tagged "MainCamera" at z = -10, like the game's.</summary>
    public static Camera MainCamera(Engine engine, float orthoSize = 5f)
    {
        var o = engine.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = orthoSize;
        return cam;
    }

    /// <summary>A quad of the given size centred on its origin in the xy plane; uv (0,0) at the bottom-left corner.</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width / 2, h = height / 2;
        return new Mesh
        {
            Vertices = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>An object with MeshFilter + MeshRenderer + MeshCollider on a quad, like a canvas.</summary>
    public static SceneObject QuadObject(Engine engine, string name, float width, float height, Vector3 position)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Quad(width, height);
        o.AddComponent<MeshRenderer>();
        o.AddComponent<MeshCollider>();
        return o;
    }

    public static Probe AddProbe(SceneObject o, Journal journal, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    /// <summary>A new object with a probe whose journal is in place before its creation hook runs.</summary>
    public static Probe ProbedObject(Engine engine, string name, Journal journal, string label, Transform? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        o.SetActive(false);
        var p = AddProbe(o, journal, label);
        o.SetActive(true);
        return p;
    }

    /// <summary>Registers one scene per name, each built by the given action, and loads the first.</summary>
    public static void Scenes(HeadlessHost host, params (string Name, Action<Engine> Build)[] scenes)
    {
        foreach (var (name, build) in scenes) host.Engine.Scenes.Register(name, build);
        host.Engine.Scenes.LoadNow(0);
    }
}
