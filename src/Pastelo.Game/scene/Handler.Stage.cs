using System.Collections;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The animation stage: the camera zooms out, the inner canvases save and hide, and the still
/// character gives way to its animated copy wearing the painted layers; back to painting undoes it.
/// The thumbnail is captured as the stage opens, before anything marks the character finished: the
/// completion key is set by the capture itself, only once the thumbnail file is written.
/// </summary>
public partial class Handler
{
    public const float StageCamSize = 7f;

    public MergeImagesInOne? thumbnailCapture;
    public Camer2Helper? galleryHelper;
    private Tween? _stageZoom;
    private Tween? _stageBg;
    private Tween? _stageMove;
    private bool _stageOpen;

    /// <summary>From the press that opens the stage to the press that closes it.</summary>
    public bool StageOpen => _stageOpen;

    public void PlayAnimation()
    {
        if (_stageOpen)
        {
            Engine.Log.Info("The stage is already open; the press is ignored", this);
            return;
        }
        if (!OutlineCompleted)
        {
            Engine.Log.Info("The stage opens once the outline is completed; the press is ignored", this);
            return;
        }
        var resource = StageResource();
        if (resource == null) return;

        MouseDown = true;
        timeWithoutTouch = 0;
        _stageOpen = true;
        // Before anything marks the character finished: the capture sets the mark once the file is written.
        CaptureThumbnail();
        StageShow(PaintingPanel, false);

        float size = StageCamSize;
        var pos = CamPosAnimation;
        var cp = campos;
        if (splash.isTablet && cp != null && !cp.OverWriteTab)
        {
            size = cp.CamSizeTab;
            pos = cp.CameraFinalPositionTab;
        }
        if (HandlerCamera != null)
        {
            _stageZoom = HandlerCamera.DoOrthoSize(size, 1f).OnComplete(StageHandOver);
            _stageMove = HandlerCamera.Transform.DoMove(pos, 1.5f);
        }

        AnimateObject_Resource = resource;
        AnimatedObject = Engine.Instantiate(resource, Selection.Transform);
        var still = Selection.CurrentCharacter_new;
        if (still != null && still.Name == "BouncyCastlep(Clone)") AnimatedObject.Transform.LocalPosition = new Vector3(0, 1, 0);
        else if (still != null)
        {
            var lp = still.Transform.LocalPosition;
            AnimatedObject.Transform.Position = new Vector3(lp.X + 1, lp.Y, 0);
        }
        StartRoutine(ShowPolaroidPhoto());
        if (AnimationBG != null)
        {
            var copy = AnimatedObject;
            _stageBg = AnimationBG.Transform.DoLocalMove(Vector3.Zero, 1f).OnComplete(() =>
            {
                var animator = copy != null ? copy.GetComponent<Animator>() : null;
                if (animator != null) animator.Enabled = true;
            });
        }
        if (HandlerCamera == null) StageHandOver();
    }

    /// <summary>The animated resource, or null (logged) when the stage cannot show this character.</summary>
    private SceneObject? StageResource()
    {
        var resource = Engine.Resources.Load<SceneObject>(AnimationPath);
        if (resource == null)
        {
            Engine.Log.Error($"No animated copy at '{AnimationPath}'; staying in painting", this);
            return null;
        }
        var painted = resource.GetComponent<Painted_Sprite>();
        if (painted == null)
        {
            Engine.Log.Error($"The animated copy at '{AnimationPath}' has no Painted_Sprite; staying in painting", this);
            return null;
        }
        if (painted.clips.Length < 3)
        {
            Engine.Log.Error($"The animated copy at '{AnimationPath}' has {painted.clips.Length} clips, fewer than three; staying in painting", this);
            return null;
        }
        return resource;
    }

    private void CaptureThumbnail()
    {
        if (thumbnailCapture == null) { Engine.Log.Warning("No thumbnail capture in this scene", this); return; }
        thumbnailCapture.SetPaintedAndCapture();
        thumbnailCapture.SetPaintedImagesToDefault();
    }

