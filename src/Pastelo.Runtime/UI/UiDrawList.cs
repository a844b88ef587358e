namespace Pastelo.Runtime.UI;

/// <summary>UI graphics in drawing order: canvases by sorting order, then each canvas depth first.</summary>
public static class UiDrawList
{
    [ThreadStatic] private static List<Canvas>? _roots;

    public static List<Graphic> Collect(Engine engine)
    {
        var result = new List<Graphic>();
        Collect(engine, result);
        return result;
    }

    /// <summary>The same, into a list the caller keeps, so hosts and pointer checks allocate nothing.</summary>
    public static void Collect(Engine engine, List<Graphic> into)
    {
        into.Clear();
        var roots = _roots ??= new List<Canvas>();
        roots.Clear();
        foreach (var c in engine.Canvases)
            if (c.IsActiveAndEnabled && !UnderCanvas(c.Transform)) roots.Add(c);
        // Stable insertion sort: a handful of canvases, and equal orders keep their creation order.
        for (int i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].SortingOrder > item.SortingOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = item;
        }
        foreach (var canvas in roots) Walk(canvas.SceneObject, into);
    }

    // A canvas anywhere below another is drawn with it, not a second time on its own.
    private static bool UnderCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    private static void Walk(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        foreach (var child in o.Transform.Children) Walk(child.SceneObject, into);
    }

    /// <summary>No canvas group above it switches input off or hides it fully.</summary>
    public static bool Interactive(Graphic g)
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } cg && (!cg.BlocksRaycasts || !cg.Interactable)) return false;
        return true;
    }
}
