/*
 * Holds the state that the painting code shares: pixel buffers, touch position, brush and mask
 * settings, and the flags that lead from one picture to the next. The pixel arrays and the canvas
 * size are forwarded to Buffers, so code using either name sees the same data. The touch loop
 * writes the position fields and raises textureNeedsUpdate, while LoadNextImage, SetNextCanvas and
 * isComplete decide whether it paints, waits or sets up a new canvas. Much of this is public and
 * mutable, so a change to a field's meaning reaches beyond the method that sets it.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

public delegate void AreaWasPainted(int fullArea, int filledArea, float percentageFilled, Vector3 point);

/// <summary>
/// The paintable canvas: one per paintable layer. This file holds the data model; the behaviour is
/// split by concern into the other HuevoraManager.*.cs files.
/// </summary>
public partial class HuevoraManager : Component
{
    /// <summary>
    /// In the touch loop the two flood modes act once, as the touch begins, and Sticker merges its
    /// picture at that moment too. CustomBrush, Pattern and Eraser stamp and then join the stamps
    /// with a line. A value without a case there logs a warning.
    /// </summary>
    public enum DrawMode
    {
        Default = 0,
        CustomBrush = 1,
        FloodFill = 2,
        Pattern = 3,
        ShapeLines = 4,
        Eraser = 5,
        FloodFillPattern = 6,
        Sticker = 7,
    }

    /// <summary>Raised by the area-measuring lock fill.</summary>
    public event AreaWasPainted? AreaPaintedEvent;

    /// <summary>The canvas's pixel buffers, size and changed region; the fields below are its names in the scene.</summary>
    public CanvasBuffers Buffers { get; set; } = new();

    /// <summary>
    /// These four forward to Buffers, so assigning a new Buffers swaps the arrays and the canvas
    /// size together. LayerSnapshot counts four bytes per pixel: a 1280 by 720 layer takes
    /// 3,686,400 bytes.
    /// </summary>
    public byte[] pixels { get => Buffers.Pixels; set => Buffers.Pixels = value; }
    public byte[] clearPixels { get => Buffers.Clear; set => Buffers.Clear = value; }
    public byte[] toSavePixels { get => Buffers.Saved; set => Buffers.Saved = value; }
    public byte[] toSaveClearPixels { get => Buffers.SavedClear; set => Buffers.SavedClear = value; }
    public byte[] maskPixels = [];
    public byte[] floodFillPatternPixels = [];
    public byte[] temparrayforPattern = [];
    public byte[] customBrushBytes = [];

    // Cameras, touch and UI fading
    public Camera? CurrentCam;
    public Camera? RefCam;
    public SceneObject? canvas;
    public Renderer? myRenderer;
    /// <summary>
    /// Overwritten by each ray cast, even one that misses; automatic painting reads what the last
    /// cast left.
    /// </summary>
    public RaycastHit hit;
    /// <summary>
    /// Raised when a held finger leaves the canvas and lowered at the next accepted hit, which then
    /// starts a new line.
    /// </summary>
    public bool IsHitMissingPaintingLayer;
    /// <summary>
    /// In canvas pixels, the texture coordinate times texWidth and texHeight; pixelUVOld is the
    /// previous point and the start of the joining line.
    /// </summary>
    public Vector2 pixelUV;
    public Vector2 pixelUVOld;
    public int PaintingLayer;
    public RectTransform? referenceArea;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// In texture coordinates, unlike pixelUV, for telling a resting finger from a moving one.
    /// </summary>
    public Vector2 PrevHitPosition;
    /// <summary>
    /// Engine time at which the touch began or the last in-paint sound played, not a running count.
    /// </summary>
    public float timer;
    public bool btnDown;

    // Texture and upload
    public bool textureNeedsUpdate;
    /// <summary>
    /// Seconds added to the current time to give nextTextureUpdate: an upload at 12.0 sets it to
    /// 12.1.
    /// </summary>
    public float textureUpdateSpeed = 0.1f;
    public float nextTextureUpdate;
    public Texture2D? drawingTexture;
    public string targetTexture = "_MainTex";
    public bool usingClearingImage;
    public FilterMode filterMode = FilterMode.Bilinear;
    public int texWidth { get => Buffers.Width; set => Buffers.Width = value; }
    public int texHeight { get => Buffers.Height; set => Buffers.Height = value; }

    // Canvas size settings
    public float resolutionScaler = 1f;
    public bool overrideResolution;
    public int overrideWidth = 1280;
    public int overrideHeight = 720;
    public float scaleAdjust = 1f;
    public bool createCanvasMesh = true;
    public Vector2 canvasSizeAdjust;
    public Color32 clearColor = new(255, 255, 255, 255);

    // Paint colour and mode
    public Color32 paintColor = new(255, 0, 0, 255);
    public bool canDrawOnBlack = true;
    public DrawMode drawMode = DrawMode.CustomBrush;
    public float Degree;
    /// <summary>
    /// When set, LoopColor runs for each accepted touch point, before the stamp is drawn.
    /// </summary>
    public bool MultiColor = true;

    // Round-brush and stencil-brush sizes
    public int brushSize = 40;
    public bool hiQualityBrush;
    public int brushSizeX1 = 48;
    public int brushSizeXbrushSize = 576;
    public int brushSizeX4 = 96;
    public int brushSizeDiv4 = 6;
    public int BrushSize_Custom = 70;
    public bool useCustomBrushes;
    public Texture2D[]? customBrushes;
    public Texture2D[] RotatedTextures = [];
    public int BrushTextureRotator;
    public int BrushTextureRotatorLimit = 10;
    public int selectedBrush;
    public int customBrushWidth;
    public int customBrushHeight;
    public int customBrushWidthHalf;
    public int texWidthMinusCustomBrushWidth;
    public int texHeightMinusCustomBrushHeight;
    public float CurrentCounter;
    public float currentCounterSpeed = 5f;

    // Patterns and stickers
    public bool useCustomPatterns;
    public int customPatternWidth;
    public int customPatternHeight;
    public Texture2D[]? customPatterns;
    public Texture2D? RainbowPattern;
    public Texture2D? currentPattern;
    public int selectedPattern;
    public Texture2D[]? Stickers;
    /// <summary>
    /// Index into Stickers; the touch loop checks its range and passes a null picture when it does
    /// not fit.
    /// </summary>
    public int CurrentSticker;

    // Masks and fills
    public bool useLockArea;
    public bool useMaskLayerOnly;
    public bool smoothenMaskEdges;
    public bool useThreshold;
    public byte paintThreshold = 128;
    /// <summary>
    /// Takes effect at the end of a touch, together with useLockArea and useMaskLayerOnly and
    /// outside FloodFill mode; the measuring starts from initialX and initialY.
    /// </summary>
    public bool getAreaSize;
    public int initialX;
    public int initialY;
    public bool useMaskImage;
    public Texture2D? maskTex;

    // Fill animation
    public static readonly int FILL_VALUE_ID = Material.PropertyToID("_FillValue");
    public static readonly int MOUSE_VALUE_ID = Material.PropertyToID("_Mouse");
    public float fillValue;
    public bool fillAnimate;
    public Texture2D? tex;
    public SceneObject? MatObj;
    public Material? radialMat;
    public Mesh? floodFillMesh;
    public Shader? radialFillShader;
    public Texture2D? radialFillTexture;
    public Texture2D? gradientTextureTemp;
    public ParticleBurst? colorfill_complete;

    // Coverage
    public int totalBlackPixels;
    public int totalWhitePixels;
    public int totalcolorPixels;
    public int totalLightBluePixels;
    public Text? BlackPixelsText;
    public Text? totalPixelsText;

    // Character, pictures and files
    public SceneObject? character;
    public Camera_Pos? cam_pos;
    public Texture2D[] images = [];
    public Texture2D? White_image;
    public int ShapeIndex;
    public int maxShapeIndex;
    public int Self_Index;
    /// <summary>
    /// Marks the outline layer: it paints even when another layer was pressed, uses round stamps in
    /// Default mode, fills itself in automatic painting and restores the camera when going back.
    /// </summary>
    public bool IsOutline;
    public string DrawingPath = "";
    public string SavePath = "";
    /// <summary>
    /// Raised once a touch or an automatic fill has painted; without it the end of a touch starts
    /// no save.
    /// </summary>
    public bool IsAbleToSaveGame;

    // Picture sequence and camera framing
    public bool SetNextCanvas;
    public Vector3 targetCamPosition = new(0, 0, -10);
    /// <summary>
    /// Compared with the camera's size for exact equality when a touch ends, so a camera left
    /// slightly off this value means no save.
    /// </summary>
    public float targetCamSize = 3f;
    public float camSizeConstant = 166f;
    /// <summary>
    /// Counts up despite its name: seconds since LoadNextImage was raised, back to zero when it is
    /// lowered.
    /// </summary>
    public float nextPicRemainingTime;
    /// <summary>
    /// This canvas's own idle seconds; the idle hint reads the Handler's field of the same name
    /// instead.
    /// </summary>
    public float timeWithoutTouch;
    public float RealtimeWithoutTouch;
    /// <summary>
    /// While raised, painting is blocked and the wait for the next picture runs.
    /// </summary>
    public bool LoadNextImage;
    /// <summary>
    /// Holds back the move to the next picture; on the manual path the hand hint plays instead.
    /// </summary>
    public bool isBackButtonUsed;
    public SceneObject? objToFollow;
    public Vector3[] path = [];
    public Color fadeInAndFadeOutColor = new(0, 0, 0, 0);
    public bool isTablet;
    public bool isGoingBack;
    public bool isGoingForward;
    public Vector3 currentAttachmentPos;
    public bool isComplete;
    /// <summary>
    /// While set, PictureSetUp leaves SetNextCanvas raised and sets no new image.
    /// </summary>
    public bool isLast;
    public float tabSize;

    // UI wiring
    public SceneObject? particleEffect;
    public SceneObject? UndoBtn;
    public SceneObject? RedoBtn;
    public SceneObject? handIndicatorOnNext;
    public SceneObject? toolsGridHolder;
    public SceneObject? topBtnsHolder;
    public SceneObject? pencilMainBtn;
    public SceneObject? pencilMagicSubBtn;
    public SceneObject? NextBtn;
    public List<SceneObject> ButtonEffect = new();
    public SceneObject? eventS;
    /// <summary>
    /// Blinks finished in the current round of three, back to zero after the third.
    /// </summary>
    public int iterator;

    public float canvasScaleFactor = 1f;
    public bool sticker;
}
