using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>The real colouring scene with its palette, tapped like a child would.</summary>
public sealed class PaletteDriver : IDisposable
{
    public GamePlayDriver D { get; }
    public Engine E => D.E;

    public PaletteDriver(string? character = null, int width = 1792, int height = 1008, string? contentRoot = null)
    {
        D = new GamePlayDriver(character, width, height, contentRoot: contentRoot);
        Assert.True(D.WaitUntilPaintable(), "the first picture never became paintable");
    }

    public void Dispose() => D.Dispose();

    public SwitchToolsSubGrid Switch => E.FindObjectOfType<SwitchToolsSubGrid>()!;
    public SceneObject Tool(int i) => Switch.ToolBtn[i]!;
    public AnimateToolsBackground Grid(int i) => Switch.ToolGrids[i]!.GetComponent<AnimateToolsBackground>()!;
    public SceneObject Option(int grid, string name) => Grid(grid).Child.Single(o => o!.Name == name)!;
    public SceneObject Option(int grid, int index) => Grid(grid).Child[index]!;
    public List<HuevoraManager> Canvases => Handler.MyHandler!.Inner.Where(c => c != null).Select(c => c!).ToList();

    /// <summary>Centre of a palette slot's button on the screen.</summary>
    public Vector2 Centre(SceneObject slot)
    {
        var r = PaletteLayout.ButtonOf(slot)!.SceneObject.RectTransform!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Press and release over a slot a frame apart.</summary>
    public void Tap(SceneObject slot)
    {
        var c = Centre(slot);
        D.Host.Down(c.X, c.Y);
        D.Host.Step();
        D.Host.Up();
        D.Host.Step();
    }

    /// <summary>Taps a tool and lets its switch and the first option's slide finish.</summary>
    public void ChooseTool(int i)
    {
        Tap(Tool(i));
        D.Host.StepSeconds(1f);
    }

    public void Choose(SceneObject option)
    {
        Tap(option);
        D.Host.StepSeconds(0.5f);
    }

    public static float X(SceneObject o) => o.RectTransform!.AnchoredPosition.X;

    public static float CentreY(SceneObject o)
    {
        var r = o.RectTransform!.CanvasRect;
        return r.Y + r.Height / 2;
    }
}
