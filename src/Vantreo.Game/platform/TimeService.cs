using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Today's date for the daily rewards: with a host, the "datetime" field of its "/api/ip" answer; without one, the
/// system clock in UTC. The date is read with a fixed format and culture, so the player's locale never changes it.
/// </summary>
public sealed partial class TimeService
{
    public const string Endpoint = "/api/ip";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(8);

    readonly Uri? address;
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;
    public TimeSpan timeout = RequestTimeout;

    /// <param name="host">"name[:port]" (https) or a full http/https address; empty for the system clock.</param>
    public TimeService(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return;
        var text = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (UrlPolicy.IsOpenable(text, out var uri) && uri != null) address = new Uri(uri, Endpoint);
        else Log.Error($"Time service: '{host}' is not an http or https host; the system clock is used.");
    }

    public bool UsesWeb => address != null;

    /// <summary>The day (at 00:00:01), or a faulted task when the service fails or answers something unreadable.</summary>
    public Task<DateTime> Today()
    {
        if (address == null) return Task.FromResult(utcNow().Date.AddSeconds(1));
        return Ask(address, timeout);
    }

    static async Task<DateTime> Ask(Uri uri, TimeSpan timeout)
    {
        var body = await WebText.Get(uri, timeout).ConfigureAwait(false);
        return ParseAnswer(body) ?? throw new FormatException("no readable \"datetime\" in the answer");
    }

    /// <summary>The day of an answer such as {"datetime":"2026-12-26T05:00:00+00:00"}; null when there is none.</summary>
    public static DateTime? ParseAnswer(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("datetime", out var field) || field.ValueKind != JsonValueKind.String) return null;
            return ParseDateTime(field.GetString() ?? "");
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The leading "yyyy-MM-dd" of an ISO date-time, at 00:00:01; null when it is not a real date.</summary>
    public static DateTime? ParseDateTime(string datetime)
    {
        var m = LeadingDate().Match(datetime);
        if (!m.Success) return null;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", m.Value, "00:00:01");
        return DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}")]
    private static partial Regex LeadingDate();
}
