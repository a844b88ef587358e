/*
 * Prepares a canvas for colouring and keeps its byte buffer and its texture in step. Awake chooses
 * the character, pictures, brush size and save path, checks the set-up and raises SetNextCanvas.
 * SetCanvasImage then puts a picture on the material and calls InitializeAllThings, which builds
 * the quad, sizes the buffers by that picture, clears the canvas and restores a saved layer. The
 * working image lives in `pixels`: code that changes it marks the region, and UpdateTexture sends
 * the marked part to `drawingTexture`.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Creation, start-up checks, picture set-up, and how the working canvas reaches its texture.</summary>
public partial class HuevoraManager
{
    /// <summary>
    /// Has to match the name RadialFillShader declares.
    /// </summary>
    private const string FillTexProperty = "_FillTex";

    /// <summary>Bytes of `pixels` sent to `drawingTexture` by the last upload.</summary>
    public long LastUploadBytes => Buffers.LastUploadBytes;

    protected override void Awake()
    {
        var rng = Engine.Random;
        Degree = rng.Range(0, 360);
        Degree = rng.Range(0, 360);
        sticker = false;

        CreateRevealOverlay();
        // Compiles what a first touch runs now, off the frame, rather than inside the first tap's frame
        // (which it made tens of milliseconds long).
        var log = Engine.Log;
        _ = Task.Run(() =>
        {
            // Nothing awaits this task, so a failure would go unseen if it were not logged here.
            // The log is fetched beforehand, on the starting thread.
            try
            {
                FirstTouchWarmUp.Run();
            }
            catch (Exception e)
            {
                log.Warning($"Compiling the first touch ahead failed ({e.GetType().Name}: {e.Message}); the first tap will compile it");
            }
        });

        var settings = Engine.Settings;
        // Stored for the whole game, so each canvas that wakes resets the pattern and colour modes
        // an earlier one left.
        settings.SetInt("PatternModeTexture", 0);
        settings.SetInt("FloodPatternModeTexture", 0);
        settings.SetString("FloodFillModeColor", "0,255,255,Multi");
        settings.SetString("DefaultModeColor", "Multi");
        settings.SetString("CustomModeColor", "Multi");

        isTablet = splash.ClassifyTablet(Engine.Screen.Width, Engine.Screen.Height);
        camSizeConstant = isTablet ? 133f : 166f;
        // Strictly more than 3000: a device reporting exactly 3000 does not get the better brush.
        hiQualityBrush = Engine.SystemMemoryMB > 3000;

        var selection = Selection;
        character = selection.CurrentCharacter_new;
        if (character != null)
        {
            // Moved to the origin at unit scale before any attachment point is read, so positions
            // do not depend on where the character stood.
            character.Transform.Position = Vector3.Zero;
            character.Transform.LocalScale = Vector3.One;
            // Stays null when the character has no such component; later uses check for that.
            cam_pos = character.GetComponent<Camera_Pos>();
        }
        else
        {
            Engine.Log.Warning("No character is selected: the canvas has no pictures", SceneObject);
        }

        // A null folder becomes an empty DrawingPath, which stands for saving being off.
        DrawingPath = GameFolders.LayerDirectory(Engine.Storage.PersistentDataPath, selection.CharacterLocalPath) ?? "";
        if (DrawingPath.Length == 0)
            Engine.Log.Warning($"The character's layer folder '{selection.CharacterLocalPath}' is not a plain folder name: nothing will be saved", SceneObject);

        var handler = Handler.MyHandler;
        bool pencil = SwitchToolsSubGrid.PencilSelected;
        if (IsOutline)
        {
            // Clamped so that the copy cannot overrun: a count of 7 with 5 images gives 5, and a
            // negative count gives an empty array.
            int n = Math.Clamp(selection.NumberOfImages, 0, selection.images.Length);
            images = new Texture2D[n];
            // A separate array holding the same textures: replacing an entry here leaves the
            // selection's list alone, while painting into a texture would show in both.
            Array.Copy(selection.images, images, n);
            // Without a scene controller the brush keeps the size it already has.
            if (handler != null) BrushSize_Custom = pencil ? handler.PencilSizeForOutline : handler.BrushSizeForOutline;
        }
        else
        {
            if (handler != null)
            {
                BrushSize_Custom = pencil ? handler.PencilSizeForInner : handler.BrushSizeForInner;
                // Handler hands the picture over itself when it clones a canvas before its list is filled.
                if (Self_Index >= 0 && Self_Index < handler.WhiteSprite.Length && handler.WhiteSprite[Self_Index].Live() is { } white)
                    White_image = white;
            }
        }

        Engine.MultiTouchEnabled = false;

        IsHitMissingPaintingLayer = false;
        // Reset before PictureOnShow is read, so set-up begins at the first picture.
        ShapeIndex = 0;
        maxShapeIndex = 0;
        if (cam_pos != null) cam_pos.maxShapeIndex = 0;

        var picture = PictureOnShow;
        if (picture != null)
        {
            // Gives the reference area the picture's size, which QuadCorners needs when the quad
            // is built.
            ShowOnReferenceArea(picture);
            SavePath = LayerFilePath(picture.Name, ".dat");
        }
        else
        {
            Engine.Log.Warning("The canvas has no picture to colour", SceneObject);
        }

        if (cam_pos != null)
        {
            if (IsOutline)
            {
                // Just the position is aimed here; the camera size comes with the framing in
                // CreateFullScreenQuad.
                if (cam_pos.PositionAndScale.Length > 0) targetCamPosition = cam_pos.PositionAndScale[0].pos;
            }
            else
            {
                currentAttachmentPos = cam_pos.CameraFinalPosition;
                // X and Y come from the part, but Z is fixed at -10 to hold the camera in front of
                // the scene.
                targetCamPosition = new Vector3(currentAttachmentPos.X, currentAttachmentPos.Y, -10f);
            }
        }

        // Runs before the canvas is announced, so options with missing assets are already off when
        // InitializeAllThings reads them.
        StartupChecking();
        SetNextCanvas = true;

        if (cam_pos != null)
        {
            // An outline canvas is applied by picture index, an inner one by its own place among
            // the parts.
            if (IsOutline) cam_pos.Apply(ShapeIndex, true);
            else cam_pos.Apply(Self_Index);
            if (IsOutline && ShapeIndex == 0) cam_pos.PlayIntro();
        }
    }

    private void CreateRevealOverlay()
    {
        // Created without a mesh: CreateFullScreenQuad adds one of the quad's size and moves the
        // object onto the part.
        MatObj = Engine.CreateObject("MatObj");
        MatObj.Transform.Position = new Vector3(0, 0, -5);
        var overlay = MatObj.AddComponent<MeshRenderer>();
        if (radialFillShader is null)
        {
            Engine.Log.Warning("radialFillShader is not assigned: the bucket reveal has no overlay material", SceneObject);
            // radialMat stays null from here on. The reveal steps reach it through Live(), so a
            // fill still finishes, but without the growing disc.
            return;
        }
        radialMat = new Material(radialFillShader);
        overlay.Material = radialMat;
        radialMat.SetTexture(FillTexProperty, radialFillTexture);
    }

    private void ShowOnReferenceArea(Texture2D picture)
    {
        // Without a reference area there is nothing to size, and QuadCorners falls back to the
        // camera's pixel size.
        if (referenceArea == null) return;
        var image = referenceArea.SceneObject.GetComponent<Image>();
        if (image == null)
        {
            Engine.Log.Warning("referenceArea has no image to size the canvas by", SceneObject);
            return;
        }
        image.Sprite = Sprite.Create(picture, new RectF(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f));
        image.SetNativeSize();
    }

    public void StartupChecking()
    {
        var log = Engine.Log;
        // Missing cameras are reported for outline canvases alone, as those are the ones
        // MoveCameras moves.
        if (IsOutline)
        {
            if (CurrentCam == null) log.Error("Camera Not Found", SceneObject);
            if (RefCam == null) log.Error("RefCamera Not Found", SceneObject);
        }
        if (PaintingLayer == 0) log.Error("Assign Some Painting Layer to draw on canvas", SceneObject);
        if (useCustomBrushes && (customBrushes is null || customBrushes.Length == 0))
        {
            log.Warning("useCustomBrushes is enabled, but no custombrushes assigned to array, disabling customBrushes", SceneObject);
            // Switched off so that later code does not index an empty list; the patterns below are
            // handled alike.
            useCustomBrushes = false;
        }
        if (useCustomPatterns && (customPatterns is null || customPatterns.Length == 0))
        {
            log.Warning("useCustomPatterns is enabled, but no customPatterns assigned to array, disabling useCustomPatterns", SceneObject);
            useCustomPatterns = false;
        }
        if (useMaskImage && maskTex == null)
        {
            log.Warning("maskImage is not assigned. Setting 'useMaskImage' to false", SceneObject);
            // With the option off, InitializeAllThings takes its size from the override or the
            // screen and does not call SetMaskImage with null.
            useMaskImage = false;
            if (overrideResolution) log.Warning("overrideResolution cannot be used, when useMaskImage is true", SceneObject);
        }
        if (getAreaSize && !(useThreshold && useMaskLayerOnly))
            log.Warning("getAreaSize is enabled, but both useThreshold or useMaskLayerOnly are not enabled, getAreaSize might not work", SceneObject);
        var material = CanvasRenderer.Live()?.Material;
        if (material == null || !material.HasProperty(targetTexture))
            log.Error("Fatal error: Current shader doesn't have a property: '" + targetTexture + "'", SceneObject);

        // A negative limit gives an empty array. The 1 by 1 textures fill the slots so that none
        // is null before a rotated brush is stored.
        RotatedTextures = new Texture2D[Math.Max(0, BrushTextureRotatorLimit)];
        for (int i = 0; i < RotatedTextures.Length; i++) RotatedTextures[i] = new Texture2D(1, 1, "rotated brush " + i);

        if (IsOutline)
        {
            EnableToolsGrid();
            StartRoutine(StartButtonEffect());
            StartRoutine(StartButtonEffectB());
        }
    }

    public void InitializeAllThings()
    {
        // Comes first because the sizes derived below read brushSize: a radius of 10 gives 100, 20
        // and 400.
        ChangeBrushSize();
        int r = brushSize;
        brushSizeXbrushSize = r * r;
        brushSizeX1 = 2 * r;
        brushSizeX4 = 4 * r * r;

        // Compounds over repeated set-ups, as it always has.
        canvasSizeAdjust *= scaleAdjust * Engine.Screen.Height / 480f;

        if (createCanvasMesh) CreateFullScreenQuad();
        else
        {
            // A canvas that brings its own mesh needs both components already; their absence is
            // logged and set-up goes on.
            if (GetComponent<MeshCollider>() == null)
                Engine.Log.Error("The canvas has no MeshCollider: touches cannot reach it", SceneObject);
            if (GetComponent<MeshFilter>().Live() is not { Mesh: not null })
                Engine.Log.Warning("The canvas has no MeshFilter with a mesh: it cannot be seen", SceneObject);
        }

        // The size is chosen by precedence: mask image, then override, then screen. A picture on
        // the material replaces the result further down.
        if (useMaskImage) SetMaskImage(maskTex);
        else if (overrideResolution)
        {
            if (overrideHeight < 0 || overrideHeight > 4096 || overrideWidth < 0 || overrideWidth > 4096)
                Engine.Log.Warning("overrideWidth or overrideWidth is invalid - clamping to 4 or 4096", SceneObject);
            // 5000 is cut to 4096 with a warning; 0 to 3 are raised to 4 without one.
            texWidth = Math.Clamp(overrideWidth, 4, 4096);
            texHeight = Math.Clamp(overrideHeight, 4, 4096);
        }
        else
        {
            // The cast drops the fraction: 540.7 becomes 540.
            texWidth = (int)(resolutionScaler * Engine.Screen.Width + canvasSizeAdjust.X);
            texHeight = (int)(resolutionScaler * Engine.Screen.Height + canvasSizeAdjust.Y);
        }

        var material = CanvasRenderer.Live()?.Material;
        var picture = material.Live()?.GetTexture(targetTexture);
        // A stale "already using a clearing image" without a picture would have nothing to read from.
        if (picture != null)
        {
            usingClearingImage = true;
            // Set up again on its own texture: keep the bytes before that texture is replaced.
            if (ReferenceEquals(picture, drawingTexture)) picture = picture.Clone(picture.Name);
            // The picture's own size wins, so one texture pixel stands for one picture pixel.
            texWidth = picture.Width;
            texHeight = picture.Height;
            // Four bytes a pixel, row after row: 1024 by 768 takes 3,145,728 bytes.
            pixels = new byte[texWidth * texHeight * 4];
            RecreateDrawingTexture();
            // Needs the new texture in place, because the picture's bytes are loaded into it and
            // read back from there.
            ReadClearingImage(picture);
            // From here the material shows the working texture, so painting does not alter the
            // picture that was handed in.
            material!.SetTexture(targetTexture, drawingTexture);
        }
        else
        {
            // Makes ClearImage fill the canvas with clearColor, since there is no picture to
            // restore.
            usingClearingImage = false;
            // At least one pixel each way, so a tiny scale or a negative adjustment cannot ask for
            // an empty texture.
            texWidth = Math.Max(1, texWidth);
            texHeight = Math.Max(1, texHeight);
            RecreateDrawingTexture();
            drawingTexture!.FilterMode = FilterMode.Point;
            drawingTexture.WrapMode = WrapMode.Clamp;
            material.Live()?.SetTexture(targetTexture, drawingTexture);
            pixels = new byte[texWidth * texHeight * 4];
        }

        // The same layout as `pixels`, so one byte offset serves both arrays.
        if (useLockArea) lockMaskPixels = new byte[texWidth * texHeight * 4];

        if (customPatterns is { Length: > 0 })
        {
            var p = PictureOnShow;
            // The pattern tile is a square of the picture's longer side divided by 2.5: 1000 by
            // 800 gives 400. No picture gives 0.
            int s = p == null ? 0 : (int)(Math.Max(p.Width, p.Height) / 2.5f);
            if (selectedPattern >= 0 && selectedPattern < customPatterns.Length) Resize(customPatterns[selectedPattern], s, s);
            // A square of the longer side covers the canvas whether it is wide or tall.
            int m = Math.Max(texWidth, texHeight);
            LoadFloodFillPattern(RainbowPattern, m, m);
        }

        drawingTexture!.FilterMode = filterMode;
        drawingTexture.WrapMode = WrapMode.Clamp;

        if (useCustomBrushes && drawMode == DrawMode.CustomBrush) ReadCurrentCustomBrush();

        // Clear first, then load: the other way round would wipe the restored layer.
        ClearImage(false);
        LoadImageAsCanvas();

        // These preparations depend on the final canvas size, so they follow the sizing, and they
        // run now to spare the first fill or save the work.
        MakeRevealTexture();
        PrepareStretchedGradient();
        PasteloGame.State.LayerWrites.Prepare(pixels.Length);

        // An inner canvas starts no camera move or fade-in of its own while being framed, so its
        // collider is enabled here; an outline canvas waits for FinishFadeIn.
        if (!IsOutline && GetComponent<Collider>().Live() is { } collider) collider.Enabled = true;
    }

    /// <summary>The texture the bucket's reveal shows, of the canvas's size, its pages mapped now rather than by the first tap's copy.</summary>
    internal void MakeRevealTexture()
    {
        tex = new Texture2D(texWidth, texHeight, "reveal");
        FirstTouchWarmUp.MapPages(tex.GetRawTextureData());
    }

    private void RecreateDrawingTexture()
    {
        // Frees the previous picture's texture; otherwise one would be left behind at every
        // set-up.
        if (drawingTexture != null) Engine.Destroy(drawingTexture);
        drawingTexture = new Texture2D(texWidth, texHeight, SceneObject.Name + " canvas");
    }

    /// <summary>Reads the clearing image from the material's picture.</summary>
    public void ReadClearingImage() => ReadClearingImage(CanvasRenderer.Live()?.Material.GetTexture(targetTexture));

    private void ReadClearingImage(Texture2D? picture)
    {
        if (drawingTexture == null || picture == null)
        {
            Buffers.LayOutClearingPicture([]);
            return;
        }
        // Raw bytes carry no size, so the picture must have the dimensions and pixel format of
        // drawingTexture. InitializeAllThings creates the texture at the picture's size just
        // before.
        drawingTexture.LoadRawTextureData(picture.GetRawTextureData());
        drawingTexture.Apply();
        // Sorts the picture's pixels into classes and keeps the count of each as the total that
        // coverage is measured against.
        var counts = Buffers.LayOutClearingPicture(drawingTexture.GetRawTextureData());
        (totalBlackPixels, totalWhitePixels, totalcolorPixels, totalLightBluePixels) = (counts.Line, counts.White, counts.Coloured, counts.Band);

        if (BlackPixelsText != null) BlackPixelsText.Content = "Black Area 100 %";
        if (totalPixelsText != null) totalPixelsText.Content = "Total Area 100 %";
    }

    public void SetCanvasImage(Texture2D? newTexture, int index)
    {
        // A finished canvas keeps its last picture, and the call is dropped without a message.
        if (isComplete || isLast) return;
        if (CanvasRenderer.Live() is not { } renderer)
        {
            Engine.Log.Error("The canvas has no renderer to show its picture", SceneObject);
            return;
        }
        // Must precede InitializeAllThings, which reads its picture back from the material.
        renderer.Material.SetTexture(targetTexture, newTexture);
        InitializeAllThings();
    }

    protected override void LateUpdate()
    {
        var pointer = Engine.Pointer;
        // Holds from the press to the release. When both fall in one frame the release wins,
        // because it is tested second.
        if (pointer.Began) btnDown = true;
        if (pointer.Ended) btnDown = false;
    }

    /// <summary>Marks a rectangle of `pixels` as changed since the last upload.</summary>
    public void MarkPixelsChanged(RectInt region) => Buffers.MarkChanged(region);

    /// <summary>Marks the whole of `pixels` as changed: the next upload sends all of it.</summary>
    public void MarkAllPixelsChanged() => Buffers.MarkAllChanged();

    private void MarkOffsetChanged(int offset) => Buffers.MarkOffsetChanged(offset);

    /// <summary>Sends the changed part of `pixels` to `drawingTexture`.</summary>
    public void UpdateTexture()
    {
        textureNeedsUpdate = false;
        Buffers.Upload(drawingTexture);
    }

    public void ClearImage(bool updateUndoBuffer)
    {
        // The lengths must agree before the stored bytes are copied; after a change of size the
        // canvas is filled with clearColor instead of reading past an array.
        if (usingClearingImage && clearPixels.Length == pixels.Length && toSaveClearPixels.Length == toSavePixels.Length)
        {
            // Both buffers go back together, so the picture to be saved does not keep strokes the
            // visible one has lost.
            Buffer.BlockCopy(clearPixels, 0, pixels, 0, pixels.Length);
            Buffer.BlockCopy(toSaveClearPixels, 0, toSavePixels, 0, toSavePixels.Length);
            if (drawingTexture != null)
            {
                drawingTexture.LoadRawTextureData(clearPixels);
                drawingTexture.Apply();
            }
            // The texture now holds exactly `pixels`.
            Buffers.MarkUploaded();
            return;
        }
        var c = clearColor;
        // Each pass writes four bytes, and the bound keeps the last write inside: a length of 8
        // stops after offsets 0 and 4.
        for (int o = 0; o + 3 < pixels.Length; o += 4)
        {
            pixels[o] = c.R;
            pixels[o + 1] = c.G;
            pixels[o + 2] = c.B;
            pixels[o + 3] = c.A;
        }
        MarkAllPixelsChanged();
        UpdateTexture();
    }

    public void LoadImageAsCanvas()
    {
        LoadGame();
        // A restored layer may have changed any of the canvas.
        MarkAllPixelsChanged();
        UpdateTexture();
    }

    public void UIVisibilityOff()
    {
        // The interface stays visible while a panel is open; fading back in has no such condition.
        if (Handler.isPanelActive) return;
        FadeUi(0f);
    }

    public void UIVisibilityON() => FadeUi(1f);

    private void FadeUi(float alpha)
    {
        if (canvasGroup == null)
        {
            if (canvas == null) return;
            // Found or added on the first fade and kept in the field for later ones.
            canvasGroup = canvas.GetComponent<CanvasGroup>().Live() ?? canvas.AddComponent<CanvasGroup>();
        }
        // Stops a fade still running, so that hiding and showing in quick succession do not both
        // drive the same alpha.
        Engine.Tweens.KillTarget(canvasGroup);
        canvasGroup.DoFade(alpha, 0.2f);
    }

    public void LoadMainScene() => Engine.Scenes.Load(1);
}
