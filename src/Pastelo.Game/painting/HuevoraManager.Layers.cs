using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    /// <summary>Saves the current picture's painted layer to <see cref="SavePath"/>.</summary>
    /// <summary>A picture's file in the character's layer folder, or empty when there is no safe folder.</summary>
    private string LayerFilePath(string pictureName, string extension) =>
        DrawingPath.Length == 0 || pictureName.Length == 0 ? "" : Path.Combine(DrawingPath, pictureName + extension);

    public void SaveGame()
    {
        if (string.IsNullOrEmpty(SavePath))
        {
            Engine.Log.Error("The canvas has no picture, so its painted layer has no file to go to", this);
            return;
        }
        CreateDirectoryIfNoExistsForFileName(SavePath);

        var layer = PaintOnlyLayer(toSavePixels, toSaveClearPixels);
        var picture = PictureOnShow;
        var data = new SaveData
        {
            savedPixels = (byte[])pixels.Clone(),
            savedPixelsOnlyDrawn = layer,
            path = LayerFilePath(picture.Live()?.Name ?? "", ".png"),
            targetCamPositionX = targetCamPosition.X,
            targetCamPositionY = targetCamPosition.Y,
            targetCamPositionZ = targetCamPosition.Z,
            targetCamSize = targetCamSize,
        };

        int w = drawingTexture.Live()?.Width ?? texWidth, h = drawingTexture.Live()?.Height ?? texHeight;
        if (w > 0 && h > 0 && layer.Length >= w * h * 4)
        {
            var picturePng = new Texture2D(w, h, picture.Live()?.Name ?? "") { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
            picturePng.LoadRawTextureData(layer);
            data.texture = picturePng.EncodeToPNG();
        }
        else
        {
            Engine.Log.Error($"Layer {SavePath} has no picture: canvas {w} x {h}, {layer.Length} bytes of paint", this);
        }

        if (IsOutline && images.Length == ShapeIndex + 1) eventS.Live()?.SetActive(false);

        try
        {
            data.WriteTo(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Could not save the painted layer {SavePath}: {e.Message}", this);
        }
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
            if (PassesCompletion())
            {
                LoadNextImage = true;
                SetColliderEnabled(false);
                CompletionSteps(loud: true);
            }
            switch (drawMode)
            {
                case DrawMode.FloodFill or DrawMode.FloodFillPattern:
                    LoadNextImage = true;
                    DropColliderAfterFill();
                    CompletionSteps(loud: true);
                    break;
                case DrawMode.Sticker:
                    LoadNextImage = true;
                    SetColliderEnabled(false);
                    CompletionSteps(loud: true);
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
        if (PassesCompletion())
        {
            LoadNextImage = true;
            SetColliderEnabled(false);
            CompletionSteps(loud: false);
        }
        LoadNextImage = true;
        DropColliderAfterFill();
        CompletionSteps(loud: false);
    }

    /// <summary>Few enough dark line pixels still show, measured against the area to colour.</summary>
    private bool PassesCompletion()
    {
        if (drawingTexture == null) return false;
        int n = CountPixelsInRange(drawingTexture.GetRawTextureData(), DarkMin, DarkMax);
        return IsBelowThreshold(n, totalLightBluePixels, CompletionThreshold(totalLightBluePixels));
    }

    private void CompletionSteps(bool loud)
    {
        isBackButtonUsed = false;
        SaveGame();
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
