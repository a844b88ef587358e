/*
 * Checks how the character cards of the selection scene show saved thumbnails, from the file on
 * disk to the card and the cache in LoadAllCharacters.instance. A test stores 1 under a
 * character's key, writes a PNG for that key and then opens the scene, because opening is what
 * reads the file. The cache instance outlives a second opening, so later visits are judged by
 * whether the same texture comes back or a new one was read.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class ThumbnailCacheTests
{
    /// <summary>
    /// Single throws when no card or two cards carry the key. Cards are looked up again after a
    /// second opening instead of being kept from the first.
    /// </summary>
    private static CharacterSelection Card(ScreensDriver d, string prefName) =>
        d.E.FindObjectsOfType<CharacterSelection>(includeInactive: true).Single(c => c.PrefName == prefName);

    /// <summary>
    /// With bytes given, w and h play no part in the file: those bytes are written as they stand in
    /// place of an encoded red picture.
    /// </summary>
    private static string WriteThumbnail(ScreensDriver d, string key, int w = 60, int h = 40, byte[]? bytes = null)
    {
        var file = GameFolders.ThumbnailFile(d.DataDir, key)!;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var t = new Texture2D(w, h);
        t.Fill(new Color32(200, 30, 30, 255));
        File.WriteAllBytes(file, bytes ?? t.EncodeToPNG());
        return file;
    }

    private static void OpenCards(ScreensDriver d)
    {
        d.Open(SubSelectionScene.Name);
        // Past the cards' grow-in, so they take taps.
        d.Host.StepSeconds(0.8f);
    }

    [Fact]
    public void AFinishedCharactersThumbnailShowsOnItsCardAndIsKeptAcrossVisits()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Lion(Clone)", 1);
        var file = WriteThumbnail(d, "Lion(Clone)");
        OpenCards(d);
        var lion = Card(d, "Lion(Clone)");
        Assert.True(lion.Holder!.SceneObject.ActiveSelf);
        Assert.Equal((60, 40), (lion.Holder.Texture!.Width, lion.Holder.Texture.Height));
        Assert.False(lion.Icon!.Enabled);
        // Unfinished cards keep their icon and an empty, hidden holder.
        var cat = Card(d, "Cat(Clone)");
        Assert.True(cat.Icon!.Enabled);
        Assert.False(cat.Holder!.SceneObject.ActiveSelf);
        var cache = LoadAllCharacters.instance!;
        Assert.Equal(["Lion(Clone)"], cache.PrefsToCheck);
        // The key list and the texture list run in step: index 0 is Lion in both.
        var texture = cache.AllCharactersTexture[0];

        // Second visit: the cached picture is shown without reading the file; a newly finished one is read and appended.
        File.Delete(file);
        // Lion's file is gone by now, so its card can only be filled from the cached texture.
        d.E.Settings.SetInt("Cat(Clone)", 1);
        WriteThumbnail(d, "Cat(Clone)", 30, 30);
        OpenCards(d);
        Assert.Same(cache, LoadAllCharacters.instance);
        Assert.Same(texture, Card(d, "Lion(Clone)").Holder!.Texture);
        Assert.False(Card(d, "Lion(Clone)").Icon!.Enabled);
        Assert.Equal(["Lion(Clone)", "Cat(Clone)"], cache.PrefsToCheck);
        Assert.Equal(30, Card(d, "Cat(Clone)").Holder!.Texture!.Width);
        Assert.False(texture.IsDestroyed);
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("missing")]
    public void WithoutAShowableThumbnailTheIconStaysAndNothingIsCached(string kind)
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Lion(Clone)", 1);
        // Eight bytes cannot hold a whole PNG, so decoding fails and is logged. The missing case
        // writes no file at all, which is why the log is checked for the corrupt case only.
        if (kind == "corrupt") WriteThumbnail(d, "Lion(Clone)", bytes: [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4]);
        OpenCards(d);
        var lion = Card(d, "Lion(Clone)");
        Assert.True(lion.Icon!.Enabled);
        Assert.False(lion.Holder!.SceneObject.ActiveSelf);
        Assert.Empty(LoadAllCharacters.instance!.AllCharactersTexture);
        if (kind == "corrupt") Assert.Contains(d.E.Log.Lines, l => l.Message.Contains("not a readable PNG"));
        // The rest of the screen works: another card still opens the colouring scene.
        d.TapAt(d.Centre(Card(d, "Cat(Clone)").SceneObject));
        Assert.True(d.WaitForScene(GameScenes.GamePlay, 5));
    }

    [Theory]
    [InlineData("../../settings")]
    [InlineData("a/b")]
    [InlineData("")]
    public void AnUnsafeKeyReadsNoFileAndShowsTheIcon(string key)
    {
        using var d = new ScreensDriver();
        OpenCards(d);
        var lion = Card(d, "Lion(Clone)");
        // The key is swapped after the scene has opened and the loader is called directly with
        // fresh lists, so nothing from the shared cache can affect the result.
        lion.PrefName = key;
        var cache = new List<Texture2D>();
        Assert.False(lion.LoadTheCharacter(lion.Holder, cache, []));
        Assert.Empty(cache);
        Assert.True(lion.Icon!.Enabled);
    }

    [Fact]
    public void ForgettingAThumbnailReleasesItAndTheNextVisitReadsItAfresh()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Lion(Clone)", 1);
        WriteThumbnail(d, "Lion(Clone)");
        OpenCards(d);
        var cache = LoadAllCharacters.instance!;
        var old = cache.AllCharactersTexture[0];
        // Forgetting has to drop the entry as well as destroy the texture. If the entry stayed,
        // the next visit would not read the new file, whose width of 20 tells it from the old 60.
        cache.Forget("Lion(Clone)");
        Assert.True(old.IsDestroyed);
        WriteThumbnail(d, "Lion(Clone)", 20, 20);
        OpenCards(d);
        Assert.Equal(20, Card(d, "Lion(Clone)").Holder!.Texture!.Width);
    }
}
