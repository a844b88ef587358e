/*
 * Picks how Texture2D brings out-of-range pixel coordinates back inside when reading.
 */
namespace Pastelo.Runtime.Graphics;

public enum WrapMode { Clamp, Repeat, Mirror }
