/*
 * Exercises how Camera_Pos swaps a character's sprites between original, blank and saved layer.
 * The constructor builds a template with pictures and inner parts, instantiates it under the
 * selected character and fills in the fields that the game would have set. SaveLayer then writes
 * layer files where Camera_Pos looks for them, and the tests call Apply, Apply1 or
 * SaveForScreenSHot and inspect the renderers of the copy.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>
/// xUnit creates a new instance for each test case, so each gets its own engine and character, and
/// Dispose ends the host afterwards.
/// </summary>
public sealed class CameraPosTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;
    private readonly SelectedCharacter _selected;
    private readonly Camera_Pos _cp;
    /// <summary>
    /// Kept so that a test can instantiate a second copy and see whether the first one changed the
    /// template.
    /// </summary>
    private readonly SceneObject _template;

    /// <summary>A character of three outline pictures (the last with two children) and two inner parts.</summary>
    public CameraPosTests()
    {
        // The engine is attached and the layers are defined before any object is built, since the
        // singleton and the layer names used below rely on them.
        PasteloGame.Attach(E);
        GamePlayScene.DefineLayers(E);
        var template = _template = E.CreateTemplate("Kite");
        var cp = template.AddComponent<Camera_Pos>();
        var outlines = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var o = E.CreateTemplate("Kite_Pic" + i, template.Transform);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Picture("Kite_Pic" + i, 255));
            // Apply1 treats a picture with one child differently from one with two, so only the
            // last picture gets a second child.
            var childCount = i == 2 ? 2 : 1;
            for (int c = 0; c < childCount; c++)
            {
                var child = E.CreateTemplate($"Kite_Pic{i}_Detail{c}", o.Transform);
                child.AddComponent<SpriteRenderer>().SortingOrder = 3;
                // Details start hidden, so a test can tell which of them Apply1 switched on.
                child.SetActive(false);
            }
            outlines.Add(o.Transform);
        }
        var inner = Enumerable.Range(0, 2).Select(i =>
        {
            var o = E.CreateTemplate("Kite_In" + i, template.Transform);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Picture("Kite_In" + i, 255));
            return o.Transform;
        }).ToArray();
        cp.Camera_Position = outlines.ToArray();
        cp.WhiteImagePosition = inner;
        cp.PositionAndScale = [new CameraPosScale { pos = new Vector3(1, 2, -10), camSize = 3 }, new CameraPosScale(), new CameraPosScale()];

        _selected = Singleton<ServiceManager>.instance.selectedCharacter;
        // Instantiating runs the set-up that fills objects and Inner_part, which the lines below
        // already read.
        var copy = E.Instantiate(template, _selected.Transform);
        _cp = copy.GetComponent<Camera_Pos>()!;
        _selected.CurrentCharacter_new = copy;
        _selected.CharacterLocalPath = "Kite";
        // The texture names, such as Kite_Pic0, also name the layer files, so they must match what
        // SaveLayer is given.
        _selected.images = _cp.objects.Select(r => r!.Sprite!.Texture).ToArray();
        _selected.White_Image = _cp.Inner_part.Select(r => r!.Sprite!.Texture).ToArray();
        _selected.NumberOfImages = 3;
    }

    public void Dispose() => _host.Dispose();

    private static Texture2D Picture(string name, byte alpha)
    {
        var t = new Texture2D(8, 6, name);
        t.Fill(new Color32(20, 20, 20, alpha));
        return t;
    }

    private string LayerFile(string picture) => Path.Combine(E.Storage.PersistentDataPath, GameFolders.Layers, "Kite", picture + ".dat");

    /// <summary>
    /// Stores only the encoded picture in mtexture, leaving the raw pixel arrays unset; Camera_Pos
    /// has to manage with that.
    /// </summary>
    private void SaveLayer(string picture, Color32 colour)
    {
        var layer = new Texture2D(8, 6, picture);
        layer.Fill(colour);
        Directory.CreateDirectory(Path.GetDirectoryName(LayerFile(picture))!);
        new SaveData { mtexture = layer.EncodeToPNG() }.WriteTo(LayerFile(picture));
    }

    /// <summary>
    /// Blank means white with zero alpha. One pixel is enough because the test pictures are filled
    /// with a single colour.
    /// </summary>
    private static bool IsBlank(SpriteRenderer r) => r.Sprite!.Texture.GetPixel32(3, 3) == new Color32(255, 255, 255, 0);

    [Fact]
    public void Creation_collects_the_sprites_and_lowers_every_framing_once()
    {
        Assert.Equal(["Kite_Pic0", "Kite_Pic1", "Kite_Pic2"], _cp.Character_Sprite.Select(s => s!.Name));
        Assert.All(_cp.objects, r => Assert.Equal(Camera_Pos.PaintedLayer, r!.SortingLayerName));
        // The framing was built with y = 2 and is lowered by 0.62 to 1.38, while x and z stay.
        Assert.Equal(new Vector3(1, 1.38f, -10), _cp.PositionAndScale[0].pos);
        // The template keeps its own framings: a second copy is lowered only once too.
        var second = E.Instantiate(_template).GetComponent<Camera_Pos>()!;
        Assert.Equal(1.38f, second.PositionAndScale[0].pos.Y, 4);
    }

    [Theory]
    [InlineData(0, new[] { true, true, true })]
    [InlineData(2, new[] { false, false, true })]
    public void Apply_blanks_pictures_from_the_limit_on(int limit, bool[] blank)
    {
        // Pictures with an index at or above the limit go blank: 0 clears all three, 2 clears only
        // the last.
        _cp.Apply(limit, true);
        Assert.Equal(blank, _cp.objects.Select(r => IsBlank(r!)).ToArray());
        // The selected character's own texture must stay dark, so blanking has to give the
        // renderer another texture and not clear the shared one.
        Assert.Equal(new Color32(20, 20, 20, 255), _selected.images[0].GetPixel32(0, 0));
    }

    [Fact]
    public void Apply1_shows_the_saved_layer_of_the_previous_picture()
    {
        SaveLayer("Kite_Pic0", new Color32(200, 30, 40, 255));
        _cp.layer = 7;
        // The argument is one past the picture it acts on: 1 shows the saved layer of objects[0].
        // With a single child the layer value 7 is not applied, so its sorting order stays 3.
        _cp.Apply1(1);

        var r = _cp.objects[0]!;
        Assert.Equal(new Color32(200, 30, 40, 255), r.Sprite!.Texture.GetPixel32(2, 2));
        Assert.Equal(Camera_Pos.PaintedLayer, r.SortingLayerName);
        var child = r.Transform.GetChild(0).SceneObject;
        Assert.True(child.ActiveSelf);
        Assert.Equal(3, child.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void Apply1_with_two_children_reorders_the_first_and_shows_the_second()
    {
        SaveLayer("Kite_Pic2", new Color32(10, 200, 40, 255));
        _cp.layer = 7;
        _cp.Apply1(3);

        var t = _cp.objects[2]!.Transform;
        var first = t.GetChild(0).SceneObject;
        Assert.Equal(Camera_Pos.PaintedLayer, first.GetComponent<SpriteRenderer>()!.SortingLayerName);
        // The first child takes the order from layer but stays hidden; only the second becomes
        // visible.
        Assert.Equal(7, first.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.False(first.ActiveSelf);
        Assert.True(t.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Missing_or_broken_layer_files_keep_the_sprite()
    {
        var before = _cp.objects[0]!.Sprite;
        _cp.Apply1(1);
        Assert.Same(before, _cp.objects[0]!.Sprite);

        Directory.CreateDirectory(Path.GetDirectoryName(LayerFile("Kite_Pic0"))!);
        // Five bytes that cannot be loaded as a layer must be treated like a missing file, leaving
        // the same sprite object in place.
        File.WriteAllBytes(LayerFile("Kite_Pic0"), [0, 1, 2, 3, 4]);
        _cp.Apply1(1);
        Assert.Same(before, _cp.objects[0]!.Sprite);
    }

    [Fact]
    public void An_inner_part_is_blanked_only_once_its_layer_exists()
    {
        // Here the argument is the index itself: Apply(1) concerns Inner_part[1] and leaves part 0
        // alone, even once the file exists.
        _cp.Apply(1);
        Assert.False(IsBlank(_cp.Inner_part[1]!));
        SaveLayer("Kite_In1", new Color32(1, 2, 3, 255));
        _cp.Apply(1);
        Assert.True(IsBlank(_cp.Inner_part[1]!));
        Assert.False(IsBlank(_cp.Inner_part[0]!));
    }

    [Fact]
    public void The_capture_layer_covers_the_picture_and_its_inactive_children()
    {
        // Acts on the picture with two hidden children, which must change layer although they are
        // inactive; the neighbouring picture must not.
        _cp.SaveForScreenSHot(2);
        var t = _cp.objects[2]!.Transform;
        int painted = E.Layers.NameToLayer(Camera_Pos.PaintedLayer);
        Assert.Equal(painted, t.SceneObject.Layer);
        Assert.All(t.Children, c => Assert.Equal(painted, c.SceneObject.Layer));
        Assert.NotEqual(painted, _cp.objects[1]!.SceneObject.Layer);
    }
}
