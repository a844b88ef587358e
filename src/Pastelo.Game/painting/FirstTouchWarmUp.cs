using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The one-time work of the first touch of a canvas in a process, done on a worker when a canvas is
/// made. Measured on the first bucket tap: some sixty methods met for the first time were compiled
/// on the tap's frame (the engine's ray into the picture, the pointer hooks, the routine and material
/// code of the reveal, the material's value dictionaries) and the canvas's static fields were made
/// there, 5 ms of a 7–9 ms frame. Compiling is all this does to the engine's code: nothing of a scene
/// is touched, so the worker can run beside the main thread. A second canvas finds it all done.
/// </summary>
internal static class FirstTouchWarmUp
{
    private const int PageBytes = 4096;
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The game's code a touch on a canvas runs besides the engine's; the engine's is taken whole.
    private static readonly Type[] GameTypes =
    [
        typeof(HuevoraManager), typeof(Handler), typeof(SoundManager), typeof(CanvasBuffers), typeof(StretchedGradient),
        typeof(GradientRows), typeof(WholeCanvasFill), typeof(FillKernels), typeof(RegionFill), typeof(StampKernels),
        typeof(LayerWrites), typeof(LayerSnapshot), typeof(SaveData),
    ];

    public static void Run()
    {
        WholeCanvasFill.WarmUp();
        RuntimeHelpers.RunClassConstructor(typeof(HuevoraManager).TypeHandle);
        MaterialValues();
        foreach (var type in typeof(Material).Assembly.GetTypes()) Prepare(type);
        foreach (var type in GameTypes) Prepare(type);
    }

    /// <summary>
    /// A material of its own given each kind of value the reveal sets, copied, and its kinds of value
    /// read as the frame reads them, in (id, value) pairs: dictionaries of value types are compiled
    /// for each type they hold, and until the reveal no material held a float or a vector.
    /// </summary>
    private static void MaterialValues()
    {
        var m = new Material(Shader.Unlit);
        m.MainTexture = new Texture2D(1, 1);
        m.SetFloat(HuevoraManager.FILL_VALUE_ID, 0f);
        m.SetVector(HuevoraManager.MOUSE_VALUE_ID, Vector4.Zero);
        _ = new Material(m);
        ReadPairs(new Dictionary<int, float> { [HuevoraManager.FILL_VALUE_ID] = 0f });
        ReadPairs(new Dictionary<int, Vector4> { [HuevoraManager.MOUSE_VALUE_ID] = Vector4.Zero });
    }

    private static void ReadPairs<T>(Dictionary<int, T> values)
    {
        foreach (var (_, _) in values) { }
    }

    /// <summary>
    /// Writes one byte of each page of a freshly made (all-zero) buffer, unchanged: the system maps a
    /// page of a new large array at its first write. The reveal texture's first write was the tap's
    /// copy of the paint into it, 400 page faults and a millisecond of the tap's frame at 764 × 544.
    /// </summary>
    public static void MapPages(byte[] fresh)
    {
        for (int i = 0; i < fresh.Length; i += PageBytes) fresh[i] = 0;
    }

    /// <summary>Compiles every method of a type and of the types inside it (closures, routines) that needs no type arguments.</summary>
    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        foreach (var constructor in type.GetConstructors(Declared))
            RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Prepare(nested);
    }
}
