namespace Vantreo.Game;

/// <summary>Usage analytics.</summary>
public interface IAnalyticsService
{
    bool Enabled { get; }
}

/// <summary>The desktop game collects no analytics.</summary>
public sealed class NoAnalytics : IAnalyticsService
{
    public bool Enabled => false;
}
