namespace Pastelo.Runtime.Graphics;

/// <summary>The one way the PNG decoder refuses bytes: not a PNG, damaged, or larger than the game can use.</summary>
public sealed class PngFormatException(string message) : Exception(message);
