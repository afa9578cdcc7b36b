using System.Diagnostics;
using System.Globalization;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Logs once how long the start took: from the process's start to the first frame drawn after the loading cover went,
/// with when the window opened, when the first frame was drawn, how many frames the cover lasted and the longest of them.
/// </summary>
sealed class StartupReport(double windowOpenMs, bool print)
{
    bool seenCover, done;
    int covered, uncovered;
    double firstFrameMs = -1, longestMs;

    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Frame(bool coverUp, double frameMs)
    {
        if (done) return;
        if (firstFrameMs < 0) firstFrameMs = SinceProcessStart();
        if (coverUp)
        {
            seenCover = true;
            covered++;
            longestMs = Math.Max(longestMs, frameMs);
            return;
        }
        // a scene that never covers (the start menu until Play) has nothing to report for a while
        if (!seenCover)
        {
            if (++uncovered > 3600) done = true;
            return;
        }
        done = true;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Start-up: {SinceProcessStart():0} ms from the process's start to the first frame after the loading cover (window open at {windowOpenMs:0} ms, first frame drawn at {firstFrameMs:0} ms, {covered} frames under the cover, the longest {longestMs:0} ms).");
        Log.Info(line);
        if (print) Console.WriteLine(line);
    }
}
