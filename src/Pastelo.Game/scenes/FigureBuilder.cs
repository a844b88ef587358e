/*
 * Turns the content library's description of a figure into scene objects the runtime can animate.
 * Build makes one child with a sprite per part and notes where each part rests, then passes those
 * rest positions to Convert, which rewrites each clip for the animator. Convert is public and
 * takes its own rest positions and root path, so it also serves figures whose objects were not
 * made by Build.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;
using ContentClip = Wemble.Pastelo2.Content.FigureClip;
using ContentProperty = Wemble.Pastelo2.Content.FigureProperty;

namespace Wemble.Pastelo2;

/// <summary>Builds an animated figure of the content (sprite parts and keyframed clips) as scene objects with an animator.</summary>
public static class FigureBuilder
{
    public static SceneObject Build(Engine engine, GameAssets assets, string name, IReadOnlyList<AnimatedPart> parts, IReadOnlyList<ContentClip> clips, int sortingBase)
    {
        var root = engine.CreateObject(name);
        // The empty name stands for the figure's root, which rests at zero, so tracks with an
        // empty target move the whole figure. Part names are the other keys; a repeated name keeps
        // the last position.
        var rest = new Dictionary<string, Vector2> { [""] = Vector2.Zero };
        foreach (var part in parts)
        {
            var o = engine.CreateObject(part.Name, root.Transform);
            o.Transform.LocalPosition = new Vector3(part.Position.X, part.Position.Y, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = ScreenUi.Sprite(assets, part.File);
            // Parts keep their order among themselves while the base moves the whole figure: base
            // 10 and part order 3 give 13.
            sr.SortingOrder = sortingBase + part.SortingOrder;
            rest[part.Name] = new Vector2(part.Position.X, part.Position.Y);
        }
        var animator = root.AddComponent<Animator>();
        foreach (var clip in clips) animator.States[clip.Name] = Convert(clip, rest);
        if (animator.HasState("idle")) animator.DefaultState = "idle";
        return root;
    }

    /// <summary>
    /// A content clip as runtime tracks, one per axis: content keys are offsets from the rest pose, the
    /// runtime's are values. Track paths are the part names, under <paramref name="root"/> when given.
    /// </summary>
    public static Pastelo.Runtime.Animation.AnimationClip Convert(ContentClip clip, IReadOnlyDictionary<string, Vector2> rest, string root = "")
    {
        var tracks = new List<Pastelo.Runtime.Animation.AnimationTrack>();
        foreach (var t in clip.Tracks)
        {
            // A target missing from the rest positions gets (0, 0), so its position keys are then
            // used as they stand.
            var at = rest.GetValueOrDefault(t.Target);
            // With root "Body", target "arm" gives "Body/arm" and an empty target gives "Body".
            // Without a root the target is the path, and an empty one means the animator's own
            // object.
            var path = root.Length == 0 ? t.Target : t.Target.Length == 0 ? root : root + "/" + t.Target;
            Pastelo.Runtime.Animation.AnimationTrack Track(Pastelo.Runtime.Animation.AnimatedProperty p, Func<Wemble.Pastelo2.Content.FigureKey, float> value) =>
                new() { Path = path, Property = p, Keys = t.Keys.Select(k => new Pastelo.Runtime.Animation.Keyframe(k.Time, value(k))).ToArray() };
            switch (t.Property)
            {
                case ContentProperty.Position:
                    // A part resting at x = 2 with a key of 0.5 gets the value 2.5. Rotation,
                    // scale and alpha below take no rest value: their keys pass through unchanged,
                    // the single-valued ones from X.
                    tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.PositionX, k => at.X + k.X));
                    tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.PositionY, k => at.Y + k.Y));
                    break;
                case ContentProperty.Rotation: tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.RotationZ, k => k.X)); break;
                case ContentProperty.Scale:
                    tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.ScaleX, k => k.X));
                    tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.ScaleY, k => k.Y));
                    break;
                case ContentProperty.Alpha: tracks.Add(Track(Pastelo.Runtime.Animation.AnimatedProperty.Alpha, k => k.X)); break;
            }
        }
        return new Pastelo.Runtime.Animation.AnimationClip { Name = clip.Name, Length = clip.Length, Loop = clip.Loop, Tracks = tracks };
    }
}
