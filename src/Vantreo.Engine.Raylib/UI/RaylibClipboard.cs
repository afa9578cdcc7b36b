using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>The window system's clipboard (text only). Pasted text is capped: a field takes a few dozen characters at most.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    const int MaxPaste = 4096;

    public string GetText()
    {
        try
        {
            var s = RL.GetClipboardText_() ?? "";
            return s.Length > MaxPaste ? s[..MaxPaste] : s;
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard could not be read: {e.Message}");
            return "";
        }
    }

    public void SetText(string text)
    {
        try { RL.SetClipboardText(text ?? ""); }
        catch (Exception e) { Log.Warning($"The clipboard could not be written: {e.Message}"); }
    }
}
