/*
 * Runs the jitter frame by frame and the pulse through tweens. Shake records the rest positions
 * and picks the first targets; each Update then moves the button, and the neighbours btnPos
 * selects, one step nearer to theirs. When the button arrives, NewTargets picks again and the
 * intensity drops, until Rest ends the shake. tweenShake is separate: it shares only btnPos and
 * the neighbour objects with the jitter and does not need Shake to be called first.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace huevora;

/// <summary>
/// Shakes a pressed button and its neighbours with a decaying jitter, and pulses it. Presses during a
/// shake restart the jitter around the first press's rest positions, and every object is put back at
/// its rest position when the shake ends, so repeated presses never walk the buttons away.
/// </summary>
public sealed class ButtonJiggleEffect : Component
{
    public enum buttons { left = 0, middle = 1, right = 2, Top = 3, Bottom = 4 }

    public Vector3 rightOriginPosition, topOriginPosition, leftOriginPosition, bottomOriginPosition;
    public SceneObject? Top, Left, thisObj, Right, Bottom;
    public float shake_decay = 0.002f;
    public float shake_intensity = 0.3f;
    /// <summary>
    /// Both the current jitter range in world units and the running flag: above zero means a shake
    /// is in progress.
    /// </summary>
    public float temp_shake_intensity;
    public Vector3 targetpos, rightTargetpos, topTargetpos, thisTargetPos, leftTargetpos, bottomTargetpos;
    public buttons btnPos;
    /// <summary>
    /// World units moved per Update call, not per second: a target 0.3 away takes about six calls.
    /// </summary>
    public const float Step = 0.05f;

    /// <summary>Number of new targets chosen in the running shake.</summary>
    public int Retargets { get; private set; }

    private bool Horizontal => btnPos is buttons.left or buttons.middle or buttons.right;

    public void Shake()
    {
        if (thisObj == null) return;
        if (temp_shake_intensity <= 0)
        {
            // Rest positions are taken only from a still button.
            thisTargetPos = thisObj.Transform.Position;
            if (Right != null) rightOriginPosition = Right.Transform.Position;
            if (Left != null) leftOriginPosition = Left.Transform.Position;
            if (Top != null) topOriginPosition = Top.Transform.Position;
            if (Bottom != null) bottomOriginPosition = Bottom.Transform.Position;
        }
        temp_shake_intensity = shake_intensity;
        Retargets = 0;
        NewTargets(thisVertical: true);
    }

    /// <summary>
    /// Every call draws a fresh vector and keeps one axis, so the offset stays within plus or minus
    /// the current intensity.
    /// </summary>
    private float R(Func<Vector3, float> axis) => axis(InsideUnitSphere()) * temp_shake_intensity;

    private Vector3 InsideUnitSphere()
    {
        // Draws outside the unit ball are repeated, so offsets near zero come up more often than
        // ones near the limits.
        while (true)
        {
            var v = new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>
    /// Row buttons jitter up and down while their neighbours jitter sideways. For Top and Bottom
    /// the button goes sideways and the neighbour up and down, except for the first target, where
    /// Shake asks for vertical whatever btnPos is.
    /// </summary>
    private void NewTargets(bool thisVertical)
    {
        targetpos = thisVertical ? thisTargetPos + new Vector3(0, R(v => v.Y), 0) : thisTargetPos + new Vector3(R(v => v.X), 0, 0);
        switch (btnPos)
        {
            case buttons.left: rightTargetpos = rightOriginPosition + new Vector3(R(v => v.X), 0, 0); break;
            case buttons.middle:
                rightTargetpos = rightOriginPosition + new Vector3(R(v => v.X), 0, 0);
                leftTargetpos = leftOriginPosition + new Vector3(R(v => v.X), 0, 0);
                break;
            case buttons.right: leftTargetpos = leftOriginPosition + new Vector3(R(v => v.X), 0, 0); break;
            case buttons.Top: topTargetpos = topOriginPosition + new Vector3(0, R(v => v.Y), 0); break;
            case buttons.Bottom: bottomTargetpos = bottomOriginPosition + new Vector3(0, R(v => v.Y), 0); break;
        }
    }

    protected override void Update()
    {
        if (temp_shake_intensity <= 0 || thisObj == null) return;
        // Only the button's arrival sets the pace; neighbours get new targets even when still
        // short of the old ones. The tolerance can be this tight because MoveToward lands exactly
        // on the target.
        if (Vector3.Distance(thisObj.Transform.Position, targetpos) < 0.00001f)
        {
            NewTargets(thisVertical: Horizontal);
            Retargets++;
            // With the defaults, 0.3 falling by 0.002 gives about 150 targets. A decay of zero
            // would keep the shake running for good.
            temp_shake_intensity -= shake_decay;
            if (temp_shake_intensity <= 0) Rest();
            return;
        }
        MoveToward(thisObj, targetpos);
        switch (btnPos)
        {
            case buttons.left: MoveToward(Right, rightTargetpos); break;
            case buttons.middle: MoveToward(Right, rightTargetpos); MoveToward(Left, leftTargetpos); break;
            case buttons.right: MoveToward(Left, leftTargetpos); break;
            case buttons.Top: MoveToward(Top, topTargetpos); break;
            case buttons.Bottom: MoveToward(Bottom, bottomTargetpos); break;
        }
    }

    private void Rest()
    {
        temp_shake_intensity = 0;
        if (thisObj != null) thisObj.Transform.Position = thisTargetPos;
        // The "or" belongs to the pattern, so the null check guards both positions. Only
        // neighbours that this btnPos moves are put back.
        if (Right != null && btnPos is buttons.left or buttons.middle) Right.Transform.Position = rightOriginPosition;
        if (Left != null && btnPos is buttons.right or buttons.middle) Left.Transform.Position = leftOriginPosition;
        if (Top != null && btnPos == buttons.Top) Top.Transform.Position = topOriginPosition;
        if (Bottom != null && btnPos == buttons.Bottom) Bottom.Transform.Position = bottomOriginPosition;
    }

    private static void MoveToward(SceneObject? o, Vector3 target)
    {
        // A missing neighbour is skipped. If the button itself is inactive it cannot reach its
        // target, so the shake waits until it is active again.
        if (o == null || !o.ActiveInHierarchy) return;
        var p = o.Transform.Position;
        var d = target - p;
        float len = d.Length();
        // Snapping within one step prevents overshoot and also covers a distance of zero, where d
        // / len would divide by zero. From 0.12 away the moves are 0.05, 0.05 and 0.02.
        o.Transform.Position = len <= Step ? target : p + d / len * Step;
    }

    /// <summary>The pulse of a row button: grow, shrink, settle, while the neighbours make room.</summary>
    public void tweenShake()
    {
        if (btnPos is not (buttons.middle or buttons.left or buttons.right)) return;
        var t = Transform;
        // Scales this component's own object, not thisObj. Each leg starts when the one before
        // completes, so they do not compete for the scale; three legs of 0.3 s last as long as the
        // neighbours' two of 0.45 s.
        t.DoScale(new Vector3(1.15f, 1.15f, 0), 0.3f).OnComplete(() =>
            t.DoScale(new Vector3(0.85f, 0.85f, 0), 0.3f).OnComplete(() => t.DoScale(new Vector3(1, 1, 0), 0.3f)));
        void Legs(SceneObject? o, float a, float b)
        {
            if (o == null) return;
            var ot = o.Transform;
            ot.DoLocalMoveX(a, 0.45f).OnComplete(() => ot.DoLocalMoveX(b, 0.45f));
        }
        switch (btnPos)
        {
            case buttons.middle: Legs(Left, -200, -190); Legs(Right, 200, 190); break;
            case buttons.left: Legs(Right, 5, 0); break;
            case buttons.right: Legs(Left, -5, 0); break;
        }
    }
}
