namespace Vantreo.Engine;

/// <summary>Reads a small text answer from a web address with a time limit; any failure (refused, timed out, not a
/// 2xx answer, too long) ends the task faulted.</summary>
public static class WebText
{
    public const int MaxBytes = 64 * 1024;

    static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<string> Get(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var answer = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        answer.EnsureSuccessStatusCode();
        if (answer.Content.Headers.ContentLength > MaxBytes) throw new HttpRequestException($"answer of {answer.Content.Headers.ContentLength} bytes");
        var body = await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        if (body.Length > MaxBytes) throw new HttpRequestException($"answer of {body.Length} characters");
        return body;
    }
}
