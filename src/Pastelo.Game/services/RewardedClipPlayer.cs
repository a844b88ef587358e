/*
 * Plays a keyframed clip as a full-screen overlay and tells the caller how it ended. Play builds
 * the backdrop, one image per layer and the close button, then poses the first frame. From there
 * Update advances Time and has Sample place the images, with At interpolating between keys. Both
 * endings, reaching the clip's length and pressing close, go through Finish, which destroys the
 * overlay and calls back.
 */
using System.Globalization;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// Plays the "colour it for me" clip full-screen: keyframed pictures on a coloured background and a
/// close button, nothing else (no link of any kind). Reports once, when the clip has played to its end
/// (true) or was closed before it (false), then removes itself.
/// </summary>
public sealed class RewardedClipPlayer : Component
{
    public const string ObjectName = "RewardedClip";
    public const string CloseName = "ClipClose";

    private IntroClip _clip = null!;
    private readonly List<(IntroLayer Layer, Image Image, Vector2 Native)> _layers = new();
    /// <summary>
    /// Doubles as the running flag: it is null until Play sets it and again after Finish, and
    /// Update does nothing while it is null.
    /// </summary>
    private Action<bool>? _done;

    public float Time { get; private set; }
    public float Length => _clip.Length;

    public static RewardedClipPlayer Play(Engine engine, Transform? parent, IntroClip clip, Action<bool> done)
    {
        var root = ServicesUi.Overlay(engine, ObjectName, 2000, parent, dim: 1f);
        // Relies on Overlay creating its backdrop as the first child.
        root.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Color = ParseColour(clip.Background);
        var player = root.AddComponent<RewardedClipPlayer>();
        player._clip = clip;
        player._done = done;
        foreach (var layer in clip.Layers)
        {
            var image = ServicesUi.Picture(engine, layer.Name, root.Transform, layer.File, Vector2.Zero, new Vector2(100, 100));
            image.RaycastTarget = false;
            var sprite = image.Sprite;
            var native = sprite != null ? new Vector2(sprite.Rect.Width, sprite.Rect.Height) : new Vector2(100, 100);
            player._layers.Add((layer, image, native));
        }
        var close = ServicesUi.Button(engine, CloseName, root.Transform, ServicesUi.Art?.Close, "", Vector2.Zero, new Vector2(120, 120), player.Close);
        var cr = close.SceneObject.RectTransform!;
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(1, 1);
        cr.AnchoredPosition = new Vector2(-30, -30);
        player.Sample(0);
        return player;
    }

    protected override void Update()
    {
        if (_done is null) return;
        // Clamped so that the final pose is sampled exactly at the clip's length before finishing.
        Time = Math.Min(Time + Engine.Time.DeltaTime, _clip.Length);
        Sample(Time);
        if (Time >= _clip.Length) Finish(true);
    }

    /// <summary>The close button: the clip ends without its reward.</summary>
    public void Close() => Finish(false);

    private void Finish(bool toTheEnd)
    {
        var done = _done;
        if (done is null) return;
        // Cleared before the callback runs, so a further Close or Update cannot report a second
        // time.
        _done = null;
        Engine.Destroy(SceneObject);
        done(toTheEnd);
    }

    private void Sample(float t)
    {
        foreach (var (layer, image, native) in _layers)
        {
            var k = At(layer.Keys, t);
            var r = image.Rect;
            r.AnchoredPosition = new Vector2(k.X, k.Y);
            r.SizeDelta = native * k.Scale;
            r.LocalAngleZ = k.Rotation;
            image.Color = image.Color.WithAlpha(k.Alpha);
        }
    }

    /// <summary>
    /// Needs at least one key, in ascending Time order; outside the keyed range the nearest end key
    /// holds. Between keys the mix is linear: with X 0 at time 1 and X 100 at time 3, time 1.5
    /// gives u = 0.25 and X = 25. Rotation is mixed the same way, so 350 to 10 turns back through
    /// 180, not across zero.
    /// </summary>
    private static IntroKey At(IReadOnlyList<IntroKey> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0];
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
            float L(float p, float q) => p + (q - p) * u;
            return new IntroKey(t, L(a.X, b.X), L(a.Y, b.Y), L(a.Scale, b.Scale), L(a.Rotation, b.Rotation), L(a.Alpha, b.Alpha));
        }
        return keys[^1];
    }

    /// <summary>
    /// "#FF8000" gives 1, 128/255 and 0; text that is not # plus six hex digits gives white.
    /// </summary>
    private static Color ParseColour(string hex)
    {
        if (hex.Length == 7 && hex[0] == '#' && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
            return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return Color.White;
    }
}
