/*
 * Names three mouse buttons, with Left as the default value.
 */
namespace Vantreo.Engine;

public enum MouseButton { Left, Right, Middle }
