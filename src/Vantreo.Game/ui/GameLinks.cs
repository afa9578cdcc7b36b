namespace Vantreo.Game;

/// <summary>The web addresses the game opens in the browser (deployment values). Only http and https addresses are opened.</summary>
public static class GameLinks
{
    public const string PrivacyPolicy = "https://vantreo.example.org/privacy";
    public const string ChatGroup = "https://vantreo.example.org/chat";
}
