using System.Diagnostics;

namespace Vantreo.Engine;

/// <summary>What the host machine offers the game: identity, reachability, web links.</summary>
public interface IPlatformServices
{
    /// <summary>"Desktop" on a PC; "Headless" under test.</summary>
    string PlatformName { get; }

    bool InternetReachable { get; }

    /// <summary>Opens an http or https address in the browser; anything else is refused and logged.</summary>
    bool OpenUrl(string url);
}

public static class UrlPolicy
{
    /// <summary>Only absolute http and https addresses are handed to the system.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

public sealed class DesktopPlatform : IPlatformServices
{
    public string PlatformName => "Desktop";

    public bool InternetReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            // the address goes to the opener as one argument, never through a shell
            var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p == null) return false;
            // an opener that finds no browser gives up at once with an error; one that found a browser may keep running
            if (p.WaitForExit(1000) && p.ExitCode != 0)
            {
                Log.Warning($"Could not open '{uri}': the system's opener found no browser (exit code {p.ExitCode}).");
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Platform for headless runs: records the addresses it was asked to open.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public string PlatformName => "Headless";
    public bool InternetReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    /// <summary>False plays a machine with no browser to open addresses in.</summary>
    public bool HasUrlOpener { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        if (!HasUrlOpener) return false;
        OpenedUrls.Add(uri!.AbsoluteUri);
        return true;
    }
}
