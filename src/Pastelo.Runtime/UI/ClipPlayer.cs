using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>
/// Plays a <see cref="SpriteClip"/> on a UI rectangle: one image per layer over a background that fills
/// the rectangle. Time is the engine's scaled game time; <see cref="Ended"/> is raised once per play,
/// on the frame the clip reaches its length.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<Image> _layers = new();
    private Image? _background;
    private SpriteClip? _built;

    public SpriteClip? Clip { get; set; }
    public float Length => Clip?.Length ?? 0f;
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    /// <summary>Raised once when a play reaches the clip's end (not when stopped).</summary>
    public event Action<ClipPlayer>? Ended;

    public void Play()
    {
        if (Clip is null)
        {
            Engine.Log.Warning("Clip player has no clip to play", this);
            return;
        }
        Build();
        Time = 0f;
        IsPlaying = true;
        PlayCount++;
        Apply(0f);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        Time = MathF.Min(Time + Engine.Time.DeltaTime, Length);
        Apply(Time);
        if (Time < Length) return;
        IsPlaying = false;
        Ended?.Invoke(this);
    }

    private void Build()
    {
        if (ReferenceEquals(_built, Clip)) return;
        foreach (var old in _layers) Engine.Destroy(old.SceneObject);
        _layers.Clear();
        if (_background == null)
        {
            var bg = Engine.CreateObject("ClipBackground", Transform, rect: true);
            bg.RectTransform!.Stretch();
            _background = bg.AddComponent<Image>();
            _background.RaycastTarget = false;
        }
        _background.Color = Clip!.Background;
        foreach (var layer in Clip.Layers)
        {
            var o = Engine.CreateObject(layer.Name, Transform, rect: true);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Sprite = layer.Sprite;
            if (layer.Sprite == null) image.Color = Color.Clear;
            else image.SetNativeSize();
            _layers.Add(image);
        }
        _built = Clip;
    }

    private void Apply(float time)
    {
        var clip = Clip!;
        for (int i = 0; i < _layers.Count && i < clip.Layers.Count; i++)
        {
            var layer = clip.Layers[i];
            var pose = SpriteClip.Sample(layer.Keys, time);
            var image = _layers[i];
            var r = image.Rect;
            r.AnchoredPosition = new Vector2(pose.X, pose.Y);
            r.LocalScale = new Vector3(pose.Scale, pose.Scale, 1f);
            r.LocalAngleZ = pose.Rotation;
            if (layer.Sprite != null) image.Color = Color.White.WithAlpha(Math.Clamp(pose.Alpha, 0f, 1f));
        }
    }
}
