/*
 * Walks the outline canvas forwards and backwards through its pictures. BeginForwardStep or
 * BackImage changes ShapeIndex, a routine fades the old picture out, and the next picture, its
 * save path and its attachment point are set before SetNextCanvas is raised. Once the new picture
 * is framed, the fade-in ends in FinishFadeIn, which clears the direction flags and lets touches
 * in. Stepping past the last picture leads to EndOfWalk, which hands over to the scene controller
 * and destroys the outline canvas. The automatic variants take the same path but run their fades
 * within one frame.
 */
using System.Collections;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    /// <summary>Undo button alpha on the first picture, where there is nothing to go back to.</summary>
    public const float UndoDimmedAlpha = 0.49019608f;

    /// <summary>
    /// Full opacity takes 17 steps to cross, since 16 steps cover just 0.96; fading out and fading
    /// in share this step.
    /// </summary>
    private const float FadeStep = 0.06f;

    private int NumberOfImages => Selection.NumberOfImages;

    /// <summary>Moves on to the next outline picture with a visible fade-out.</summary>
    public void NextImage()
    {
        if (!BeginForwardStep()) return;
        StartRoutine(fadeSpriteAndSetTargetToNext());
    }

    /// <summary>The same step while colouring automatically: no visible fades.</summary>
    public void AutoNextImage()
    {
        if (!BeginForwardStep()) return;
        StartRoutine(AutofadeSpriteAndSetTargetToNext());
    }

    private bool BeginForwardStep()
    {
        // One forward step at a time: a second request is dropped until FinishFadeIn or
        // FrameFirstPicture clears the flag.
        if (isGoingForward) return false;
        isGoingBack = false;
        isGoingForward = true;
        nextPicRemainingTime = 0;
        ShapeIndex += 1;
        // The index may run one past the end on purpose. With 5 pictures, the step from 4 to 5
        // sets both flags, and the fade routine then sees ShapeIndex >= NumberOfImages and calls
        // EndOfWalk.
        if (ShapeIndex > NumberOfImages - 1)
        {
            isComplete = true;
            isLast = true;
        }
        else if (ShapeIndex > maxShapeIndex)
        {
            // Rises only on new ground: going back to picture 1 after reaching 3 and forward again
            // to 2 leaves it at 3. The copy in cam_pos must stay equal.
            maxShapeIndex = ShapeIndex;
            if (cam_pos != null) cam_pos.maxShapeIndex = ShapeIndex;
        }
        return true;
    }

    private Material? QuadMaterial
    {
        get
        {
            var quad = QuadRenderer;
            return quad != null ? quad.Material : null;
        }
    }

    /// <summary>One step of a fade-out of the quad's material; false once it is gone (or there is none).</summary>
    private static bool FadeOutStep(Material? material)
    {
        // Compares with <= because the steps do not hit zero exactly: 0.04 less 0.06 passes it. A
        // null material ends the fade at once, so the walk goes on without one.
        if (material == null || material.Color.A <= 0) return false;
        material.Color = material.Color.WithAlpha(material.Color.A - FadeStep);
        return true;
    }

    public IEnumerator fadeSpriteAndSetTargetToNext()
    {
        isGoingBack = false;
        cam_pos.Live()?.Apply1(ShapeIndex);
        var material = QuadMaterial;
        while (FadeOutStep(material)) yield return new WaitForSeconds(0.01f);
        if (ShapeIndex < NumberOfImages) WhenAnimationIsCompleted();
        else EndOfWalk();
    }

    public IEnumerator AutofadeSpriteAndSetTargetToNext()
    {
        if (Handler.MyHandler.Live() is { } handler)
        {
            handler.HandlerCamera = CurrentCam;
            handler.AutoCameraFinalPosition();
        }
        isGoingBack = false;
        cam_pos.Live()?.Apply1(ShapeIndex);
        var material = QuadMaterial;
        // No yield between the steps, so the quad turns transparent within this frame.
        while (FadeOutStep(material)) { }
        yield return new WaitForSeconds(0.1f);
        if (ShapeIndex >= NumberOfImages)
        {
            // Fetched before EndOfWalk, which destroys this canvas, and switched on after the
            // handover.
            var particle = Handler.MyHandler.Live()?.AutoParticle;
            EndOfWalk();
            particle.Live()?.SetActive(true);
        }
        else
        {
            WhenAnimationIsCompleted();
        }
    }

    /// <summary>The last outline picture is done: the scene controller takes over with the inner parts.</summary>
    private void EndOfWalk()
    {
        if (!IsOutline)
        {
            // An inner canvas hands nothing over; it just takes the place of the part before it,
            // and part 0 keeps its own.
            if (cam_pos != null && Self_Index >= 1) currentAttachmentPos = cam_pos.GetCurrentPosition(Self_Index - 1);
            return;
        }
        var handler = Handler.MyHandler;
        if (handler == null)
        {
            Engine.Log.Error("The outline is finished but no scene controller takes over", this);
            return;
        }
        handler.SkipButton.Live()?.SetActive(false);
        Handler.AutoFill = false;
        handler.HandlerCamera = CurrentCam;
        // Set before GenerateInner, because AttachmentPoint and FrameFirstPicture place inner
        // canvases differently once the outline is completed.
        handler.OutlineCompleted = true;
        handler.GenerateInner();
        Engine.Tweens.KillTarget(SceneObject);
        Engine.Tweens.KillAll();
        Engine.Destroy(SceneObject);
        // By reference: a destroyed canvas compares equal to every other dead entry.
        handler.Inner.RemoveAll(c => ReferenceEquals(c, this));
        // Stays behind KillAll, which would stop a camera tween started earlier.
        handler.CameraFinalPosition();
    }

    /// <summary>Prepares the next picture one frame after the fade-out.</summary>
    public void WhenAnimationIsCompleted()
    {
        if (Handler.MyHandler.Live() is { } handler) handler.timeWithoutTouch = 0;
        StartRoutine(WaitFor2Sec(() =>
        {
            // Runs a frame later, and in this order: the picture, path and attachment point must
            // be in place when SetNextCanvas goes up.
            ShowPictureInReferenceArea(new System.Numerics.Vector2(0.5f, 0.5f));
            PointAtCurrentPicture();
            SetNextCanvas = true;
            if (Handler.MyHandler.Live() is { } h) h.timeWithoutTouch = 0;
            SetUndoAlpha();
        }));
    }

    /// <summary>Waits one frame, whatever the name says, then calls back.</summary>
    public IEnumerator WaitFor2Sec(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }

    private void ShowPictureInReferenceArea(System.Numerics.Vector2 pivot)
    {
        if (PictureOnShow.Live() is not { } picture || (referenceArea.Live()?.SceneObject.GetComponent<Image>()).Live() is not { } image) return;
        image.Sprite = Sprite.Create(picture, new RectF(0, 0, picture.Width, picture.Height), pivot);
        // The native size changes the reference area's offsets, from which QuadCorners lays out
        // the next quad.
        image.SetNativeSize();
    }

    private void PointAtCurrentPicture()
    {
        if (PictureOnShow.Live() is { } picture) SavePath = LayerFilePath(picture.Name, ".dat");
        if (cam_pos != null)
        {
            int index = IsOutline ? ShapeIndex : Self_Index;
            // An index past the list leaves the attachment point where it was.
            if (index >= 0 && index < cam_pos.Camera_Position.Length) currentAttachmentPos = cam_pos.GetCurrentPosition(index);
        }
    }

    private void SetUndoAlpha() => SetButtonColor(UndoBtn, new Color(1, 1, 1, ShapeIndex <= 0 ? UndoDimmedAlpha : 1f));

    private static void SetButtonColor(SceneObject? button, Color color)
    {
        if ((button.Live()?.GetComponent<Image>()).Live() is { } image) image.Color = color;
    }

    /// <summary>Fades the new picture in once the camera has framed it, then lets it take touches.</summary>
    public IEnumerator fadeInCurrentSprite()
    {
        var steps = FadeInSteps(wait: true);
        while (steps.MoveNext()) yield return steps.Current;
        if (cam_pos != null && cam_pos.VoiceOver.Length > 0 && IsOutline)
        {
            var clips = cam_pos.VoiceOver;
            if (ShapeIndex >= clips.Length) Engine.Log.Warning($"No voice-over entry for picture {ShapeIndex}", this);
            else if (clips[ShapeIndex].Live() is { } clip) SoundManager.instance.Live()?.PlayVoicOver(clip);
        }
        FinishFadeIn();
    }

    /// <summary>The fade-in of automatic colouring: all in one frame, no voice-over.</summary>
    public void AutofadeInCurrentSprite()
    {
        var steps = FadeInSteps(wait: false);
        // Without waits the enumerator yields nothing, so a single MoveNext runs the whole fade.
        while (steps.MoveNext()) { }
        FinishFadeIn();
    }

    // The material's alpha climbs from 0 by FadeStep; with waits between steps, or all at once.
    private IEnumerator FadeInSteps(bool wait)
    {
        var material = QuadMaterial;
        // FinishFadeIn still runs afterwards, so a canvas without a material takes touches too.
        if (material == null) yield break;
        material.Color = new Color(1, 1, 1, 0);
        fadeInAndFadeOutColor = material.Color;
        while (material.Color.A < 1)
        {
            fadeInAndFadeOutColor = fadeInAndFadeOutColor.WithAlpha(fadeInAndFadeOutColor.A + FadeStep);
            material.Color = fadeInAndFadeOutColor;
            if (wait) yield return new WaitForSeconds(0.005f);
            // Skipped on the last step; FinishFadeIn shows the child then, for later outline
            // pictures.
            if (material.Color.A < 1) ShowFirstChildWhenSeveral();
        }
    }

    private Transform? CurrentPictureObject =>
        cam_pos != null && ShapeIndex >= 0 && ShapeIndex < cam_pos.objects.Length ? cam_pos.objects[ShapeIndex].Live()?.Transform : null;

    private void ShowFirstChildWhenSeveral()
    {
        if (CurrentPictureObject.Live() is { ChildCount: > 1 } t) t.GetChild(0).SceneObject.SetActive(true);
    }

    private void FinishFadeIn()
    {
        var quad = QuadRenderer;
        if (quad != null) quad.Enabled = true;
        if (IsOutline && ShapeIndex > 0 && CurrentPictureObject.Live() is { ChildCount: >= 1 } t && cam_pos != null)
        {
            var child = t.GetChild(0).SceneObject;
            // Keeps the sorting order of the picture's first child as the current layer; picture 0
            // leaves it untouched.
            if (child.GetComponent<SpriteRenderer>().Live() is { } r) cam_pos.layer = r.SortingOrder;
            child.SetActive(true);
        }
        isGoingBack = false;
        isGoingForward = false;
        if (eventS != null && !eventS.ActiveInHierarchy) eventS.SetActive(true);
        // Last, so that no touch arrives while the flags still say a step is running.
        SetColliderEnabled(true);
    }

    /// <summary>Steps back to the previous outline picture, which is then coloured again from blank.</summary>
    public void BackImage()
    {
        if (IsOutline && ShapeIndex > 0 && CurrentPictureObject.Live() is { ChildCount: >= 1 } t && cam_pos != null
            && t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>().Live() is { } child)
        {
            // Done before ShapeIndex drops, since CurrentPictureObject looks the picture up by
            // that index.
            cam_pos.layer = child.SortingOrder;
            child.SortingLayerName = Camera_Pos.PaintedLayer;
        }
        ShapeIndex -= 1;
        if (ShapeIndex < 0)
        {
            // On the first picture the index goes to -1 and is put back to 0, and nothing fades or
            // is deleted.
            ShapeIndex = 0;
            return;
        }
        StartRoutine(fadeSpriteAndSetTargetToBack());
    }

    public IEnumerator fadeSpriteAndSetTargetToBack()
    {
        if (PictureOnShow.Live() is { } picture)
        {
            // ShapeIndex is already lowered here. Both saved files have to go for the picture to
            // start from blank.
            DeleteIfExists(LayerFilePath(picture.Name, ".dat"));
            DeleteIfExists(LayerFilePath(picture.Name, ".png"));
        }
        isGoingBack = true;
        var material = QuadMaterial;
        while (FadeOutStep(material)) yield return new WaitForSeconds(0.01f);
        // Stepping back from 3 to 2 hides entry 1. Entry 0 is left alone.
        int hidden = ShapeIndex - 1;
        if (cam_pos != null && hidden > 0 && hidden < cam_pos.WhiteImagePosition.Length && cam_pos.WhiteImagePosition[hidden].Live() is { } part)
            part.SceneObject.SetActive(false);

        // Makes FrameFirstPicture switch the quad off when the walk returns to picture 0, until
        // the fade-in ends.
        isBackButtonUsed = true;
        SetButtonColor(RedoBtn, new Color(1, 1, 1, 1));
        nextPicRemainingTime = 0;
        LoadNextImage = false;
        SetUndoAlpha();
        ShowPictureInReferenceArea(System.Numerics.Vector2.Zero);
        PointAtCurrentPicture();
        SetNextCanvas = true;
    }

    private void DeleteIfExists(string file)
    {
        try
        {
            // An empty path is passed over, and file or access errors are logged without stopping
            // the step back.
            if (file.Length > 0 && File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Could not delete the layer file {file}: {e.Message}", this);
        }
    }
}
