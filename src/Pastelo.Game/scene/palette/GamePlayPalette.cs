using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>The colouring scene's palette, restart button and outline hint, wired to its controller and canvases.</summary>
public static class GamePlayPalette
{
    public const string RestartButton = "RestartBtn";
    public const string Hint = "PathFollower";
    public const string Silhouette = "OutlineSilhouette";

    /// <summary>
    /// The palette and the restart button. Built before the canvases: their creation reads the tool index,
    /// which a new palette brings back to the pencil.
    /// </summary>
    public static void Attach(Engine engine, GameAssets assets, SceneObject ui, Handler handler)
    {
        var art = new PaletteSprites(assets, engine.Log);
        var shared = assets.Library.Assets;
        PaletteBuilder.Build(engine, ui, art, handler, shared.Patterns.Count, shared.Stickers.Count);

        // Restart sits where undo was: undo goes away when the inner parts come and restart appears.
        var restart = engine.CreateObject(RestartButton, ui.Transform, rect: true);
        PaletteLayout.Place(restart, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(140, 140));
        restart.AddComponent<Image>().Sprite = art.Get("button_restart", new Color32(120, 200, 255, 255));
        restart.AddComponent<Button>().OnClick.Add(() => handler.AllDel(null));
        restart.SetActive(false);
        handler.delBtn = restart;
    }

    /// <summary>The hand that shows the way round the outline canvas's picture.</summary>
    public static void AttachHint(Engine engine, GameAssets assets, HuevoraManager outline)
    {
        var art = new PaletteSprites(assets, engine.Log);
        outline.objToFollow = engine.CreateObject(Silhouette);
        var follower = engine.CreateObject(Hint);
        var hand = engine.CreateObject("Hand", follower.Transform);
        hand.Transform.LocalScale = new Vector3(0.8f);
        var sr = hand.AddComponent<SpriteRenderer>();
        // The fingertip is the point that follows the outline.
        sr.Sprite = art.World("hint_hand", new Vector2(20f / 128f, 1f - 12f / 160f));
        sr.SortingOrder = 5000;
        follower.AddComponent<PathFollower>().huevoraManager = outline;
    }
}
