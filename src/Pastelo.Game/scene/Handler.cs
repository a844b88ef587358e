/*
 * Start copies the selected character's part textures and renderers into WhiteSprite and
 * WhiteSpriteTemp, and GenerateInner later turns each texture into a canvas in Inner, so Start has
 * to run first. The three arrays are matched by position, which is also how a held canvas is told
 * apart from the rest. Update counts idle time and refits the camera after a window resize. Both
 * camera methods take their target from FinalFraming, and the animated one ends by resetting the
 * palette through resetTool. State read by other classes lives in PasteloGame.State and outlasts
 * this component, so the enable, disable and destroy steps clear it.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The colouring scene's controller: the canvases that take paint, the touch state they share, the
/// default tool sizes, the final framing and the scene's exits. This file holds its data and the
/// canvas-facing operations; the exits and the rewarded skip are in Handler.Exits.cs.
/// </summary>
public partial class Handler : Component
{
    public SceneObject? AutoParticle;
    public Image? videoNotAvailable;
    public SceneObject? RewardPanel;
    public SceneObject? SkipButton;
    public Action? GetReward;
    public SceneObject? BotomCenter;
    public SceneObject? BotomCenter1;
    public HuevoraManager? Outline;
    public HuevoraManager? DummyForInner;
    public SceneObject? canvasForAds;
    public SceneObject? AnimationBG;
    public Vector3 DefaultPosBG;
    public Vector3 CamPosAnimation;
    public string AnimationPath = "";
    public SceneObject? AnimateObject_Resource;
    public SceneObject? AnimatedObject;
    public SceneObject? AnimationPanel;
    /// <summary>
    /// A canvas's position here must equal its Self_Index, because OffInnerCollider compares the
    /// two.
    /// </summary>
    public List<HuevoraManager?> Inner = new();
    public Texture2D?[] WhiteSprite = [];
    public SpriteRenderer?[] WhiteSpriteTemp = [];
    public Camera_Pos? campos;
    public bool OutlineCompleted;
    /// <summary>
    /// FinalFraming writes CameraSize and CamPosition together; RefitAfterResize compares the
    /// camera with them to tell whether it still rests on the final framing.
    /// </summary>
    public float CameraSize;
    public Vector3 CamPosition;
    public Camera? HandlerCamera;
    public bool paint;
    public HuevoraManager? Selected;
    public float raycastVal = 100f;
    public RectTransform? reference;
    public SceneObject? NextBtn;
    public SceneObject? PaintingPanel;
    public SceneObject? delBtn;
    public SceneObject? UndoBtn;
    /// <summary>
    /// Grows only while MouseDown is false and goes back to zero in PointerDownFunc.
    /// </summary>
    public float timeWithoutTouch;
    public float RealtimeWithoutTouch;
    public bool ForIndication = true;
    public bool MouseDown;
    public int PencilSizeForOutline = 40;
    public int PencilSizeForInner = 70;
    public int BrushSizeForOutline = 80;
    public int BrushSizeForInner = 120;
    public SwitchToolsSubGrid? switchToolsSubGrid;
    public SceneObject? stickerButton;
    public SceneObject? eraserButton;
    public SceneObject? camer2Helper;
    public SceneObject? AdPanel;
    public RectTransform? GridHolder;
    public RectTransform? SafePanel;
    public bool OneTime;
    public RectTransform? nextBtn;
    public RectTransform? captureBtn;
    public RectTransform? paintBtn;
    public SceneObject? events;
    public Canvas? mainCanvas;

    public static bool AutoFill { get => PasteloGame.State.AutoFill; set => PasteloGame.State.AutoFill = value; }
    public static bool isPanelActive { get => PasteloGame.State.PanelActive; set => PasteloGame.State.PanelActive = value; }
    public static Handler? MyHandler { get => PasteloGame.State.Handler; set => PasteloGame.State.Handler = value; }

    /// <summary>
    /// Setup runs on the first enable only. A later disable and enable keeps the layout as it then
    /// stands and does not register this handler again.
    /// </summary>
    protected override void OnEnable()
    {
        if (OneTime) return;
        OneTime = true;
        MyHandler = this;
        // A panel left open by an earlier scene would make every canvas ignore touches.
        isPanelActive = false;
        if (BotomCenter != null) BotomCenter.SetActive(false);
        if (BotomCenter1 != null) BotomCenter1.SetActive(true);
        if (AdPanel != null) AdPanel.SetActive(false);
        SetAnchoredY(GridHolder, 441);
        SetAnchoredY(SafePanel, 505);
        SetAnchoredY(nextBtn, -100);
        SetAnchoredY(captureBtn, -100);
        SetAnchoredY(paintBtn, -100);
    }

    /// <summary>
    /// Both flags are shared through PasteloGame.State, so without this reset they would still be
    /// set for whoever reads them after this component is switched off.
    /// </summary>
    protected override void OnDisable()
    {
        AutoFill = false;
        isPanelActive = false;
    }

    protected override void OnDestroy()
    {
        // If another handler has registered meanwhile, the shared reference is its own and has to
        // survive this one's destruction.
        if (MyHandler == this) MyHandler = null;
        // A scene left with the reward panel open must not leave the next scene's canvases ignoring touches.
        isPanelActive = false;
    }

    /// <summary>
    /// Changes only the height and keeps X; a rectangle that isn't assigned is skipped, so a scene
    /// may leave any of them out.
    /// </summary>
    private static void SetAnchoredY(RectTransform? r, float y)
    {
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { Y = y };
    }

    /// <summary>
    /// Looked up on each use rather than cached, so a caller gets the selection as it is at that
    /// moment.
    /// </summary>
    private static SelectedCharacter Selection => Singleton<ServiceManager>.instance.selectedCharacter;

    protected override void Start()
    {
        if (Engine.Settings.GetInt("RewardVideoTest") == 1)
        {
            SkipButton.Live()?.SetActive(true);
            // With the test setting at 1, the reward callback is the handler's own RewardedGiven.
            GetReward = RewardedGiven;
        }
        if (eraserButton != null && stickerButton != null)
        {
            // UI buttons are placed by their anchored position, world objects by their position.
            if (eraserButton.RectTransform != null && stickerButton.RectTransform != null)
                eraserButton.RectTransform.AnchoredPosition = stickerButton.RectTransform.AnchoredPosition;
            else eraserButton.Transform.Position = stickerButton.Transform.Position;
            // The eraser has just taken the sticker button's place, so the two would overlap if
            // both showed. SetButtonsPos later moves the eraser down and brings the sticker button
            // back.
            stickerButton.SetActive(false);
        }
        // Both arrays must be filled before ReassignCharacterWhiteSprite pairs them at the end of
        // Start.
        Assign_Sprite();
        Assign_SpriteTemp();
        AnimationPath = Selection.AnimationPath;
        campos = Selection.CurrentCharacter_new.Live()?.GetComponent<Camera_Pos>();
        if (campos != null) CamPosAnimation = campos.CameraFinalPosition;
        if (AnimationBG != null) DefaultPosBG = AnimationBG.Transform.LocalPosition;
        ReassignCharacterWhiteSprite();
    }

    /// <summary>
    /// Without a framing component WhiteSprite keeps its empty default, and GenerateInner then
    /// creates no canvases.
    /// </summary>
    private void Assign_Sprite()
    {
        var cp = Selection.CurrentCharacter_new.Live()?.GetComponent<Camera_Pos>();
        if (cp == null) { Engine.Log.Warning("The selected character has no framing component", this); return; }
        WhiteSprite = new Texture2D?[cp.WhiteSprite.Length];
        // A missing sprite leaves a null in its slot instead of shortening the array, so later
        // parts keep their index.
        for (int i = 0; i < WhiteSprite.Length; i++) WhiteSprite[i] = cp.WhiteSprite[i].Live()?.Texture;
    }

    private void Assign_SpriteTemp()
    {
        var cp = Selection.CurrentCharacter_new.Live()?.GetComponent<Camera_Pos>();
        if (cp == null) return;
        // The clone is shallow: the array is separate from the character's own, but its entries
        // are the same renderers, so setting a sprite through it changes the visible character.
        WhiteSpriteTemp = (SpriteRenderer?[])cp.Inner_part.Clone();
    }

    /// <summary>
    /// Gives each part's renderer a new sprite made from the texture its canvas will use. The
    /// shorter array sets the limit: with 5 renderers and 4 textures, the fifth renderer keeps its
    /// sprite.
    /// </summary>
    private void ReassignCharacterWhiteSprite()
    {
        for (int i = 0; i < WhiteSpriteTemp.Length && i < WhiteSprite.Length; i++)
        {
            var r = WhiteSpriteTemp[i];
            var t = WhiteSprite[i];
            if (r != null && t != null) r.Sprite = Sprite.Create(t);
        }
        // Comes after the loop, when the replaced sprites are no longer held by these renderers
        // and can be released.
        Engine.UnloadUnusedAssets();
    }

    protected override void Update()
    {
        RefitAfterResize();
        // Stops only the idle timers; the refit above still runs while a touch is held.
        if (MouseDown) return;
        timeWithoutTouch += Engine.Time.DeltaTime;
        RealtimeWithoutTouch += Engine.Time.DeltaTime;
    }

    // The window size the final framing was fitted to.
    private int _framedWidth, _framedHeight;

    /// <summary>A desktop window changes shape: the whole character is fitted again while the camera rests on it.</summary>
    private void RefitAfterResize()
    {
        // A width of zero means FinalFraming has not succeeded yet, so there is no framing to
        // restore.
        if (!OutlineCompleted || HandlerCamera == null || _framedWidth == 0) return;
        var screen = Engine.Screen;
        if (screen.Width == _framedWidth && screen.Height == _framedHeight) return;
        // The animation stage moves the camera on purpose; it frames the character again when it closes.
        if (HandlerCamera.OrthographicSize != CameraSize || Vector3.DistanceSquared(HandlerCamera.Transform.Position, CamPosition) > 1e-8f) return;
        // Also records the new window size, which ends the check until the next resize. While the
        // camera is elsewhere the old size stays recorded, so a resize made in that time is caught
        // once the camera is back.
        AutoCameraFinalPosition();
    }

    /// <summary>Creates one canvas per inner part from the inactive template.</summary>
    public void GenerateInner()
    {
        events.Live()?.SetActive(false);
        for (int p = 0; p < WhiteSprite.Length; p++)
        {
            // Leaves the loop but not the method: canvases made so far stay, and the buttons below
            // are still set.
            if (reference == null || DummyForInner == null) { Engine.Log.Error("Inner canvases need a reference area and a template canvas", this); break; }
            // Each canvas gets its own copy of the reference rectangle, under the same parent.
            var area = (RectTransform)Engine.Instantiate(reference.SceneObject, reference.Parent).Transform;
            var canvasCopy = Engine.Instantiate(DummyForInner);
            canvasCopy.SceneObject.Name = "inner" + p;
            canvasCopy.referenceArea = area;
            // Equals the position Inner.Add gives below as long as Inner was empty when the loop
            // began.
            canvasCopy.Self_Index = p;
            canvasCopy.White_image = WhiteSprite[p];
            var mr = canvasCopy.GetComponent<MeshRenderer>();
            if (mr != null) mr.Material.SetTexture("_MainTexture", WhiteSprite[p]);
            // Activated only after the area, index and texture are set, so code that runs on
            // activation finds them in place.
            canvasCopy.SceneObject.SetActive(true);
            Inner.Add(canvasCopy);
            if (mr != null) mr.Enabled = true;
        }
        if (campos != null)
            foreach (var r in campos.objects)
                if (r != null) r.SortingLayerName = "Default";
        if (delBtn != null) delBtn.SetActive(true);
        if (UndoBtn != null) UndoBtn.SetActive(false);
    }

    /// <summary>While a touch is held on one canvas, the others take neither touches nor paint.</summary>
    public void OffInnerCollider(int selfIndex)
    {
        for (int i = 0; i < Inner.Count; i++)
        {
            var c = Inner[i];
            // Compares list positions. An index outside the list, such as -1, matches none and
            // switches off all canvases.
            if (i == selfIndex || c == null) continue;
            var col = c.GetComponent<Collider>();
            if (col != null) col.Enabled = false;
            c.Enabled = false;
        }
    }

    /// <summary>
    /// The counterpart of OffInnerCollider, to be called when the touch ends; it needs no index
    /// because enabling the held canvas again changes nothing.
    /// </summary>
    public void OnInnerCollider()
    {
        foreach (var c in Inner)
        {
            if (c == null) continue;
            var col = c.GetComponent<Collider>();
            if (col != null) col.Enabled = true;
            c.Enabled = true;
        }
    }

    public void PointerDownFunc()
    {
        timeWithoutTouch = 0;
        ForIndication = true;
    }

    // Every touch calls the parts over a copy of the list: kept, so a touch allocates nothing.
    private readonly List<HuevoraManager?> _indicationBuffer = new();

    public void CallAllIndicationOff()
    {
        // Iterating over the copy lets Indication change Inner without breaking the loop.
        _indicationBuffer.Clear();
        _indicationBuffer.AddRange(Inner);
        foreach (var c in _indicationBuffer)
            if (c != null) c.Indication();
        // Emptied again so that the buffer doesn't keep references to canvases between touches.
        _indicationBuffer.Clear();
    }

    /// <summary>Frames the whole character, then plays its completion clip and resets the tools.</summary>
    public void CameraFinalPosition()
    {
        if (!FinalFraming(out var size, out var pos) || HandlerCamera == null) return;
        HandlerCamera.DoOrthoSize(size, 1f);
        // The completion hangs on the move because it lasts longer, 1.5 s against 1 s for the
        // zoom. The tools reset another second later, about 2.5 s after the call. Invoke finds
        // resetTool by its name.
        HandlerCamera.Transform.DoMove(pos, 1.5f).OnComplete(() =>
        {
            var clip = campos == null ? null : campos.CompleteClip;
            var sound = SoundManager.instance;
            if (clip != null && sound != null) sound.PlayCompleteSound(clip);
            Invoke(nameof(resetTool), 1f);
        });
    }

    /// <summary>
    /// Jumps straight to the framing, with no clip and no tool reset, which suits a refit after a
    /// resize.
    /// </summary>
    public void AutoCameraFinalPosition()
    {
        if (!FinalFraming(out var size, out var pos) || HandlerCamera == null) return;
        HandlerCamera.OrthographicSize = size;
        HandlerCamera.Transform.Position = pos;
    }

    /// <summary>
    /// Works out the target without moving the camera. On success it also stores the target and the
    /// window size for RefitAfterResize; on failure it returns false and leaves those fields
    /// untouched.
    /// </summary>
    private bool FinalFraming(out float size, out Vector3 pos)
    {
        var character = Selection.CurrentCharacter_new;
        var cp = character == null ? null : character.GetComponent<Camera_Pos>();
        // Falls back to the component cached in Start when the current selection offers none.
        if (cp == null) cp = campos;
        size = 0;
        pos = default;
        if (cp == null) return false;
        // A fit measured for the present window comes first. Either way only X and Y are taken and
        // Z is fixed at -10, so a centre of (2, 3) gives (2, 3, -10).
        if (FinalFramingFit.TryFit(cp, Engine.Screen.Width, Engine.Screen.Height, out size, out var centre))
            pos = new Vector3(centre.X, centre.Y, -10);
        else
        {
            // Without pictures to measure, the framing the character brings for this screen class.
            var p = splash.isTablet ? cp.CameraFinalPositionTab : cp.CameraFinalPosition;
            size = splash.isTablet ? cp.CamSizeTab : cp.CamSize;
            pos = new Vector3(p.X, p.Y, -10);
        }
        CameraSize = size;
        CamPosition = pos;
        _framedWidth = Engine.Screen.Width;
        _framedHeight = Engine.Screen.Height;
        return true;
    }

    public void resetTool()
    {
        // Tool 0 is the pencil. The switch may still be sliding when SetButtonsPos runs, which is
        // fine because that touches other properties.
        if (switchToolsSubGrid != null) switchToolsSubGrid.OnClickSwitchGrid(0);
        SetButtonsPos();
    }

    /// <summary>
    /// Undoes the temporary layout: the eraser leaves the sticker button's place, the sticker
    /// button returns, and the events object that GenerateInner switched off is active again.
    /// </summary>
    private void SetButtonsPos()
    {
        var r = eraserButton == null ? null : eraserButton.RectTransform;
        if (r != null) r.AnchoredPosition = r.AnchoredPosition with { Y = -277 };
        if (stickerButton != null) stickerButton.SetActive(true);
        if (events != null) events.SetActive(true);
    }
}
