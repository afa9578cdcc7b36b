namespace Vantreo.Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard ("" when there is none).</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the process's own, for headless runs and machines without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}

public static class Clipboard
{
    /// <summary>The runtime's clipboard: the backend's when it registered one, else one of the runtime's own.</summary>
    public static IClipboard For(Runtime runtime)
    {
        var c = runtime.GetService<IClipboard>();
        if (c != null) return c;
        c = new MemoryClipboard();
        runtime.SetService(c);
        return c;
    }
}
