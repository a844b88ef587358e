/*
 * Chooses whether Tween.Advance replays loops forwards or plays every second one backwards.
 */
namespace Pastelo.Runtime.Tweening;

public enum LoopType { Restart, Yoyo }
