using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The web addresses the game opens in the browser (deployment values). Only http and https addresses are opened.</summary>
public static class GameLinks
{
    public const string PrivacyPolicy = "https://vantreo.example.org/privacy";
    public const string ChatGroup = "https://vantreo.example.org/chat";

    /// <summary>Opens a web address; where the system has no browser to hand it to, a dialog shows the address instead.</summary>
    public static bool Open(Runtime runtime, NotificationDialog? dialog, string url)
    {
        if (runtime.Platform.OpenUrl(url)) return true;
        if (dialog != null && !dialog.IsDestroyed) dialog.AddNotification("Link", "Open this address in your browser:\n" + url, "Ok");
        return false;
    }
}
