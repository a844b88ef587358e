using System.Collections;
using System.Globalization;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>The touch painting loop, the tool palette's operations and the start-up button effects.</summary>
public partial class HuevoraManager
{
    // A hit closer than this (squared, in texture coordinates) to the previous one is the same place.
    private const float SamePlaceSquared = 9.9999994E-11f;
    private const int BrushLoopEffect = 2;

    private static readonly Dictionary<string, Color32> NamedColors = new(StringComparer.Ordinal)
    {
        ["Yellow"] = new(255, 239, 64, 255),
        ["Red"] = new(255, 0, 0, 255),
        ["Purple"] = new(146, 70, 255, 255),
        ["Orange"] = new(255, 148, 16, 255),
        ["Green"] = new(71, 187, 14, 255),
        ["Black"] = new(0, 0, 0, 254),
        ["Blue"] = new(0, 0, 255, 255),
        ["Cyan"] = new(0, 255, 255, 255),
        ["Pink"] = new(231, 38, 239, 255),
        ["Brown"] = new(199, 112, 20, 255),
    };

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
        if (textureNeedsUpdate)
        {
            nextTextureUpdate = Engine.Time.TimeF + textureUpdateSpeed;
            UpdateTexture();
        }

        float dt = Engine.Time.DeltaTime;
        timeWithoutTouch += dt;
        RealtimeWithoutTouch += dt;

