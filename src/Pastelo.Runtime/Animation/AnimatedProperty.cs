namespace Pastelo.Runtime;

public enum AnimatedProperty { PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, Alpha, Active, Sprite }
