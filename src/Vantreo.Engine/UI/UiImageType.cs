/*
 * UiImage switches on these; Simple and Horizontal are its defaults.
 */
namespace Vantreo.Engine;

public enum UiImageType { Simple, Sliced, Filled }

public enum UiFillMethod { Horizontal, Vertical, Radial360 }
