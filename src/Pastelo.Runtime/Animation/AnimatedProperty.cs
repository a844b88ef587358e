/*
 * Selects which value Animator.Sample writes to a track's target object.
 */
namespace Pastelo.Runtime.Animation;

public enum AnimatedProperty { PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, Alpha, Active, Sprite }