    private IEnumerator ShowPolaroidPhoto()
    {
        yield return new WaitForSeconds(1f);
        if (galleryHelper == null || galleryHelper.BorderImage == null) yield break;
        var photo = galleryHelper.BorderImage.SceneObject.GetComponent<CenterObjectOnImages>();
        if (photo != null) photo.SetImage();
    }

    /// <summary>When the zoom ends: the canvases save and hide, the copy takes the still character's place.</summary>
    private void StageHandOver()
    {
        _stageZoom = null;
        // Back to painting came first: nothing to hand over to.
        if (!_stageOpen || AnimatedObject == null) return;
        foreach (var c in Inner)
        {
            if (c == null) continue;
            c.Save();
            c.SceneObject.SetActive(false);
        }
        ActiveAniamtionPanel();
    }

    public void ActiveAniamtionPanel()
    {
        StageShow(AnimationPanel, true);
        StageShow(AnimatedObject, true);
        StageShow(Selection.CurrentCharacter_new, false);
    }

    public void SwitchAnimation(string ClipName)
    {
        if (AnimatedObject == null) return;
        var painted = AnimatedObject.GetComponent<Painted_Sprite>();
        int clip = Array.IndexOf(AnimatedTemplates.ClipNames, ClipName);
        if (painted != null && Engine.Settings.GetInt("GameSound") == 1 && clip >= 0 && clip < painted.clips.Length && painted.source != null)
        {
            painted.source.Clip = painted.clips[clip];
            painted.source.Play();
        }
        var animator = AnimatedObject.GetComponent<Animator>();
        if (animator == null || animator.CurrentState == ClipName) return;
        // A mood starts from the rest pose, not from wherever the last one was cut off.
        ResetPose(AnimatedObject);
        animator.Play(ClipName);
    }

    public void BackToPaint() => BackToPaint(null);

    /// <param name="loading">A loading screen; not used.</param>
    public void BackToPaint(SceneObject? loading)
    {
        _ = loading;
        if (!_stageOpen)
        {
            Engine.Log.Info("The stage is not open; back to painting ignored", this);
            return;
        }
        _stageZoom?.Kill();
        _stageZoom = null;
        _stageBg?.Kill();
        _stageBg = null;
        _stageMove?.Kill();
        _stageMove = null;
        ForIndication = true;
        MouseDown = false;
        var animator = AnimatedObject != null ? AnimatedObject.GetComponent<Animator>() : null;
        if (AnimatedObject != null && animator != null)
        {
            animator.Enabled = false;
            ResetPose(AnimatedObject);
        }
        if (AnimationBG != null) AnimationBG.Transform.DoLocalMove(DefaultPosBG, 1f);
        CameraFinalPosition();
        foreach (var c in Inner)
            if (c != null) c.SceneObject.SetActive(true);
        ActivePaintingPanel();
        _stageOpen = false;
    }

    public void ActivePaintingPanel()
    {
        StageShow(PaintingPanel, true);
        var parent = PaintingPanel != null ? PaintingPanel.Transform.Parent : null;
        var group = parent != null ? parent.SceneObject.GetComponent<Pastelo.Runtime.UI.CanvasGroup>() : null;
        if (group != null) group.Alpha = 1;
        StageShow(AnimationPanel, false);
        StageShow(AnimatedObject, false);
        StageShow(canvasForAds, true);
        if (AnimatedObject != null) Engine.Destroy(AnimatedObject);
        AnimatedObject = null;
        AnimateObject_Resource = null;
        StageShow(Selection.CurrentCharacter_new, true);
    }

    /// <summary>The resource's pose: every part where the template has it.</summary>
    private void ResetPose(SceneObject copy)
    {
        if (AnimateObject_Resource == null) return;
        Copy(AnimateObject_Resource.Transform, copy.Transform, root: true);

        static void Copy(Transform from, Transform to, bool root)
        {
            if (!root) to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
            for (int i = 0; i < from.ChildCount && i < to.ChildCount; i++) Copy(from.GetChild(i), to.GetChild(i), false);
        }
    }

    private static void StageShow(SceneObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }
}
