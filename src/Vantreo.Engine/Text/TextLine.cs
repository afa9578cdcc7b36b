namespace Vantreo.Engine;

/// <summary>A laid-out line: its baseline from the top of the text, width, alignment and the range of its quads.</summary>
public readonly record struct TextLine(float Baseline, float X, float Width, float Ascent, float Descent, TextAlign Align, int FirstQuad, int QuadCount);
