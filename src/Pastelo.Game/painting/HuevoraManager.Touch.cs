/*
 * Turns the pointer's state into paint on a canvas, frame by frame, and moves on once a picture is
 * finished. Update takes either the automatic path or the manual one, where PaintOnMouseTouch
 * casts a ray, stamps the brush and joins the stamp to the previous point before the texture is
 * uploaded. OnPointerDown and OnPointerUp set Selected and MouseDown on the shared Handler, which
 * decide whether a held finger may paint here. LoadNextImage blocks painting until
 * WaitAfterFinishedPicture consumes it, and PictureSetUp answers SetNextCanvas. Idle time kept on
 * the Handler starts the blink in Indication.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>The touch painting loop: a frame of painting, the hand-over between pictures and the idle hint.</summary>
public partial class HuevoraManager
{
    // A hit closer than this (squared, in texture coordinates) to the previous one is the same place.
    private const float SamePlaceSquared = 9.9999994E-11f;
    private const int BrushLoopEffect = SoundEffects.BrushLoop;

    /// <summary>
    /// Red drops to about 0.74 while green and blue stay full, so a white outline turns pale cyan.
    /// </summary>
    private static readonly Color IndicationTint = new(0.7411765f, 1f, 1f, 1f);

    /// <summary>The save-and-check routine started by the last touch end, if any.</summary>
    public Routine? saveCheckRoutine;

    protected override void Update()
    {
        if (Handler.isPanelActive) return;
        if (Handler.AutoFill)
        {
            AutomaticFrame();
            return;
        }

        PaintOnMouseTouch();
        // Painting runs first, so what it stamped goes up in the same frame.
        if (textureNeedsUpdate)
        {
            nextTextureUpdate = Engine.Time.TimeF + textureUpdateSpeed;
            UpdateTexture();
        }

        // Counted after painting, which zeroes both counters, so a frame that painted leaves them
        // at dt rather than at zero.
        float dt = Engine.Time.DeltaTime;
        timeWithoutTouch += dt;
        RealtimeWithoutTouch += dt;

        var handler = Handler.MyHandler;
        if (handler != null && handler.timeWithoutTouch > 5f && handler.ForIndication)
        {
            // Lowered before Indication, which takes a raised flag as a cancelled blink and would
            // merely turn the outline white. Lowering it also keeps the next frame from starting a
            // second blink.
            handler.ForIndication = false;
            if (handler.OutlineCompleted) handler.CallAllIndicationOff();
            else Indication();
        }

        WaitAfterFinishedPicture(automatic: false);
        PictureSetUp();
    }

    private void AutomaticFrame()
    {
        if (!isComplete) AutoPaintOnMouseTouch();
        float dt = Engine.Time.DeltaTime;
        timeWithoutTouch += dt;
        RealtimeWithoutTouch += dt;
        WaitAfterFinishedPicture(automatic: true);
        PictureSetUp();
    }

    /// <summary>
    /// Runs while LoadNextImage is raised; once it is lowered the wait starts again from zero. A
    /// complete canvas neither counts nor advances. The automatic path moves on at once, the manual
    /// one after more than 1.5 seconds.
    /// </summary>
    private void WaitAfterFinishedPicture(bool automatic)
    {
        if (!LoadNextImage)
        {
            nextPicRemainingTime = 0;
            return;
        }
        if (isComplete) return;
        nextPicRemainingTime += Engine.Time.DeltaTime;
        if (automatic)
        {
            if (!isBackButtonUsed)
            {
                // Consumed before the call, so a request raised during the call would not be wiped
                // out.
                LoadNextImage = false;
                AutoNextImage();
            }
            return;
        }
        if (colorfill_complete != null && Engine.MainCamera.Live() is { } main)
        {
            var p = Engine.Pointer.Position;
            var world = main.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
            colorfill_complete.Transform.Position = world with { Z = -1f };
        }
        if (nextPicRemainingTime <= 1.5f) return;
        if (!isBackButtonUsed)
        {
            LoadNextImage = false;
            NextImage();
        }
        else if (Handler.MyHandler.Live() is { } handler && handler.timeWithoutTouch > 4f)
        {
            // Restarting the idle count spaces the hint out: the hand plays again after more than
            // 4 further seconds without a touch.
            handler.timeWithoutTouch = 0;
            handIndicatorOnNext.Live()?.GetComponent<Animator>().Live()?.Play("HandNextAnimation");
        }
    }

    /// <summary>
    /// Acts on SetNextCanvas. The outline layer first restores the camera for ShapeIndex when going
    /// back, even if the picture is last or complete; in those two cases the request stays raised
    /// and no image is set.
    /// </summary>
    private void PictureSetUp()
    {
        if (IsOutline)
        {
            if (!SetNextCanvas) return;
            if (isGoingBack)
            {
                cam_pos.Live()?.Apply(ShapeIndex, true);
                isGoingBack = false;
            }
        }
        if (!SetNextCanvas || isLast || isComplete) return;
        SetNextCanvas = false;
        SetCanvasImage(PictureOnShow, ShapeIndex);
        if (CanvasRenderer.Live() is { } renderer)
            renderer.Material.Color = renderer.Material.Color with { A = 1f };
    }

    /// <summary>Casts the touch ray; the pixel is the hit's texture coordinate in canvas pixels.</summary>
    private bool CastTouchRay(float maxDistance)
    {
        // Without a camera, hit keeps its former value; a cast that misses still overwrites it.
        if (CurrentCam == null) return false;
        var ray = CurrentCam.ScreenPointToRay(Engine.Pointer.Position);
        return Engine.Physics.Raycast(ray, out hit, maxDistance, PaintingLayer);
    }

    /// <summary>
    /// Texture coordinates run as fractions of the canvas and the cast drops the remainder: 0.3
    /// across a width of 1024 is 307.2, so column 307.
    /// </summary>
    private int HitX => (int)(hit.TextureCoord.X * texWidth);
    private int HitY => (int)(hit.TextureCoord.Y * texHeight);

    private static bool IsFill(DrawMode mode) => mode is DrawMode.FloodFill or DrawMode.FloodFillPattern;

    /// <summary>
    /// Handles one frame of a touch in order: start, held finger, joining line, end. The early
    /// returns skip what follows for that frame, the end handling included.
    /// </summary>
    public void PaintOnMouseTouch()
    {
        if (LoadNextImage) return;
        var pointer = Engine.Pointer;
        var handler = Handler.MyHandler;

        if (pointer.Began)
        {
            timer = Engine.Time.TimeF;
            nextPicRemainingTime = 0;
            if (useLockArea)
            {
                // The lock mask grows from the touched pixel, so a touch that misses the canvas
                // has no starting point and the frame stops here.
                if (!CastTouchRay(float.PositiveInfinity)) return;
                CreateAreaLockMask(HitX, HitY);
            }
            if (drawMode == DrawMode.Sticker)
            {
                if (!CastTouchRay(float.PositiveInfinity)) return;
                // An index outside the array, or no array, gives a null picture instead of an
                // exception.
                var picture = Stickers is { } all && CurrentSticker >= 0 && CurrentSticker < all.Length ? all[CurrentSticker] : null;
                MergeTextures(picture, HitX, HitY);
            }
        }

        // && binds tighter than ||: a canvas paints when it was the one pressed, while the outline
        // layer also paints when the press landed on another layer.
        if (pointer.Held && handler != null && (handler.Selected == this || IsOutline && handler.MouseDown))
        {
            var sound = SoundManager.instance;
            float now = Engine.Time.TimeF;
            // The timer starts with the touch and restarts with the sound. A touch begun at 10.0
            // and still painting at 13.1 plays one, and the next comes after 16.1.
            if (now - timer > 3f && !LoadNextImage && !isComplete)
            {
                sound.Live()?.PlayInPaintSounds();
                timer = now;
            }
            if (!CastTouchRay(handler.raycastVal))
            {
                // Remembered so that the stroke starts afresh when the finger comes back, instead
                // of drawing a line across the gap.
                IsHitMissingPaintingLayer = true;
                sound.Live()?.StopEffect(BrushLoopEffect);
                return;
            }
            if (sound != null && !sound.IsEffectPlaying(BrushLoopEffect)) sound.PlayEffect_Loop(BrushLoopEffect);

            LoadNextImage = false;
            // Reset before the same-place check below, so a finger resting on the canvas still
            // counts as a touch and holds off the idle hint.
            handler.timeWithoutTouch = 0;
            timeWithoutTouch = 0;
            RealtimeWithoutTouch = 0;

            var uv = hit.TextureCoord;
            // Only a held finger that has not moved is skipped: a new tap where the last one was (a second
            // bucket on the same spot, a click with a mouse left still) is a new touch.
            if (!pointer.Began && Vector2.DistanceSquared(PrevHitPosition, uv) < SamePlaceSquared) return;

            IsAbleToSaveGame = true;
            PrevHitPosition = uv;
            // The old point must be saved before the new one replaces it, as the two are the ends
            // of the joining line: moving from (100, 50) to (130, 50) gives a 30 pixel segment.
            pixelUVOld = pixelUV;
            pixelUV = new Vector2(uv.X * texWidth, uv.Y * texHeight);
            if (MultiColor) LoopColor();
            if (IsHitMissingPaintingLayer)
            {
                IsHitMissingPaintingLayer = false;
                pixelUVOld = pixelUV;
            }

            int x = (int)pixelUV.X, y = (int)pixelUV.Y;
            switch (drawMode)
            {
                case DrawMode.Default:
                    if (IsOutline) DrawCircle(x, y);
                    else DrawCustomBrushOutline(x, y);
                    break;
                case DrawMode.CustomBrush:
                    DrawCustomBrushOutline(x, y);
                    break;
                case DrawMode.FloodFill:
                    // Filling at the start of the touch alone keeps a dragged finger from
                    // refilling on each move.
                    if (pointer.Began) CallFloodFill(x, y, uv.X, uv.Y);
                    break;
                case DrawMode.Pattern:
                    DrawPatternCircle(x, y);
                    break;
                // A sticker was already merged when the touch began, and ShapeLines stamps nothing
                // in this loop.
                case DrawMode.ShapeLines:
                case DrawMode.Sticker:
                    break;
                case DrawMode.Eraser:
                    EraseWithImage(x, y);
                    break;
                case DrawMode.FloodFillPattern:
                    if (pointer.Began) FloodFillPattern(x, y, uv.X, uv.Y);
                    break;
                default:
                    Engine.Log.Warning("Unknown drawMode", SceneObject);
                    break;
            }
            if (!IsFill(drawMode)) textureNeedsUpdate = true;
        }

        // A new touch must not be joined to the point where the last one ended, so both ends of
        // the line are set to the same pixel.
        if (pointer.Began) pixelUVOld = pixelUV;

        if (textureNeedsUpdate)
        {
            if (IsOutline && drawMode == DrawMode.Default)
            {
                // The hard pencil's stamps lie close enough on their own.
                pixelUVOld = pixelUV;
            }
            else
            {
                // Fast fingers leave gaps between two frames' stamps; the line from the old point
                // to the new one closes them. Modes without a case here draw no line.
                switch (drawMode)
                {
                    case DrawMode.Default:
                    case DrawMode.CustomBrush:
                        DrawLineWithBrush(pixelUVOld, pixelUV);
                        break;
                    case DrawMode.Pattern:
                        DrawLineWithPattern(pixelUVOld, pixelUV);
                        break;
                    case DrawMode.Eraser:
                        EraseWithImageLine(pixelUVOld, pixelUV);
                        break;
                }
                pixelUVOld = pixelUV;
                if (!IsFill(drawMode)) textureNeedsUpdate = true;
            }
        }

        if (pointer.Ended && !IsDestroyed) TouchEnded(handler);
    }

    /// <summary>
    /// Finishes a touch: shows the next button on a complete canvas, silences the brush loop,
    /// measures the locked area if asked, and starts the save.
    /// </summary>
    private void TouchEnded(Handler? handler)
    {
        if (isComplete) NextBtn.Live()?.SetActive(true);
        var sound = SoundManager.instance;
        if (sound != null && sound.IsEffectPlaying(BrushLoopEffect)) sound.StopEffect(BrushLoopEffect);
        if (getAreaSize && useLockArea && useMaskLayerOnly && drawMode != DrawMode.FloodFill)
            LockAreaFillWithThresholdMaskOnlyGetArea(initialX, initialY, true);
        // Saving needs the camera to be at its target framing, since a touch can end while it is
        // elsewhere. The size must match exactly and the position to within about 0.00001 units.
        // Something must also have been painted, and the fill modes do not save from here.
        if (CurrentCam != null
            && CurrentCam.OrthographicSize == targetCamSize
            && Vector3.DistanceSquared(CurrentCam.Transform.Position, targetCamPosition) < SamePlaceSquared
            && IsAbleToSaveGame
            && !IsFill(drawMode))
        {
            saveCheckRoutine = StartRoutine(TakeScreenShot());
        }
    }

    /// <summary>
    /// Runs an automatic frame directly, without the panel and AutoFill checks that Update makes.
    /// </summary>
    public void Update1()
    {
        AutomaticFrame();
    }

    /// <summary>
    /// Paints without a ray or a held finger: the outline layer fills on its own, while other
    /// layers just follow the pointer's start and end.
    /// </summary>
    public void AutoPaintOnMouseTouch()
    {
        if (LoadNextImage) return;
        var pointer = Engine.Pointer;
        if (pointer.Began)
        {
            timer = Engine.Time.TimeF;
            nextPicRemainingTime = 0;
        }
        if (IsOutline)
        {
            LoadNextImage = false;
            if (Handler.MyHandler.Live() is { } handler) handler.timeWithoutTouch = 0;
            timeWithoutTouch = 0;
            RealtimeWithoutTouch = 0;
            IsAbleToSaveGame = true;
            // No ray is cast on this path, so this is the place the last cast left in hit.
            PrevHitPosition = hit.TextureCoord;
            pixelUVOld = pixelUV;
            pixelUV = new Vector2(PrevHitPosition.X * texWidth, PrevHitPosition.Y * texHeight);
            if (MultiColor) LoopColor();
            FloodFillPattern1();
            // Lowered so that a later manual frame does not take this fill for a stamp and draw a
            // joining line or upload for it.
            textureNeedsUpdate = false;
        }
        if (pointer.Began) pixelUVOld = pixelUV;
        if (pointer.Ended)
        {
            if (isComplete) NextBtn.Live()?.SetActive(true);
            if (SoundManager.instance.Live() is { } sound && sound.IsEffectPlaying(BrushLoopEffect)) sound.StopEffect(BrushLoopEffect);
        }
    }

    /// <summary>
    /// Claims the touch for this canvas. PaintOnMouseTouch relies on Selected and MouseDown being
    /// set here before it lets a held finger paint.
    /// </summary>
    protected override void OnPointerDown()
    {
        UIVisibilityOff();
        if (Handler.MyHandler.Live() is not { } handler) return;
        handler.Selected = this;
        handler.paint = true;
        handler.OffInnerCollider(Self_Index);
        handler.PointerDownFunc();
        // Arms the idle hint again and also ends a blink in progress, because Indication stops
        // when it finds the flag raised.
        handler.ForIndication = true;
        handler.MouseDown = true;
        handler.CallAllIndicationOff();
    }

    /// <summary>
    /// Undoes the claim made in OnPointerDown. The interface comes back even when there is no live
    /// handler.
    /// </summary>
    protected override void OnPointerUp()
    {
        UIVisibilityON();
        if (Handler.MyHandler.Live() is not { } handler) return;
        handler.Selected = null;
        handler.MouseDown = false;
        handler.paint = false;
        handler.OnInnerCollider();
    }

    // The blink's tweens, kept for the next blink of the same renderer.
    private OutlineBlink? _blink;

    /// <summary>
    /// Starts one blink; IndicationEnded calls back here for the next, so the two form a loop that
    /// ends when ForIndication is raised.
    /// </summary>
    public void Indication()
    {
        var renderer = CanvasRenderer;
        if (renderer == null) return;
        var handler = Handler.MyHandler;
        if (handler == null || handler.ForIndication)
        {
            renderer.Material.Color = Color.White;
            return;
        }
        if (_blink != null && _blink.Running)
        {
            IndicationBeside(renderer, handler);
            return;
        }
        // The kept tweens belong to one renderer, so a changed renderer needs a new blink. The
        // handler is passed again on each play.
        if (_blink == null || _blink.Renderer != renderer) _blink = new OutlineBlink(renderer, handler, IndicationTint, IndicationEnded);
        _blink.Play(handler);
    }

    /// <summary>Asked again while a blink still plays: this one plays beside it on tweens of its own.</summary>
    private void IndicationBeside(Renderer renderer, Handler handler) =>
        renderer.DoMaterialColor(IndicationTint, 0.5f).OnComplete(() =>
            renderer.DoMaterialColor(Color.White, 0.5f).OnComplete(() => IndicationEnded(renderer, handler)));

    /// <summary>
    /// Counts blinks: iterator goes 1, 2, 3, and the third resets it and raises ForIndication. The
    /// closing call to Indication then finds the flag up, sets white and stops, so the flag must be
    /// raised before that call.
    /// </summary>
    private void IndicationEnded(Renderer renderer, Handler handler)
    {
        iterator++;
        if (iterator > 2)
        {
            iterator = 0;
            handler.timeWithoutTouch = 0;
            handler.ForIndication = true;
            renderer.Material.Color = Color.White;
        }
        Indication();
    }
}
