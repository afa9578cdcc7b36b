namespace Vantreo.Engine;

public enum TextRunKind { Text, Sprite, LineBreak }

/// <summary>
/// A piece of parsed rich text: visible characters <see cref="Start"/>..+<see cref="Length"/> of the source string,
/// an inline sprite (its name at the same place), or a line break. Runs point into the source, so parsing a changed
/// text allocates nothing once the run list has grown.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, TextStyle Style, int SpriteIndex = -1)
{
    public string GetText(string source) => source.Substring(Start, Length);
}
