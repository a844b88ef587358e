/*
 * Selects how an Image shows its sprite; FillAmount matters for Filled only.
 */
namespace Pastelo.Runtime.UI;

public enum ImageType { Simple, Filled }
