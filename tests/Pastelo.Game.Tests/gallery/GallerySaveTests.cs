/*
 * Checks saving and printing from the painting stage by pressing its buttons and then reading the
 * pictures folder, the settings and the log. Each test opens its own stage through OnStage, moves
 * simulated time with StageDriver and reads the outcome from galleryHelper. A save needs the
 * stored permission, then keeps the picture, and its PDF page also needs the parental gate
 * answered. The tests block one of these steps at a time and check what survives. Tests that are
 * not about the permission panel set PermissionKey to 1 before they press save.
 */
using Pastelo.Game.Tests.Stage;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Gallery;

/// <summary>The stage's save button on the real scene: permission panel, flash, polaroid and the files.</summary>
public sealed class GallerySaveTests
{
    /// <summary>
    /// Returns a stage that has already run for 1.5 simulated seconds. The caller owns the driver
    /// and must dispose it, hence the `using` in each test.
    /// </summary>
    private static StageDriver OnStage()
    {
        var s = new StageDriver();
        s.OpenStage();
        s.D.Host.StepSeconds(1.5f);
        return s;
    }

    private static string Pictures(StageDriver s) => s.E.Storage.PicturesDirectory;

    [Fact]
    public void The_first_save_explains_then_keeps_the_picture_and_its_page()
    {
        using var s = OnStage();
        var helper = s.H.galleryHelper!;
        s.Press(StageScene.Names.SaveButton);
        Assert.True(helper.PermissionPanel!.ActiveSelf);
        Assert.False(Directory.Exists(Pictures(s)));

        s.Press(StageScene.Names.PermissionOk);
        Assert.False(helper.PermissionPanel.ActiveSelf);
        Assert.True(helper.Saving);
        // A second tap during the save is ignored.
        s.H.galleryHelper!.SaveToGallery();
        // StepThroughSave reports whether the polaroid appeared. By default it also answers the
        // parental gate, which is why a page exists further down.
        Assert.True(s.StepThroughSave(), "the polaroid never showed");
        Assert.False(helper.Saving);
        Assert.False(helper.BorderImage!.SceneObject.ActiveSelf);
        Assert.Equal(1, s.E.Settings.GetInt(Camer2Helper.PermissionKey));

        // The copy's key without its "(Clone)": the name a family sees.
        var key = GalleryFiles.BaseName(s.D.Selected.PrefName)!;
        Assert.Equal("Cat", key);
        // Exactly two files also proves that the second tap did nothing, since another save would
        // have added "Cat-2" files. GetFiles promises no order, so the names are sorted, which
        // puts .pdf before .png.
        Assert.Equal([key + ".pdf", key + ".png"], Directory.GetFiles(Pictures(s)).Select(Path.GetFileName).Order());
        var png = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(Pictures(s), key + ".png")))!;
        Assert.Equal((s.E.Screen.Width, s.E.Screen.Height), (png.Width, png.Height));
        var px = png.GetRawTextureData();
        int coloured = 0;
        // Four bytes make one pixel, so px.Length / 4 is the pixel count and the limit below is
        // one pixel in fifty. A 100 x 100 picture has 40000 bytes and 10000 pixels, and needs more
        // than 200 coloured ones.
        for (int o = 0; o < px.Length; o += 4) if (StageDriver.IsColoured(px, o)) coloured++;
        Assert.True(coloured > px.Length / 4 / 50, $"the picture shows {coloured} coloured pixels");
        // Latin1 maps each byte to one character, so the first five bytes can be compared as text
        // whatever they are.
        Assert.StartsWith("%PDF-", System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(Pictures(s), key + ".pdf"))[..5]));
        Assert.True(s.E.Log.Contains("Parental gate asked before writing the printable page"));
        Assert.False(Handler.isPanelActive);

        // Allowed now: the next save goes straight through, under a new name.
        s.Press(StageScene.Names.SaveButton);
        Assert.False(helper.PermissionPanel.ActiveSelf);
        s.StepThroughSave();
        Assert.True(File.Exists(Path.Combine(Pictures(s), key + "-2.png")));
        Assert.True(File.Exists(Path.Combine(Pictures(s), key + "-2.pdf")));
    }

    [Fact]
    public void On_an_older_system_a_refused_permission_saves_nothing_and_asks_again()
    {
        using var s = OnStage();
        // Settings play the system's part here: the OS level is 30 and a storage grant of 0 means
        // that the request is refused.
        s.E.Settings.SetInt(Camer2Helper.OsLevelKey, 30);
        s.E.Settings.SetInt(Camer2Helper.StorageGrantKey, 0);
        var helper = s.H.galleryHelper!;
        s.Press(StageScene.Names.SaveButton);
        s.Press(StageScene.Names.PermissionOk);
        s.D.Host.StepSeconds(2f);
        Assert.Equal(0, s.E.Settings.GetInt(Camer2Helper.PermissionKey));
        Assert.False(Directory.Exists(Pictures(s)));
        // The refusal was not stored as permission, so the next save has to show the panel again.
        s.Press(StageScene.Names.SaveButton);
        Assert.True(helper.PermissionPanel!.ActiveSelf);

        // The panel is still open from the press above, so changing the grant and pressing OK is
        // enough to finish this save.
        s.E.Settings.SetInt(Camer2Helper.StorageGrantKey, 1);
        s.Press(StageScene.Names.PermissionOk);
        s.StepThroughSave();
        Assert.Equal(1, s.E.Settings.GetInt(Camer2Helper.PermissionKey));
        Assert.True(File.Exists(Path.Combine(Pictures(s), "Cat.png")));
    }

    [Fact]
    public void An_unwritable_pictures_folder_plays_no_success_and_loses_nothing()
    {
        using var s = OnStage();
        var helper = s.H.galleryHelper!;
        s.E.Settings.SetInt(Camer2Helper.PermissionKey, 1);
        var pictures = Pictures(s);
        // A plain file under the folder's own name makes the folder impossible to create, without
        // touching access rights. Its parent must exist first or WriteAllText would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(pictures)!);
        File.WriteAllText(pictures, "not a folder");
        // Read before the save, so that the comparison at the end shows the thumbnail was left as
        // it was.
        var thumbnail = File.ReadAllBytes(s.ThumbnailFile);

        s.Press(StageScene.Names.SaveButton);
        Assert.False(s.StepThroughSave(), "a failed save showed the polaroid");
        Assert.False(helper.Saving);
        Assert.Null(helper.LastPicture);
        Assert.True(s.H.AnimationPanel!.ActiveSelf);
        Assert.True(s.E.Log.Contains("Not saved to the gallery folder"));
        Assert.Equal("not a folder", File.ReadAllText(pictures));
        Assert.Equal(thumbnail, File.ReadAllBytes(s.ThumbnailFile));
    }

    [Fact]
    public void A_page_that_cannot_be_written_keeps_the_picture_and_the_file_in_its_way()
    {
        using var s = OnStage();
        s.E.Settings.SetInt(Camer2Helper.PermissionKey, 1);
        // The copy's key without its "(Clone)": the name a family sees.
        var key = GalleryFiles.BaseName(s.D.Selected.PrefName)!;
        Assert.Equal("Cat", key);
        Directory.CreateDirectory(Pictures(s));
        // Only the page's name is taken, while "Cat.png" is still free. The picture therefore
        // keeps its plain name, and the page is given up rather than written over the other file.
        var foreign = Path.Combine(Pictures(s), key + ".pdf");
        File.WriteAllText(foreign, "someone else's page");
        s.Press(StageScene.Names.SaveButton);
        Assert.True(s.StepThroughSave(), "the picture was saved, so the polaroid shows");
        Assert.True(File.Exists(Path.Combine(Pictures(s), key + ".png")));
        Assert.Equal("someone else's page", File.ReadAllText(foreign));
        Assert.Null(s.H.galleryHelper!.LastPage);
        Assert.True(s.E.Log.Contains("could not be written"));
    }

    /// <summary>
    /// Both ways of leaving the gate without passing it, a wrong answer and the close button, must
    /// end the same.
    /// </summary>
    [Theory]
    [InlineData("wrong")]
    [InlineData("close")]
    public void Without_the_gate_passed_no_page_is_written(string how)
    {
        using var s = OnStage();
        s.Press(StageScene.Names.PrintButton);
        Assert.True(s.GateShown);
        if (how == "wrong") s.AnswerGate(right: false); else s.Press(ParentalGate.CloseName);
        s.D.Host.StepSeconds(0.2f);
        Assert.False(s.GateShown);
        Assert.False(Handler.isPanelActive);
        Assert.Null(s.H.galleryHelper!.LastPage);
        // Passes when the folder was never made and also when it exists but is empty.
        Assert.False(Directory.Exists(Pictures(s)) && Directory.GetFiles(Pictures(s)).Length > 0);

        // The picture itself is kept; only its page waits for a grown-up.
        s.E.Settings.SetInt(Camer2Helper.PermissionKey, 1);
        s.Press(StageScene.Names.SaveButton);
        // With answerGate false the gate is left unanswered during the save, so the picture
        // arrives alone.
        s.StepThroughSave(answerGate: false);
        Assert.Equal(["Cat.png"], Directory.GetFiles(Pictures(s)).Select(Path.GetFileName));
        Assert.Null(s.H.galleryHelper!.LastPage);
        Assert.False(Handler.isPanelActive);
    }

    [Fact]
    public void Two_wrong_answers_lock_the_gate_and_the_right_one_is_refused()
    {
        using var s = OnStage();
        // Each pass opens the gate again, so the wrong answers must be counted across openings for
        // the third one to be locked.
        for (int i = 0; i < 2; i++) { s.Press(StageScene.Names.PrintButton); s.AnswerGate(right: false); }
        s.Press(StageScene.Names.PrintButton);
        var gate = s.E.FindObjectOfType<GalleryGate>(includeInactive: true)!.Gate;
        Assert.True(gate.Locked);
        // Types the correct answer one digit at a time, as the keys would: for 12 it calls
        // CheckAnswer(1), then CheckAnswer(2). Only the lock can be the reason that no page
        // follows.
        foreach (char c in gate.answer.ToString(System.Globalization.CultureInfo.InvariantCulture)) gate.CheckAnswer(c - '0');
        s.D.Host.StepSeconds(1.2f);
        Assert.Null(s.H.galleryHelper!.LastPage);
    }

    [Fact]
    public void The_print_button_writes_the_colouring_page_of_the_character()
    {
        using var s = OnStage();
        s.Press(StageScene.Names.PrintButton);
        // Pressing print only opens the gate, so nothing may be written before the answer.
        Assert.Null(s.H.galleryHelper!.LastPage);
        s.AnswerGate(right: true);
        Assert.False(Handler.isPanelActive);
        // The outline page is named after the character's Name, whereas a saved picture takes its
        // name from PrefName without "(Clone)".
        var page = Path.Combine(Pictures(s), s.D.Selected.CharacterBeenDrawn!.Name + "-outline.pdf");
        Assert.True(File.Exists(page));
        Assert.Equal(page, s.H.galleryHelper!.LastPage);
    }
}
