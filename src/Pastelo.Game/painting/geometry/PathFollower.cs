using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The hint: when nobody has touched the screen for 3 s and the camera has settled, a hand travels once
/// round the outline of the current picture; any touch hides it.
/// </summary>
public sealed class PathFollower : Component
{
    public const string CanvasName = "HuevoraManager";
    private const float IdleSeconds = 3f;

    public HuevoraManager? huevoraManager;
    public int currentShapeIndex = -1;
    public SceneObject? handSprite;
    public bool moveToCalled;
    public float pathLength;

    // One journey tween, kept and replayed each time the hand sets off (a new one only while it still runs).
    private PathTween? _journey;
    private Action? _journeyDone;
    // The picture whose outline path was last asked for.
    private int _pathFor = -1;

    protected override void Start()
    {
        if (huevoraManager == null)
        {
            var canvas = Engine.Find(CanvasName);
            huevoraManager = canvas == null ? null : canvas.GetComponent<HuevoraManager>();
        }
        handSprite = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        Hide();
    }

    protected override void Update()
    {
        var canvas = huevoraManager;
        if (canvas == null)
        {
            // The outline canvas destroys itself when its walk ends.
            StopJourney();
            Hide();
            return;
        }
        if (currentShapeIndex != canvas.ShapeIndex)
        {
            currentShapeIndex = canvas.ShapeIndex;
            canvas.timeWithoutTouch = 0;
            return;
        }
        if (currentShapeIndex < 0) return;
        bool settled = Settled(canvas);
        // The walk's end moves the index past the last picture: there is nothing more to outline.
        if (settled && _pathFor != currentShapeIndex && canvas.pixels.Length > 0 && currentShapeIndex < canvas.images.Length)
        {
            _pathFor = currentShapeIndex;
            canvas.path = [];
            canvas.CalculatePathOfShape();
        }
        if (canvas.timeWithoutTouch > IdleSeconds && settled)
        {
            CallMoveToAnim();
            return;
        }
        StopJourney();
        Hide();
        moveToCalled = false;
    }

    private static bool Settled(HuevoraManager canvas)
    {
        var cam = canvas.CurrentCam;
        return cam != null && Vector3.DistanceSquared(cam.Transform.Position, canvas.targetCamPosition) < 1e-10f
            && cam.OrthographicSize == canvas.targetCamSize;
    }

    public void CallMoveToAnim()
    {
        var canvas = huevoraManager;
        if (moveToCalled || canvas == null || canvas.path.Length == 0) return;
        var points = canvas.path;
        pathLength = CatmullRomLength(points);
        Show();
        Transform.Position = points[0];
        float duration = pathLength * (pathLength < 5f ? 0.5f : 0.2f);
        if (_journey != null && !_journey.IsActive) _journey.ChangeValues(points, duration).Restart();
        else
        {
            _journey = Transform.DoPath(points, duration);
            _journey.SetAutoKill(false).SetEase(Ease.Linear).OnComplete(_journeyDone ??= JourneyDone);
        }
        moveToCalled = true;
    }

    private void JourneyDone()
    {
        if (huevoraManager != null) huevoraManager.timeWithoutTouch = 0;
        Hide();
    }

    /// <summary>Length of a Catmull-Rom curve through the points, sampled 20 times per point.</summary>
    public static float CatmullRomLength(Vector3[] points)
    {
        if (points.Length < 2) return 0;
        float length = 0;
        var prev = points[0];
        int n = points.Length;
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = i == 0 ? 2 * points[0] - points[1] : points[i - 1];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = i + 2 < n ? points[i + 2] : 2 * points[n - 1] - points[n - 2];
            for (int s = 1; s <= 20; s++)
            {
                float t = s / 20f, t2 = t * t, t3 = t2 * t;
                var p = 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
                length += Vector3.Distance(prev, p);
                prev = p;
            }
        }
        return length;
    }

    private void StopJourney()
    {
        if (_journey != null && _journey.IsActive) _journey.Kill();
    }

    private void Show()
    {
        if (handSprite != null) handSprite.SetActive(true);
    }

    private void Hide()
    {
        if (handSprite != null && handSprite.ActiveSelf) handSprite.SetActive(false);
    }

    protected override void OnDestroy() => StopJourney();
}
