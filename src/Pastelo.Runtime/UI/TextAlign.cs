/*
 * Horizontal alignment of a Text, which starts at Center although Left is the zero value.
 */
namespace Pastelo.Runtime.UI;

public enum TextAlign { Left, Center, Right }
