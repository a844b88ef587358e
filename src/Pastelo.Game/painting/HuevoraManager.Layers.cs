using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    /// <summary>A picture's file in the character's layer folder, or empty when there is no safe folder.</summary>
    private string LayerFilePath(string pictureName, string extension) =>
        DrawingPath.Length == 0 || pictureName.Length == 0 ? "" : Path.Combine(DrawingPath, pictureName + extension);

    /// <summary>Saves the current picture's painted layer to <see cref="SavePath"/>.</summary>
    public void SaveGame()
    {
        if (string.IsNullOrEmpty(SavePath))
        {
            Engine.Log.Error("The canvas has no picture, so its painted layer has no file to go to", this);
            return;
        }
        CreateDirectoryIfNoExistsForFileName(SavePath);

        // Only copies here: the encode and the write run where the layer writes run (a worker, in the window).
        var picture = PictureOnShow;
        int w = drawingTexture.Live()?.Width ?? texWidth, h = drawingTexture.Live()?.Height ?? texHeight;
        var writes = PasteloGame.State.LayerWrites;
        var snapshot = new LayerSnapshot(writes, pixels, toSavePixels, toSaveClearPixels, w, h,
            LayerFilePath(picture.Live()?.Name ?? "", ".png"), targetCamPosition, targetCamSize);
        if (!snapshot.HasPicture)
            Engine.Log.Error($"Layer {SavePath} has no picture: canvas {w} x {h}, {toSavePixels.Length} bytes of paint", this);

        if (IsOutline && images.Length == ShapeIndex + 1) eventS.Live()?.SetActive(false);

        writes.Write(SavePath, snapshot.ToFileBytes, Engine.Log, snapshot.Release);
    }

    /// <summary>Saves the layer as it is now; the animation stage calls it on every inner canvas.</summary>
    public void Save() => SaveGame();

    /// <summary>
    /// The paint-only layer: painted pixels as painted, the rest white, opaque where the set-up marker
    /// was white and clear elsewhere (except the marker that passes through unchanged).
    /// </summary>
    public static byte[] PaintOnlyLayer(ReadOnlySpan<byte> toSave, ReadOnlySpan<byte> toSaveClear)
    {
        var layer = new byte[toSave.Length];
        int n = Math.Min(toSave.Length, toSaveClear.Length) & ~3;
        for (int o = 0; o < n; o += 4)
        {
            byte r = toSave[o], g = toSave[o + 1], b = toSave[o + 2], a = toSave[o + 3];
            byte cr = toSaveClear[o];
            bool painted = r != cr || g != toSaveClear[o + 1] || b != toSaveClear[o + 2] || a != toSaveClear[o + 3] || (r != g && r != b);
            if (painted)
            {
                layer[o] = r; layer[o + 1] = g; layer[o + 2] = b; layer[o + 3] = a;
            }
            else
            {
                layer[o] = 255; layer[o + 1] = 255; layer[o + 2] = 255;
                layer[o + 3] = r is not 0 and not 255 ? (byte)0 : cr;
            }
        }
        toSave[n..].CopyTo(layer.AsSpan(n));
        return layer;
    }

    /// <summary>Restores the saved layer of a picture the child stepped back to.</summary>
    public void LoadGame()
    {
        if (isBackButtonUsed && SavePath.Length > 0) PasteloGame.State.LayerWrites.Wait(SavePath);
        if (isBackButtonUsed && File.Exists(SavePath) && SaveData.TryLoad(SavePath, Engine.Log) is { } data)
        {
            CopyStart(data.savedPixels, pixels);
            CopyStart(data.savedPixelsOnlyDrawn, toSavePixels);
        }
        isGoingForward = false;
    }

    private static void CopyStart(byte[] from, byte[] into) => from.AsSpan(0, Math.Min(from.Length, into.Length)).CopyTo(into);

    /// <summary>The completion check after a stroke or a fill; ends after the frame has been drawn.</summary>
    public IEnumerator TakeScreenShot()
    {
        if (!isComplete)
        {
            IsAbleToSaveGame = false;
            // A fill or a sticker that also passes the check completes once more; the layer is the same, so it is saved once.
            bool saved = false;
            if (PassesCompletion())
            {
                LoadNextImage = true;
                SetColliderEnabled(false);
                saved = CompletionSteps(loud: true, save: true);
            }
            switch (drawMode)
            {
                case DrawMode.FloodFill or DrawMode.FloodFillPattern:
                    LoadNextImage = true;
                    DropColliderAfterFill();
                    CompletionSteps(loud: true, save: !saved);
                    break;
                case DrawMode.Sticker:
                    LoadNextImage = true;
                    SetColliderEnabled(false);
                    CompletionSteps(loud: true, save: !saved);
                    break;
            }
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>The check after an automatic fill: it always completes, quietly.</summary>
    public void AutoTakeScreenShot()
    {
        if (isComplete) return;
        IsAbleToSaveGame = false;
        bool saved = false;
        if (PassesCompletion())
        {
            LoadNextImage = true;
            SetColliderEnabled(false);
            saved = CompletionSteps(loud: false, save: true);
        }
        LoadNextImage = true;
        DropColliderAfterFill();
        CompletionSteps(loud: false, save: !saved);
    }

    /// <summary>Few enough dark line pixels still show, measured against the area to colour.</summary>
    private bool PassesCompletion()
    {
        if (drawingTexture == null) return false;
        int n = CountPixelsInRange(drawingTexture.GetRawTextureData(), DarkMin, DarkMax);
        return IsBelowThreshold(n, totalLightBluePixels, CompletionThreshold(totalLightBluePixels));
    }

    /// <summary>Returns whether it saved the layer.</summary>
    private bool CompletionSteps(bool loud, bool save)
    {
        isBackButtonUsed = false;
        if (save) SaveGame();
        if (loud)
        {
            if (SoundManager.instance.Live() is { } sound)
            {
                sound.PlayCharacterVoice();
                sound.PlayEffect_Instance(SoundEffects.Completion);
            }
            colorfill_complete.Live()?.Play();
        }
        cam_pos.Live()?.SaveForScreenSHot(ShapeIndex);
        return save;
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (GetComponent<MeshCollider>().Live() is { } collider) collider.Enabled = enabled;
    }

    /// <summary>After a fill the outline canvas loses its collider (the next picture builds a new one).</summary>
    private void DropColliderAfterFill()
    {
        if (GetComponent<MeshCollider>().Live() is not { } collider) return;
        if (IsOutline) Engine.Destroy(collider);
        else collider.Enabled = false;
    }

    public void CreateDirectoryIfNoExistsForFileName(string filePath)
    {
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir)) CreateDirectoryIfNoExists(dir);
    }

    public void CreateDirectoryIfNoExists(string directoryPath)
    {
        try
        {
            if (!Directory.Exists(directoryPath)) Directory.CreateDirectory(directoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Could not create the directory {directoryPath}: {e.Message}", this);
        }
    }
}
