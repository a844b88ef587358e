namespace Pastelo.Runtime.UI;

/// <summary>
/// UI graphics in drawing order: canvases by sorting order, then each canvas depth first. The one order
/// both the window's UI pass and the pointer's hit test use, so what is hit is what is seen.
/// </summary>
public static class UiDrawList
{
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
        var roots = engine.UiRootCanvases;
        RootCanvases(engine, roots);
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].SceneObject, into);
        roots.Clear();
    }

    /// <summary>The drawn root canvases (not below another canvas) by sorting order, into a list the caller keeps.</summary>
    public static void RootCanvases(Engine engine, List<Canvas> into)
    {
        into.Clear();
        var all = engine.Registry.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && !UnderCanvas(c.Transform)) into.Add(c);
        }
        // Stable insertion sort: a handful of canvases, and equal orders keep their creation order.
        for (int i = 1; i < into.Count; i++)
        {
            var item = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > item.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = item;
        }
    }

    /// <summary>The graphics of one canvas's subtree, depth first, appended to the list.</summary>
    public static void CollectCanvas(Canvas canvas, List<Graphic> into) => Walk(canvas.SceneObject, into);

    // A canvas anywhere below another is drawn with it, not a second time on its own.
    private static bool UnderCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    // Only graphics on a UI rectangle have a place on screen; others are neither drawn nor hit.
    private static void Walk(SceneObject o, List<Graphic> into)
    {
        if (!o.ActiveSelf) return;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed && g.Transform is RectTransform) into.Add(g);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, into);
    }

    /// <summary>No canvas group above it switches input off or hides it fully.</summary>
    public static bool Interactive(Graphic g)
    {
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } cg && (!cg.BlocksRaycasts || !cg.Interactable)) return false;
        return true;
    }
}
