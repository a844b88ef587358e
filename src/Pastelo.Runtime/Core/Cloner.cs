/*
 * Copies an object hierarchy in two passes that share one map from originals to copies. Shell
 * builds the objects, transforms and blank components and records each pair; CopyAll then fills
 * the fields, so a reference can be translated whichever object comes first. CopyValue decides
 * whether a value is shared, translated or copied deeply, and goes back through CopyFields for
 * serializable objects. Each call to Clone makes its own Cloner, so pairs from one copy never leak
 * into the next.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pastelo.Runtime.Core;

/// <summary>
/// Deep copies of object hierarchies: every component's fields are copied; references into the copied
/// hierarchy point at the copies, references to anything else stay shared. Arrays, lists and
/// [Serializable] plain objects are copied too, so a copy never edits its template's data.
/// </summary>
internal sealed class Cloner
{
    /// <summary>
    /// Keyed by type alone, not by stopAt, so a type must always be asked for with the same stopAt:
    /// Component for components, object for serializable data.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly Engine _engine;

    private Cloner(Engine engine) => _engine = engine;

    public static SceneObject Clone(Engine engine, SceneObject original, Transform? parent, Scene? scene)
    {
        var c = new Cloner(engine);
        var root = c.Shell(original, parent, scene);
        root.Name = original.Name + "(Clone)";
        c.CopyAll(original);
        return root;
    }

    private SceneObject Shell(SceneObject original, Transform? parent, Scene? scene)
    {
        var copy = _engine.NewObject(original.Name, original.Transform is RectTransform, scene);
        copy.SetActiveSilently(original.ActiveSelf);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        _map[original] = copy;
        _map[original.Transform] = copy.Transform;
        CopyTransform(original.Transform, copy.Transform);
        // Parenting without keeping the world position preserves the local values just copied, so
        // the copy sits under its new parent as the original sat under its own.
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var comp in original.ComponentList)
        {
            if (comp is Transform || comp.IsDestroyed) continue;
            // Needs a public parameterless constructor. Running it also creates the read-only
            // lists that CopyFields later refills.
            var cc = (Component)Activator.CreateInstance(comp.GetType())!;
            _map[comp] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in original.Transform.Children)
            Shell(child.SceneObject, copy.Transform, scene);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform a && to is RectTransform b)
        {
            b.AnchorMin = a.AnchorMin;
            b.AnchorMax = a.AnchorMax;
            b.Pivot = a.Pivot;
            b.AnchoredPosition = a.AnchoredPosition;
            b.SizeDelta = a.SizeDelta;
        }
    }

    private void CopyAll(SceneObject original)
    {
        foreach (var comp in original.ComponentList)
        {
            if (comp is Transform || comp.IsDestroyed) continue;
            // The skip test above matches the one in Shell, so each component that gets here has
            // an entry in the map.
            var target = (Component)_map[comp];
            CopyFields(comp, target, typeof(Component));
            // The field copy stops before Component, so its enabled state has to be carried over
            // here. OnCopied runs last and sees every field of this component filled.
            target.Enabled = comp.Enabled;
            target.OnCopied(comp);
        }
        foreach (var child in original.Transform.Children) CopyAll(child.SceneObject);
    }

    private static FieldInfo[] FieldsOf(Type type, Type stopAt) => FieldCache.GetValue(type, t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return the private fields of base classes, so each level is read
        // separately, and DeclaredOnly prevents duplicates. Stopping at Component leaves the copy
        // its own SceneObject and lifecycle flags.
        for (var x = t; x is not null && x != stopAt && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private void CopyFields(object from, object to, Type stopAt)
    {
        foreach (var f in FieldsOf(from.GetType(), stopAt))
        {
            if (f.IsInitOnly && f.FieldType.IsGenericType && f.GetValue(to) is IList existing && f.GetValue(from) is IList source)
            {
                // Read-only collections (event lists): refill in place.
                existing.Clear();
                foreach (var item in source) existing.Add(CopyValue(item));
                continue;
            }
            f.SetValue(to, CopyValue(f.GetValue(from)));
        }
    }

    private object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // A reference into the copied hierarchy becomes its copy; one to an outside object or
            // asset stays shared.
            case EngineObject eo: return _map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d: return Rebind(d);
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (_map.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            // Recorded before the elements are copied, so a cycle finds this copy instead of
            // recursing forever, and two fields that shared an array share its copy.
            _map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i)), i);
            return copy;
        }
        if (v is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            _map[v] = copy;
            foreach (var item in list) copy.Add(CopyValue(item));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract)
        {
            // No constructor runs, so fields start as null or zero; even read-only lists are then
            // assigned by CopyFields rather than refilled.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            _map[v] = copy;
            CopyFields(v, copy, typeof(object));
            return copy;
        }
        return v;
    }

    private Delegate? Rebind(Delegate d)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            // Each handler is treated alone: one on a copied component moves to the copy, while a
            // static handler or one on an outside object is kept as it is.
            var target = part.Target is { } t && _map.TryGetValue(t, out var mapped) ? mapped : part.Target;
            var bound = ReferenceEquals(target, part.Target) ? part : Delegate.CreateDelegate(part.GetType(), target, part.Method);
            result = Delegate.Combine(result, bound);
        }
        return result;
    }
}
