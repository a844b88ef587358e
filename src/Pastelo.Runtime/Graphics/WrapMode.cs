namespace Pastelo.Runtime;

public enum WrapMode { Clamp, Repeat, Mirror }
