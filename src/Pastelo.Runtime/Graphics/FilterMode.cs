namespace Pastelo.Runtime;

public enum FilterMode { Point, Bilinear }
