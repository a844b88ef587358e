/*
 * Selects the formula Easing.Evaluate applies; a tween starts with OutQuad.
 */
namespace Pastelo.Runtime.Tweening;

public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InBounce, OutBounce }
