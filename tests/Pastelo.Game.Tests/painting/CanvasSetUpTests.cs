/*
 * Tests how a HuevoraManager turns into a canvas that can be painted on, and what it then sends to
 * the screen. Creation reads the selected character and raises SetNextCanvas; the next frame takes
 * the picture, sizes the pixel buffers and counts the areas to colour. Tests run that set-up
 * through PaintingScene.Build, or repeat it with SetCanvasImage or InitializeAllThings after
 * changing fields. Later tests step the host frame by frame, because touches, texture uploads,
 * fades and scene changes take effect during a step.
 */
using System.Numerics;
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

public sealed class CanvasSetUpTests
{
    private static Texture2D Filled(int w, int h, Color32 c, string name = "custom")
    {
        var t = new Texture2D(w, h, name);
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// Counts on the source picture itself, so the canvas's totals are compared with a number it
    /// did not work out.
    /// </summary>
    private static int Count(Texture2D t, Func<Color32, bool> rule)
    {
        int n = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (rule(t.GetPixel32(x, y))) n++;
        return n;
    }

    [Fact]
    public void Creation_reads_the_selected_character_and_asks_for_the_first_picture()
    {
        var shader = HuevoraManager.RadialFillShader;
        var gradient = new Texture2D(8, 8, "gradient");
        // The first frame is held back so that the state between creation and set-up can be seen;
        // a normal build would already have taken the picture.
        using var s = PaintingScene.Build(new PaintingSceneOptions
        {
            StepFirstFrame = false,
            ConfigureOutline = c =>
            {
                c.radialFillShader = shader;
                c.radialFillTexture = gradient;
                // The character is moved and scaled beforehand, so the checks for zero position
                // and unit scale below prove a reset and not just defaults.
                Singleton<ServiceManager>.instance.selectedCharacter.CurrentCharacter_new!.Transform.Position = new Vector3(4, 5, 6);
                Singleton<ServiceManager>.instance.selectedCharacter.CurrentCharacter_new!.Transform.LocalScale = new Vector3(2, 2, 2);
            },
        });
        var c = s.Outline;

        // The picture has been asked for but not yet taken, hence the raised flag and a width of
        // 0.
        Assert.True(c.SetNextCanvas);
        Assert.Equal(0, c.texWidth);
        Assert.Same(s.Selected.CurrentCharacter_new, c.character);
        Assert.Equal(Vector3.Zero, c.character!.Transform.Position);
        Assert.Equal(Vector3.One, c.character.Transform.LocalScale);
        Assert.Same(s.Character, c.cam_pos);
        Assert.Equal(s.OutlinePictures, c.images);
        // The canvas must hold its own list: same pictures, different object from the one of the
        // selection.
        Assert.NotSame(s.Selected.images, c.images);
        string dir = Path.Combine(s.E.Storage.PersistentDataPath, GameFolders.Layers, PaintingScene.CharacterFolder);
        Assert.Equal(dir, c.DrawingPath);
        Assert.Equal(Path.Combine(dir, "TestKite_Part0.dat"), c.SavePath);
        Assert.Equal(PaintingScene.CameraPosition, c.targetCamPosition);
        Assert.False(s.E.MultiTouchEnabled);
        // The angle is a whole number of degrees, which the comparison with its own floor
        // confirms.
        Assert.InRange(c.Degree, 0, 359);
        Assert.Equal(MathF.Floor(c.Degree), c.Degree);
        Assert.Equal(s.Handler.PencilSizeForOutline, c.BrushSize_Custom);

        var image = c.referenceArea!.SceneObject.GetComponent<Image>()!;
        Assert.Same(s.OutlinePictures[0], image.Sprite!.Texture);
        Assert.Equal(new Vector2(400, 200), c.referenceArea.SizeDelta);

        Assert.Equal(new Vector3(0, 0, -5), c.MatObj!.Transform.Position);
        Assert.Same(c.radialMat, c.MatObj.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(gradient, c.radialMat!.GetTexture("_FillTex"));
        Assert.Equal(10, c.RotatedTextures.Length);

        // Alpha starts at 0 so that the step can be seen to make the material opaque while its
        // red, green and blue stay as they were.
        s.Outline.myRenderer!.Material.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        s.Host.Step();
        Assert.False(c.SetNextCanvas);
        Assert.Equal(400, c.texWidth);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), c.myRenderer!.Material.Color);
    }

