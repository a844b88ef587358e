using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The tool column of the palette. Its static index tells the canvases which tool grid is open.</summary>
public sealed class SwitchToolsSubGrid : Component
{
    /// <summary>0 … 5: pencil, brush, pattern, bucket, sticker, eraser; 0 and 2 select the pencil sizes.</summary>
    public static int currentIndex { get => PasteloGame.State.ToolIndex; set => PasteloGame.State.ToolIndex = value; }

    public static bool PencilSelected => currentIndex is 0 or 2;

    public void OnClickSwitchGrid(int index) =>
        Engine.Log.Warning($"not built yet: tool palette grid switch (asked for grid {index})", this);
}
