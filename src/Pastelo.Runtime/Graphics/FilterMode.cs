/*
 * Selects a texture's sampling filter; changing it alters the texture's frame hash.
 */
namespace Pastelo.Runtime.Graphics;

public enum FilterMode { Point, Bilinear }