    [Fact]
    public void Set_up_makes_canvas_sized_buffers_and_counts_the_area_to_colour()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var o = s.Outline;
        // Four bytes a pixel: 400 × 200 × 4 = 320000.
        int n = 400 * 200 * 4;
        Assert.Equal((400, 200), (o.texWidth, o.texHeight));
        Assert.All(new[] { o.pixels, o.clearPixels, o.toSavePixels, o.toSaveClearPixels }, b => Assert.Equal(n, b.Length));
        Assert.Same(o.drawingTexture, o.myRenderer!.Material.GetTexture("_MainTex"));
        // The texture must start out with the same bytes as the live buffer, because later frames
        // upload just the parts that changed.
        Assert.Equal(o.pixels, o.drawingTexture!.GetRawTextureData());
        Assert.Equal(o.clearPixels, o.pixels);
        Assert.Equal((400, 200), (o.tex!.Width, o.tex.Height));

        var picture = s.OutlinePictures[0];
        // Band pixels make up the area to colour, while totalcolorPixels takes in whatever is not
        // fully transparent.
        Assert.Equal(Count(picture, p => p == PaintingScene.Band), o.totalLightBluePixels);
        Assert.Equal(Count(picture, p => p.A != 0), o.totalcolorPixels);
        Assert.Equal(0, o.totalWhitePixels);
        Assert.Equal(0, o.totalBlackPixels);
        // No white on an outline picture: the save layer is all marker.
        for (int i = 0; i < n; i += 4)
            Assert.True(o.toSavePixels[i] == 225 && o.toSavePixels[i + 1] == 255 && o.toSavePixels[i + 2] == 255 && o.toSavePixels[i + 3] == 1, $"byte {i}");
        Assert.Equal(o.toSaveClearPixels, o.toSavePixels);