        var handler = Handler.MyHandler;
        if (handler != null && handler.timeWithoutTouch > 5f && handler.ForIndication)
        {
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
                LoadNextImage = false;
                AutoNextImage();
            }
            return;
        }
        if (colorfill_complete != null && Engine.MainCamera is { } main)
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
        else if (Handler.MyHandler is { } handler && handler.timeWithoutTouch > 4f)
        {
            handler.timeWithoutTouch = 0;
            handIndicatorOnNext?.GetComponent<Animator>()?.Play("HandNextAnimation");
        }
    }

    private void PictureSetUp()
    {
        if (IsOutline)
        {
            if (!SetNextCanvas) return;
            if (isGoingBack)
            {
                cam_pos?.Apply(ShapeIndex, true);
                isGoingBack = false;
            }
        }
        if (!SetNextCanvas || isLast || isComplete) return;
        SetNextCanvas = false;
        SetCanvasImage(CurrentPicture, ShapeIndex);
        if (CanvasRenderer is { } renderer)
            renderer.Material.Color = renderer.Material.Color with { A = 1f };
    }

    /// <summary>Casts the touch ray; the pixel is the hit's texture coordinate in canvas pixels.</summary>
    private bool CastTouchRay(float maxDistance)
    {
        if (CurrentCam == null) return false;
        var ray = CurrentCam.ScreenPointToRay(Engine.Pointer.Position);
        return Engine.Physics.Raycast(ray, out hit, maxDistance, PaintingLayer);
    }

    private int HitX => (int)(hit.TextureCoord.X * texWidth);
    private int HitY => (int)(hit.TextureCoord.Y * texHeight);

    private static bool IsFill(DrawMode mode) => mode is DrawMode.FloodFill or DrawMode.FloodFillPattern;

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
                if (!CastTouchRay(float.PositiveInfinity)) return;
                CreateAreaLockMask(HitX, HitY);
            }
            if (drawMode == DrawMode.Sticker)
            {
                if (!CastTouchRay(float.PositiveInfinity)) return;
                var picture = Stickers is { } all && CurrentSticker >= 0 && CurrentSticker < all.Length ? all[CurrentSticker] : null;
                MergeTextures(picture, HitX, HitY);
            }
        }

        if (pointer.Held && handler != null && (handler.Selected == this || IsOutline && handler.MouseDown))
        {
            var sound = SoundManager.instance;
            float now = Engine.Time.TimeF;
            if (now - timer > 3f && !LoadNextImage && !isComplete)
            {
                sound?.PlayInPaintSounds();
                timer = now;
            }
            if (!CastTouchRay(handler.raycastVal))
            {
                IsHitMissingPaintingLayer = true;
                sound?.StopEffect(BrushLoopEffect);
                return;
            }
            if (sound != null && !sound.IsEffectPlaying(BrushLoopEffect)) sound.PlayEffect_Loop(BrushLoopEffect);

            LoadNextImage = false;
            handler.timeWithoutTouch = 0;
            timeWithoutTouch = 0;
            RealtimeWithoutTouch = 0;

            var uv = hit.TextureCoord;
            if (Vector2.DistanceSquared(PrevHitPosition, uv) < SamePlaceSquared) return;

            IsAbleToSaveGame = true;
            PrevHitPosition = uv;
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
                    if (pointer.Began) CallFloodFill(x, y, uv.X, uv.Y);
                    break;
                case DrawMode.Pattern:
                    DrawPatternCircle(x, y);
                    break;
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

    private void TouchEnded(Handler? handler)
    {
        if (isComplete) NextBtn?.SetActive(true);
        var sound = SoundManager.instance;
        if (sound != null && sound.IsEffectPlaying(BrushLoopEffect)) sound.StopEffect(BrushLoopEffect);
        if (getAreaSize && useLockArea && useMaskLayerOnly && drawMode != DrawMode.FloodFill)
            LockAreaFillWithThresholdMaskOnlyGetArea(initialX, initialY, true);
        if (CurrentCam != null
            && CurrentCam.OrthographicSize == targetCamSize
            && Vector3.DistanceSquared(CurrentCam.Transform.Position, targetCamPosition) < SamePlaceSquared
            && IsAbleToSaveGame
            && !IsFill(drawMode))
        {
            saveCheckRoutine = StartRoutine(TakeScreenShot());
        }
    }

    public void Update1()
    {
        AutomaticFrame();
    }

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
            if (Handler.MyHandler is { } handler) handler.timeWithoutTouch = 0;
            timeWithoutTouch = 0;
            RealtimeWithoutTouch = 0;
            IsAbleToSaveGame = true;
            PrevHitPosition = hit.TextureCoord;
            pixelUVOld = pixelUV;
            pixelUV = new Vector2(PrevHitPosition.X * texWidth, PrevHitPosition.Y * texHeight);
            if (MultiColor) LoopColor();
            FloodFillPattern1();
            textureNeedsUpdate = false;
        }
        if (pointer.Began) pixelUVOld = pixelUV;
        if (pointer.Ended)
        {
            if (isComplete) NextBtn?.SetActive(true);
            if (SoundManager.instance is { } sound && sound.IsEffectPlaying(BrushLoopEffect)) sound.StopEffect(BrushLoopEffect);
        }
    }

    protected override void OnPointerDown()
    {
        UIVisibilityOff();
        if (Handler.MyHandler is not { } handler) return;
        handler.Selected = this;
        handler.paint = true;
        handler.OffInnerCollider(Self_Index);
        handler.PointerDownFunc();
        handler.ForIndication = true;
        handler.MouseDown = true;
        handler.CallAllIndicationOff();
    }

    protected override void OnPointerUp()
    {
        UIVisibilityON();
        if (Handler.MyHandler is not { } handler) return;
        handler.Selected = null;
        handler.MouseDown = false;
        handler.paint = false;
        handler.OnInnerCollider();
    }

    public void LoopColor()
    {
        Degree += 1;
        if (Degree > 358) Degree = btnDown ? 0 : Engine.Random.Range(0, 360);
        paintColor = Color.FromHsv(Degree / 360f, 1f, 1f).ToColor32() with { A = 255 };
    }

    public void Indication()
    {
        var renderer = CanvasRenderer;
        if (renderer is null) return;
        var handler = Handler.MyHandler;
        if (handler is null || handler.ForIndication)
        {
            renderer.Material.Color = Color.White;
            return;
        }
        renderer.DoMaterialColor(IndicationTint, 0.5f).OnComplete(() =>
            renderer.DoMaterialColor(Color.White, 0.5f).OnComplete(() =>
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
            }));
    }

    public void SetDrawMode(int Mode, bool IsCallFromSubGrid)
    {
        var settings = Engine.Settings;
        switch (Mode)
        {
            case 0:
                ReadStoredColor("DefaultModeColor");
                drawMode = DrawMode.Default;
                ChangeBrushSize();
                break;
            case 1:
                ReadStoredColor("CustomModeColor");
                drawMode = DrawMode.CustomBrush;
                ChangeBrushSize();
                break;
            case 2:
                MultiColor = false;
                var stored = settings.GetString("FloodFillModeColor");
                Color32 bucket = new(0, 255, 255, 255);
                if (stored.Length > 0 && !TryParseColor(stored, out bucket))
                {
                    Engine.Log.Warning($"Stored bucket colour '{stored}' is not a colour; using the rainbow bucket", SceneObject);
                    bucket = new Color32(0, 255, 255, 255);
                }
                paintColor = bucket;
                if (bucket.R != 0 || bucket.G != 255 || bucket.B != 255)
                {
                    drawMode = DrawMode.FloodFill;
                    break;
                }
                drawMode = DrawMode.FloodFillPattern;
                StartRoutine(SetCustomPatternCoroutine(0));
                // The sub-grid's cyan is the plain bucket; the pattern stays loaded for the rainbow one.
                if (IsCallFromSubGrid) drawMode = DrawMode.FloodFill;
                break;
            case 3:
                drawMode = DrawMode.Pattern;
                StartRoutine(SetCustomPatternCoroutine(settings.GetInt("PatternModeTexture")));
                ChangeBrushSize();
                break;
            case 5:
                drawMode = DrawMode.Eraser;
                break;
            case 6:
                drawMode = DrawMode.FloodFillPattern;
                StartRoutine(SetCustomPatternCoroutine(settings.GetInt("FloodPatternModeTexture")));
                ChangeBrushSize();
                break;
            case 7:
                drawMode = DrawMode.Sticker;
                break;
            default:
                drawMode = DrawMode.Default;
                break;
        }
    }

    private void ReadStoredColor(string key)
    {
        var stored = Engine.Settings.GetString(key);
        if (stored.Length == 0 || stored == "Multi")
        {
            MultiColor = true;
            return;
        }
        if (!TryParseColor(stored, out var color))
        {
            Engine.Log.Warning($"Stored colour '{stored}' of {key} is not a colour; using the multi-colour pencil", SceneObject);
            MultiColor = true;
            return;
        }
        MultiColor = false;
        paintColor = color;
    }

    /// <summary>The red, green and blue bytes of a stored colour string, with alpha 255.</summary>
    private static bool TryParseColor(string stored, out Color32 color)
    {
        color = default;
        var parts = stored.Split(',');
        if (parts.Length < 3) return false;
        Span<byte> rgb = stackalloc byte[3];
        for (int i = 0; i < 3; i++)
            if (!byte.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out rgb[i])) return false;
        color = new Color32(rgb[0], rgb[1], rgb[2], 255);
        return true;
    }

    public void SelectColor(SceneObject SelectedButton)
    {
        if (SelectedButton.CompareTag("MultiColorBtn")) MultiColor = true;
        else
        {
            MultiColor = false;
            if (NamedColors.TryGetValue(SelectedButton.Name, out var named)) paintColor = named;
        }
        string? key = drawMode switch
        {
            DrawMode.FloodFill => "FloodFillModeColor",
            DrawMode.CustomBrush => "CustomModeColor",
            DrawMode.Default => "DefaultModeColor",
            _ => null,
        };
        if (key is null) return;
        var value = MultiColor
            ? "Multi"
            : string.Create(CultureInfo.InvariantCulture, $"{paintColor.R},{paintColor.G},{paintColor.B},{SelectedButton.Name}");
        Engine.Settings.SetString(key, value);
    }

    public void SetCurrentStickerIndex(int index) => CurrentSticker = index;

    public void EnableToolsGrid()
    {
        if (ShapeIndex != 0 || toolsGridHolder is null || toolsGridHolder.ActiveSelf) return;
        toolsGridHolder.SetActive(true);
        topBtnsHolder?.SetActive(true);
    }

    public IEnumerator StartButtonEffect()
    {
        yield return null;
        for (int i = 0; i < 6 && i < ButtonEffect.Count; i++)
            ButtonEffect[i]?.Transform.DoScale(0.8f, 0.2f).SetDelay(i * 0.05f);
    }

    public IEnumerator StartButtonEffectB()
    {
        yield return new WaitForSeconds(0.2f);
        int last = ButtonEffect.Count - 1;
        for (int i = 6; i <= last; i++)
        {
            if (ButtonEffect[i] is not { } button) continue;
            float d = (i - 6) * 0.05f;
            button.Transform.DoScale(0.8f, 0.2f).SetDelay(d);
            var back = button.Transform.DoScale(1f, 0.2f).SetDelay(d + 0.2f);
            if (i == last) back.OnComplete(SlideInPencilButtons);
        }
    }

    private void SlideInPencilButtons()
    {
        pencilMagicSubBtn?.Transform.DoLocalMoveX(-61f, 0.35f);
        particleEffect?.GetComponent<ParticleBurst>()?.Play();
        pencilMainBtn?.Transform.DoLocalMoveX(-19f, 0.35f);
    }
}
