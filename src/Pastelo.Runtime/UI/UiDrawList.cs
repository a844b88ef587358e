namespace Pastelo.Runtime.UI;

/// <summary>UI graphics in drawing order: canvases by sorting order, then each canvas depth first.</summary>
public static class UiDrawList
{
    public static List<Graphic> Collect(Engine engine)
    {
        var result = new List<Graphic>();
        foreach (var canvas in engine.Canvases.Where(c => c.IsActiveAndEnabled && !UnderCanvas(c.Transform))
                     .OrderBy(c => c.SortingOrder))
            Walk(canvas.SceneObject, result);
        return result;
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
