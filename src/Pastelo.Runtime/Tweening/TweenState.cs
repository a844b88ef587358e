/*
 * Names the four states of a tween; Waiting, declared first, is the default value.
 */
namespace Pastelo.Runtime.Tweening;

public enum TweenState { Waiting, Running, Complete, Killed }
