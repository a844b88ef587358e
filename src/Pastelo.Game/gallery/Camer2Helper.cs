using System.Collections;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The stage's save button: the picture goes to the gallery (the Pictures folder) with a camera flash,
/// the shutter and a polaroid that drops away; a printable page goes beside it. The first time, a panel
/// says why the game wants to keep pictures; its OK button stands for the storage permission.
/// </summary>
public sealed class Camer2Helper : Component
{
    public const string PermissionKey = "PermissionToGallery";
    /// <summary>The operating system's level, as a setting on the desktop (33 and above asks nothing).</summary>
    public const string OsLevelKey = "OsApiLevel";
    public const int DesktopOsLevel = 34;
    /// <summary>The answer of the storage permission request on older levels (1 granted); a setting on the desktop.</summary>
    public const string StorageGrantKey = "StoragePermissionGranted";

    public SceneObject? PermissionPanel;
    public Camera? _camera;
    public RectTransform? BorderImage;
    public Image? BGImage;
    public Image? BorderParent;
    public SceneObject? AnimationPanel;
    public GameAssets? assets;
    /// <summary>Where the last save went (picture, page); null when it failed.</summary>
    public string? LastPicture;
    public string? LastPage;
    private bool _saving;
    private bool _pagePending;

    /// <summary>From the tap to the end of the polaroid and of the page's writing.</summary>
    public bool Saving => _saving || _pagePending;

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }

    private static void Show(Component? c, bool on)
    {
        if (c != null) c.SceneObject.SetActive(on);
    }

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    private string PicturesFolder => Engine.Storage.PicturesDirectory;

    public void SaveToGallery()
    {
        if (Saving)
        {
            Engine.Log.Info("A save is already under way; the tap is ignored", this);
            return;
        }
        if (Engine.Settings.GetInt(PermissionKey) != 1)
        {
            Show(PermissionPanel, true);
            return;
        }
        _saving = true;
        LastPicture = LastPage = null;
        var photo = BorderImage != null && BorderImage.ChildCount > 0 ? BorderImage.GetChild(0) : null;
        if (BGImage != null)
        {
            BGImage.SceneObject.SetActive(true);
            BGImage.Color = BGImage.Color.WithAlpha(0);
        }
        Show(photo, false);
        Show(AnimationPanel, false);
        Show(BorderParent, true);
        if (BorderImage != null)
        {
            BorderImage.AnchoredPosition = BorderImage.AnchoredPosition with { Y = 0 };
            BorderImage.LocalScale = Vector3.One;
        }
        if (photo != null) photo.LocalScale = Vector3.One;
        Fade(1f, () =>
        {
            if (SoundManager.instance != null) SoundManager.instance.PlayCaptureSound();
            Fade(0f, () =>
            {
                Show(BGImage, false);
                Show(AnimationPanel, true);
                var shot = Screenshot();
                if (shot == null) { EndSave(); return; }
                StartRoutine(SaveThenShowFrame(shot, photo));
            });
        });
    }

    /// <summary>Encoding and writing run off the frame loop; the polaroid shows once the picture is kept.</summary>
    private IEnumerator SaveThenShowFrame(Texture2D shot, Transform? photo)
    {
        var pixels = (byte[])shot.GetRawTextureData().Clone();
        int w = shot.Width, h = shot.Height;
        var job = GalleryJobs.SavePicture(pixels, w, h, PicturesFolder, Selected.PrefName);
        yield return new WaitUntil(() => job.IsCompleted);
        LastPicture = GalleryJobs.Finish(job, Engine.Log, this);
        if (LastPicture is null)
        {
            EndSave();
            yield break;
        }
        Show(BorderImage, true);
        if (photo != null) photo.SceneObject.SetActive(true);
        Polaroid();
        var picture = LastPicture;
        _pagePending = true;
        GalleryGate.Ask(Engine, "the printable page", () => StartRoutine(WritePage(pixels, w, h, picture)), () => _pagePending = false);
    }

    private IEnumerator WritePage(byte[] pixels, int w, int h, string picture)
    {
        var title = Selected.CharacterBeenDrawn != null ? Selected.CharacterBeenDrawn.Name : Selected.PrefName;
        var font = assets is null ? null : ColouringPage.FontFile(assets);
        var job = GalleryJobs.SavePage(pixels, w, h, picture, title, PaperSize.ForUser(), font);
        yield return new WaitUntil(() => job.IsCompleted);
        LastPage = GalleryJobs.Finish(job, Engine.Log, this);
        _pagePending = false;
    }

    private void Fade(float alpha, Action then)
    {
        if (BGImage == null) { then(); return; }
        BGImage.DoFade(alpha, 0.25f).OnComplete(then);
    }

    private void Polaroid()
    {
        if (BorderImage == null) { EndSave(); return; }
        var frame = BorderImage;
        frame.DoScale(0.9f, 0.5f).OnComplete(() =>
        {
            Engine.Settings.SetInt(PermissionKey, 1);
            frame.DoScale(0.9f, 1f).OnComplete(() =>
            {
                frame.DoValue(() => frame.LocalScale.X, v => frame.LocalScale = frame.LocalScale with { X = v }, 0f, 0.5f);
                frame.DoAnchorPosY(-1518f, 0.5f).OnComplete(EndSave);
            });
        });
    }

    private void EndSave()
    {
        Show(BorderParent, false);
        if (BorderImage != null)
        {
            BorderImage.SceneObject.SetActive(false);
            if (BorderImage.ChildCount > 0) BorderImage.GetChild(0).SceneObject.SetActive(false);
            BorderImage.AnchoredPosition = BorderImage.AnchoredPosition with { Y = 0 };
        }
        _saving = false;
    }

    /// <summary>What the camera sees, at the screen's size.</summary>
    public Texture2D? Screenshot()
    {
        var cam = _camera != null ? _camera : Engine.MainCamera;
        if (cam == null)
        {
            Engine.Log.Error("No camera to take the gallery picture with", this);
            return null;
        }
        var target = new RenderTarget(Math.Max(1, Engine.Screen.Width), Math.Max(1, Engine.Screen.Height), "GalleryPicture");
        target.Render(Engine, cam, clear: cam.BackgroundColor.ToColor32() with { A = 255 });
        return target.Texture;
    }

    public void PressOK()
    {
        Show(PermissionPanel, false);
        int level = Engine.Settings.HasKey(OsLevelKey) ? Engine.Settings.GetInt(OsLevelKey) : DesktopOsLevel;
        bool granted = level > 32 || RequestStoragePermission();
        Engine.Log.Info($"Gallery permission at level {level}: {(granted ? "granted" : "denied")}", this);
        if (!granted) return;
        Engine.Settings.SetInt(PermissionKey, 1);
        SaveToGallery();
    }

    private bool RequestStoragePermission() =>
        !Engine.Settings.HasKey(StorageGrantKey) || Engine.Settings.GetInt(StorageGrantKey) == 1;

    /// <summary>A colouring page of any character's blank outline, into the gallery folder.</summary>
    public string? SaveColouringPage(CharacterInfo info)
    {
        if (assets is null)
        {
            Engine.Log.Error("No colouring page: the content library is not known here", this);
            return null;
        }
        string? written = null;
        var library = assets;
        GalleryGate.Ask(Engine, "the colouring page", () =>
        {
            try { written = LastPage = ColouringPage.Save(library, info, PicturesFolder, PaperSize.ForUser(), Engine.Log); }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
            {
                Engine.Log.Error($"No colouring page: the PDF library is not available ({e.Message})", this);
            }
        });
        return written;
    }

    /// <summary>The colouring page of the character being coloured (the stage's print button).</summary>
    public void SaveCurrentColouringPage()
    {
        var name = Selected.CharacterBeenDrawn != null ? Selected.CharacterBeenDrawn.Name : "";
        if (assets?.FindCharacter(name) is { } info) SaveColouringPage(info);
        else Engine.Log.Error($"No colouring page: '{name}' is not in the content library", this);
    }
}
