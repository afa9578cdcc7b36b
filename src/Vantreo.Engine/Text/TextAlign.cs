/*
 * Horizontal and vertical placement choices that TextLayout applies to lines.
 */
namespace Vantreo.Engine;

public enum TextAlign { Left, Center, Right, Justified }

public enum TextVerticalAlign { Top, Middle, Bottom }