        var inner = s.Inner!;
        var white = s.InnerPictures[0];
        // On an inner picture the opaque white and its edge pixels are counted apart: the edge
        // goes into the same total as the band of an outline picture.
        Assert.Equal(Count(white, p => p == PaintingScene.White), inner.totalWhitePixels);
        Assert.Equal(Count(white, p => p == PaintingScene.WhiteEdge), inner.totalLightBluePixels);
        Assert.Equal(Count(white, p => p.A != 0), inner.totalcolorPixels);
        for (int y = 0; y < 200; y += 7)
            for (int x = 0; x < 400; x += 7)
            {
                // The save layer has two starting values: the marker where the picture is
                // transparent and opaque white elsewhere. Sampling one pixel in seven both ways
                // keeps the check short.
                var expected = white.GetPixel32(x, y).A == 0 ? new Color32(225, 255, 255, 1) : new Color32(255, 255, 255, 255);
                Assert.Equal(expected, PaintingScene.PixelAt(inner.toSavePixels, 400, x, y));
            }
    }

    /// <summary>
    /// White at alpha 128 or 1 becomes opaque in the clear pixels, but the counts go by the pixel
    /// as it was: 128 counts as area to colour, 1 as neither white nor area. Greys 76 and 179 count
    /// as black once their alpha is above 0, while the darker 30 does not. White pixels get a white
    /// save marker, the others the 225 one.
    /// </summary>
    [Theory]
    // pixel, its clearing pixel, its save marker, and whether it counts as black, white, area to colour, coloured
    [InlineData(255, 255, 255, 128, 255, 255, 255, 255, 255, false, false, true, true)]
    [InlineData(76, 76, 76, 0, 76, 76, 76, 0, 225, false, false, false, false)]
    [InlineData(76, 76, 76, 255, 76, 76, 76, 255, 225, true, false, false, true)]
    [InlineData(179, 179, 179, 2, 179, 179, 179, 2, 225, true, false, false, true)]
    [InlineData(255, 255, 255, 255, 255, 255, 255, 255, 255, false, true, false, true)]
    [InlineData(255, 255, 255, 1, 255, 255, 255, 255, 255, false, false, false, true)]
    [InlineData(170, 220, 255, 60, 170, 220, 255, 60, 225, false, false, true, true)]
    [InlineData(30, 30, 30, 255, 30, 30, 30, 255, 225, false, false, false, true)]
    public void Clearing_image_pixels_become_clear_pixels_save_markers_and_counts(
        byte r, byte g, byte b, byte a, byte cr, byte cg, byte cb, byte ca, byte markerRed,
        bool black, bool white, bool area, bool coloured)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // All 12 pixels of the 4 × 3 picture are alike, so a total is either 12 or 0.
        c.SetCanvasImage(Filled(4, 3, new Color32(r, g, b, a)), 0);

        Assert.Equal((4, 3), (c.texWidth, c.texHeight));
        var marker = markerRed == 255 ? new Color32(255, 255, 255, 255) : new Color32(225, 255, 255, 1);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
            {
                Assert.Equal(new Color32(cr, cg, cb, ca), PaintingScene.PixelAt(c.clearPixels, 4, x, y));
                Assert.Equal(new Color32(cr, cg, cb, ca), PaintingScene.PixelAt(c.pixels, 4, x, y));
                Assert.Equal(marker, PaintingScene.PixelAt(c.toSavePixels, 4, x, y));
                Assert.Equal(marker, PaintingScene.PixelAt(c.toSaveClearPixels, 4, x, y));
            }
        Assert.Equal(black ? 12 : 0, c.totalBlackPixels);
        Assert.Equal(white ? 12 : 0, c.totalWhitePixels);
        Assert.Equal(area ? 12 : 0, c.totalLightBluePixels);
        Assert.Equal(coloured ? 12 : 0, c.totalcolorPixels);
    }

    [Fact]
    public void Set_up_shows_full_coverage_in_the_read_outs()
    {
        // The texts need the scene's engine, so they are created inside the configure callback and
        // handed out through these variables, which are filled by the time Build returns.
        Text black = null!, total = null!;
        using var s = PaintingScene.Build(new PaintingSceneOptions
        {
            ConfigureOutline = c =>
            {
                black = c.Engine.CreateObject("black", rect: true).AddComponent<Text>();
                total = c.Engine.CreateObject("total", rect: true).AddComponent<Text>();
                c.BlackPixelsText = black;
                c.totalPixelsText = total;
            },
        });
        Assert.Equal("Black Area 100 %", black.Content);
        Assert.Equal("Total Area 100 %", total.Content);
    }

    /// <summary>
    /// Each side is clamped on its own: 5000 × -3 becomes 4096 × 4. The limits themselves are
    /// accepted, so 4096 stays and 4097 is cut. The sizes 2 and 3 are raised to 4 without the log
    /// message.
    /// </summary>
    [Theory]
    [InlineData(5000, -3, 4096, 4, true)]
    [InlineData(2, 3, 4, 4, false)]
    [InlineData(4096, 4097, 4096, 4096, true)]
    [InlineData(640, 480, 640, 480, false)]
    public void Override_sizes_are_clamped_to_4_and_4096_on_a_canvas_without_a_picture(int w, int h, int ew, int eh, bool message)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // The override is tried with no texture on the material and no clearing image, so the size
        // and the colour can come only from the fields set here.
        c.myRenderer!.Material.SetTexture("_MainTex", null);
        c.usingClearingImage = false;
        c.overrideResolution = true;
        c.overrideWidth = w;
        c.overrideHeight = h;
        c.clearColor = new Color32(9, 8, 7, 255);

        c.InitializeAllThings();

        Assert.Equal((ew, eh), (c.texWidth, c.texHeight));
        Assert.Equal((ew, eh), (c.drawingTexture!.Width, c.drawingTexture.Height));
        Assert.Equal(FilterMode.Bilinear, c.drawingTexture.FilterMode);
        Assert.Equal(ew * eh * 4, c.pixels.Length);
        // The last pixel of the last row shows that the fill reaches the end of the resized
        // buffer.
        Assert.Equal(new Color32(9, 8, 7, 255), PaintingScene.PixelAt(c.pixels, ew, ew - 1, eh - 1));
        Assert.Equal(c.pixels, c.drawingTexture.GetRawTextureData());
        Assert.Equal(message, s.E.Log.Contains("overrideWidth or overrideWidth is invalid - clamping to 4 or 4096"));
    }

    [Fact]
    public void Without_a_picture_or_override_the_canvas_takes_the_screen_size()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.myRenderer!.Material.SetTexture("_MainTex", null);
        c.usingClearingImage = false;
        // The scaler halves the 1792 × 1008 screen to 896 × 504. The adjustment is added without
        // being halved, and its fraction is dropped: 10.08 becomes 10.
        c.resolutionScaler = 0.5f;
        c.canvasSizeAdjust = new Vector2(4.8f, 0);

        c.InitializeAllThings();

        // The adjustment is scaled by screen height / 480 before use: 4.8 × 2.1 = 10.08.
        Assert.Equal((896 + 10, 504), (c.texWidth, c.texHeight));
    }

    /// <summary>
    /// Both squarer and longer screens count as tablets: 2048 / 1536 is 1.33 and 2340 / 1080 is
    /// 2.17, while the two rows at 1.78 do not. The camera constant follows from the same decision.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, true)]
    [InlineData(2340, 1080, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1792, 1008, false)]
    public void Tablets_are_told_by_the_screen_ratio(int w, int h, bool tablet)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { ScreenWidth = w, ScreenHeight = h });
        Assert.Equal(tablet, s.Outline.isTablet);
        Assert.Equal(tablet ? 133f : 166f, s.Outline.camSizeConstant);
    }

    /// <summary>
    /// The limit itself is not enough: 3000 stays on low quality and 3001 is the first value to get
    /// the high one.
    /// </summary>
    [Theory]
    [InlineData(3000, false)]
    [InlineData(3001, true)]
    public void The_high_quality_brush_needs_more_than_3000_MB(long memory, bool hi)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { MemoryMB = memory });
        Assert.Equal(hi, s.Outline.hiQualityBrush);
    }

    /// <summary>
    /// Each entry breaks one part of the canvas's configuration before start-up, under the name the
    /// test rows use. The mask entry also turns on the size override, because it has to raise two
    /// messages and serves two rows.
    /// </summary>
    private static readonly Dictionary<string, Action<HuevoraManager>> Misconfigurations = new()
    {
        ["camera"] = c => c.CurrentCam = null,
        ["refcam"] = c => c.RefCam = null,
        ["layer"] = c => c.PaintingLayer = 0,
        ["brushes"] = c => c.customBrushes = [],
        ["nobrushes"] = c => c.customBrushes = null,
        ["patterns"] = c => { c.useCustomPatterns = true; c.customPatterns = null; },
        ["mask"] = c => { c.useMaskImage = true; c.maskTex = null; c.overrideResolution = true; },
        ["area"] = c => c.getAreaSize = true,
        ["shader"] = c => c.targetTexture = "_Paint",
    };

    [Theory]
    [InlineData("camera", "Camera Not Found")]
    [InlineData("refcam", "RefCamera Not Found")]
    [InlineData("layer", "Assign Some Painting Layer to draw on canvas")]
    [InlineData("brushes", "useCustomBrushes is enabled, but no custombrushes assigned to array, disabling customBrushes")]
    [InlineData("nobrushes", "useCustomBrushes is enabled, but no custombrushes assigned to array, disabling customBrushes")]
    [InlineData("patterns", "useCustomPatterns is enabled, but no customPatterns assigned to array, disabling useCustomPatterns")]
    [InlineData("mask", "maskImage is not assigned. Setting 'useMaskImage' to false")]
    [InlineData("mask", "overrideResolution cannot be used, when useMaskImage is true")]
    [InlineData("area", "getAreaSize is enabled, but both useThreshold or useMaskLayerOnly are not enabled, getAreaSize might not work")]
    [InlineData("shader", "Fatal error: Current shader doesn't have a property: '_Paint'")]
    public void Start_up_checks_report_what_is_missing_and_the_canvas_goes_on(string fault, string message)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { ConfigureOutline = Misconfigurations[fault] });
        // Single demands that the message is logged exactly once; its context must name the canvas
        // object.
        var line = Assert.Single(s.E.Log.Lines, l => l.Message == message);
        Assert.Equal("Outline", line.Context);
        // A width of 400 and a lowered flag mean that the set-up ran to its end in spite of the
        // fault.
        Assert.Equal(400, s.Outline.texWidth);
        Assert.False(s.Outline.SetNextCanvas);
        // For these faults the canvas switches the feature off, so later code does not reach for
        // the missing brushes, patterns or mask.
        switch (fault)
        {
            case "brushes" or "nobrushes": Assert.False(s.Outline.useCustomBrushes); break;
            case "patterns": Assert.False(s.Outline.useCustomPatterns); break;
            case "mask": Assert.False(s.Outline.useMaskImage); break;
        }
    }

    [Fact]
    public void A_well_configured_canvas_reports_nothing_at_start_up()
    {
        // The fragments are taken from the messages of the test above, which shows that those come
        // from the faults and not from the test scene.
        using var s = PaintingScene.Build();
        foreach (var message in new[] { "Not Found", "Assign Some Painting Layer", "is enabled, but", "maskImage", "Fatal error" })
            Assert.False(s.E.Log.Contains(message), message);
    }

    [Fact]
    public void Creating_a_canvas_resets_the_stored_tool_choices()
    {
        using var s = PaintingScene.Build();
        var st = s.E.Settings;
        // The values are stored after Build, since creating the scene's own canvas would already
        // have reset them.
        st.SetString("DefaultModeColor", "0,0,255,Blue");
        st.SetString("CustomModeColor", "255,0,0,Red");
        st.SetString("FloodFillModeColor", "71,187,14,Green");
        st.SetInt("PatternModeTexture", 3);
        st.SetInt("FloodPatternModeTexture", 5);

        // Adding the component is enough to trigger the reset; no frame is stepped.
        s.E.CreateObject("second canvas").AddComponent<HuevoraManager>();

        Assert.Equal("Multi", st.GetString("DefaultModeColor"));
        Assert.Equal("Multi", st.GetString("CustomModeColor"));
        Assert.Equal("0,255,255,Multi", st.GetString("FloodFillModeColor"));
        Assert.Equal(0, st.GetInt("PatternModeTexture"));
        Assert.Equal(0, st.GetInt("FloodPatternModeTexture"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_complete_or_last_canvas_takes_no_new_picture(bool complete, bool last)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.isComplete = complete;
        c.isLast = last;
        // Both the reference and a copy of the bytes are kept: one reveals a replaced buffer, the
        // other a buffer rewritten in place.
        var buffer = c.pixels;
        var copy = (byte[])buffer.Clone();
        var shown = c.myRenderer!.Material.GetTexture("_MainTex");

        // The picture is 8 × 8 so that accepting it would also show in the width, which must stay
        // 400.
        c.SetCanvasImage(Filled(8, 8, new Color32(1, 2, 3, 4)), 1);

        Assert.Same(shown, c.myRenderer.Material.GetTexture("_MainTex"));
        Assert.Same(buffer, c.pixels);
        Assert.Equal(copy, c.pixels);
        Assert.Equal(400, c.texWidth);
    }

    [Fact]
    public void btnDown_follows_the_touch_and_is_false_after_a_tap_within_one_frame()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        s.Down(c, 200, 100);
        s.Host.Step();
        Assert.True(c.btnDown);
        // A second frame without any new touch event: the flag must hold for as long as the finger
        // stays down.
        s.Host.Step();
        Assert.True(c.btnDown);
        s.Host.Up();
        s.Host.Step();
        Assert.False(c.btnDown);

        // Press and release both arrive before the step, so the frame handles them together and
        // must end with the flag lowered.
        s.Down(c, 200, 100);
        s.Host.Up();
        s.Host.Step();
        Assert.False(c.btnDown);
    }

    [Fact]
    public void A_painting_frame_uploads_only_the_stamped_rectangle_and_clearing_uploads_everything()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetDrawMode(0, false);
        // This step lets any upload left over from the set-up or the mode change go out, so the
        // frame measured below starts with none pending.
        s.Host.Step();
        Assert.DoesNotContain(s.Host.Platform.UploadsLastFrame, u => u.Texture == c.drawingTexture);

        s.Down(c, 200, 100);
        s.Host.Step();

        // The rectangle starts at the touch less the radius: 200 - 50 = 150 and 100 - 50 = 50.
        var upload = Assert.Single(s.Host.Platform.UploadsLastFrame, u => u.Texture == c.drawingTexture);
        // The pencil of radius 50 covers columns −50 … 49 and rows −50 … 49 around the touch.
        Assert.Equal(new RectInt(150, 50, 100, 100), upload.Rect);
        Assert.Equal(100L * 100 * 4, c.LastUploadBytes);
        Assert.Equal(c.pixels, c.drawingTexture!.GetRawTextureData());

        // The finger is lifted and a frame passes before clearing, so no stamp can mix with the
        // full upload.
        s.Host.Up();
        s.Host.Step();
        c.ClearImage(false);
        s.Host.Step();
        // Clearing changes the buffer as a whole, so the expected rectangle is the entire canvas.
        // Both layers must be back at their clear state.
        upload = Assert.Single(s.Host.Platform.UploadsLastFrame, u => u.Texture == c.drawingTexture);
        Assert.Equal(new RectInt(0, 0, 400, 200), upload.Rect);
        Assert.Equal(c.clearPixels, c.drawingTexture.GetRawTextureData());
        Assert.Equal(c.toSaveClearPixels, c.toSavePixels);
    }

    [Fact]
    public void Single_pixel_writes_of_the_fills_upload_their_rows()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.paintColor = new Color32(1, 2, 3, 4);
        // The two points sit on rows 20 and 24, far apart in their columns.
        int a = (10 + 20 * 400) * 4, b = (300 + 24 * 400) * 4;
        byte alpha = c.pixels[a + 3];
        c.DrawPoint(a);
        c.DrawPoint(b);
        // DrawPoint alone writes to the buffer; this call passes the changes to the texture, and
        // the upload goes out with the next step.
        c.UpdateTexture();

        Assert.Equal(new Color32(1, 2, 3, alpha), PaintingScene.PixelAt(c.pixels, 400, 10, 20));
        Assert.Equal(c.toSaveClearPixels, c.toSavePixels);
        s.Host.Step();
        var upload = Assert.Single(s.Host.Platform.UploadsLastFrame, u => u.Texture == c.drawingTexture);
        // Whole rows are sent, from the lowest to the highest one touched: rows 20 to 24 make a
        // height of 5, including the three rows between the points, at the full width of 400.
        Assert.Equal(new RectInt(0, 20, 400, 5), upload.Rect);
    }

    [Fact]
    public void UI_fades_while_a_finger_is_on_a_canvas_but_not_over_the_reward_panel()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        s.Down(c, 200, 100);
        // The fade runs over several frames, so the alpha is read after 0.3 seconds, by which time
        // it must have reached its end value.
        s.Host.StepSeconds(0.3f);
        var group = s.UiCanvas.GetComponent<CanvasGroup>()!;
        Assert.Same(group, c.canvasGroup);
        Assert.Equal(0f, group.Alpha, 3);
        s.Host.Up();
        s.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.Alpha, 3);

        // With the panel flag raised, the fade is asked for directly and must leave the alpha at
        // 1.
        Handler.isPanelActive = true;
        c.UIVisibilityOff();
        s.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void LoadMainScene_loads_build_index_1()
    {
        using var s = PaintingScene.Build();
        // The check rests on this scene taking build index 1, so it is registered after the build
        // and before the load.
        s.E.Scenes.Register("Start", e => e.CreateObject("start marker"));
        s.Outline.LoadMainScene();
        // The active scene is looked at after a step, which lets the requested load take place.
        s.Host.Step();
        Assert.Equal("Start", s.E.Scenes.Active!.Name);
    }
}
