/*
 * Play selects a clip, applies its pose at time zero and fires the events due there. Update then
 * advances the time, wraps or clamps it at the clip's length, samples the tracks and fires the
 * events crossed since the last step. Sampling comes before those events, so their methods see the
 * new pose, except that a loop's closing events fire before the wrap.
 */
using System.Reflection;

namespace Pastelo.Runtime.Animation;

/// <summary>
/// Plays named states, each a keyframed clip, on its object and children. Events call a method by
/// name on the components of the animated object when their time is crossed.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Null when nothing plays; CurrentState keeps its name after a clip has ended.
    /// </summary>
    private AnimationClip? _clip;

    public Dictionary<string, AnimationClip> States { get; set; } = new(StringComparer.Ordinal);
    public string? DefaultState { get; set; }
    public float Speed { get; set; } = 1f;
    public string? CurrentState { get; private set; }
    public float StateTime { get; private set; }
    public bool IsPlaying => _clip is not null;

    protected internal override void Start()
    {
        // A state played before Start takes precedence over the default.
        if (CurrentState is null && DefaultState is not null) Play(DefaultState);
    }

    public bool HasState(string name) => States.ContainsKey(name);

    public void Play(string state)
    {
        // An unknown name leaves the running clip untouched.
        if (!States.TryGetValue(state, out var clip))
        {
            Engine.Log.Warning($"Animator on '{Name}' has no state '{state}'", this);
            return;
        }
        _clip = clip;
        CurrentState = state;
        StateTime = 0;
        Sample(0);
        // The lower bound is exclusive, so -1 lets events at time 0 fire.
        FireEvents(-1, 0);
    }

    protected internal override void Update()
    {
        if (_clip is null) return;
        float before = StateTime;
        StateTime += Engine.Time.DeltaTime * Speed;
        if (StateTime >= _clip.Length)
        {
            if (_clip.Loop && _clip.Length > 0)
            {
                // Splits the step at the wrap: with length 1, going from 0.9 to 1.2 fires events
                // in (0.9, 1], then those from 0 up to 0.2.
                FireEvents(before, _clip.Length);
                StateTime %= _clip.Length;
                before = -1;
            }
            else
            {
                StateTime = _clip.Length;
            }
        }
        Sample(StateTime);
        FireEvents(before, StateTime);
        // Cleared only after the last pose and events, so the object holds its final pose.
        if (!_clip.Loop && StateTime >= _clip.Length) _clip = null;
    }

    private void Sample(float t)
    {
        if (_clip is null) return;
        foreach (var track in _clip.Tracks)
        {
            var target = Resolve(track.Path);
            if (target is null) continue;
            // Read afresh for each track, so a PositionY track keeps the X an earlier track has
            // just written.
            var lp = target.LocalPosition;
            var ls = target.LocalScale;
            switch (track.Property)
            {
                case AnimatedProperty.PositionX: target.LocalPosition = lp with { X = track.Evaluate(t) }; break;
                case AnimatedProperty.PositionY: target.LocalPosition = lp with { Y = track.Evaluate(t) }; break;
                case AnimatedProperty.PositionZ: target.LocalPosition = lp with { Z = track.Evaluate(t) }; break;
                case AnimatedProperty.RotationZ: target.LocalAngleZ = track.Evaluate(t); break;
                case AnimatedProperty.ScaleX: target.LocalScale = ls with { X = track.Evaluate(t) }; break;
                case AnimatedProperty.ScaleY: target.LocalScale = ls with { Y = track.Evaluate(t) }; break;
                case AnimatedProperty.Alpha:
                    if (target.SceneObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color.WithAlpha(track.Evaluate(t));
                    else if (target.SceneObject.GetComponent<UI.Graphic>() is { } g) g.Color = g.Color.WithAlpha(track.Evaluate(t));
                    break;
                case AnimatedProperty.Active:
                    // Evaluate blends between keys, so going from 0 to 1 switches the object on
                    // halfway.
                    target.SceneObject.SetActive(track.Evaluate(t) >= 0.5f);
                    break;
                case AnimatedProperty.Sprite:
                    if (target.SceneObject.GetComponent<SpriteRenderer>() is { } spr && track.Sprites.Length > 0)
                        spr.Sprite = track.Sprites[Math.Min(track.KeyIndexAt(t), track.Sprites.Length - 1)];
                    break;
            }
        }
    }

    /// <summary>
    /// Walks the path one child name at a time; null at the first missing part makes Sample skip
    /// the track.
    /// </summary>
    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        Transform? t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    private void FireEvents(float after, float upTo)
    {
        if (_clip is null || _clip.Events.Count == 0) return;
        foreach (var e in _clip.Events)
        {
            // The upper bound is inclusive, so an event exactly on a step's end fires then and not
            // again in the next step.
            if (e.Time <= after || e.Time > upTo) continue;
            foreach (var c in SceneObject.Components)
            {
                var m = MethodByName.Find(c.GetType(), e.MethodName);
                if (m is null) continue;
                // Reflection wraps what the method throws; the inner exception is reported against
                // its component and the remaining calls go on.
                try { m.Invoke(c, null); }
                catch (TargetInvocationException t) { Engine.ReportException(t.InnerException ?? t, c); }
            }
        }
    }
}
