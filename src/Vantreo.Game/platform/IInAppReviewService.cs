namespace Vantreo.Game;

/// <summary>A platform request that completes later; <see cref="Error"/> is null on success.</summary>
public sealed class PlatformOperation
{
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public object? Result { get; private set; }

    public void Complete(object? result = null, string? error = null)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>The in-app review flow.</summary>
public interface IInAppReviewService
{
    /// <summary>Asks for a review flow; the result holds the review info.</summary>
    PlatformOperation RequestReviewFlow();

    /// <summary>Shows the review flow for info obtained from <see cref="RequestReviewFlow"/>.</summary>
    PlatformOperation LaunchReviewFlow(object? reviewInfo);
}

/// <summary>Desktop review: shows a short thank-you message and reports success.</summary>
public sealed class MessageReviewService : IInAppReviewService
{
    readonly Action<string> showMessage;

    public MessageReviewService(Action<string> showMessage) => this.showMessage = showMessage;

    public const string Message = "Thank you! Your review helps us make the game better.";

    public PlatformOperation RequestReviewFlow()
    {
        var op = new PlatformOperation();
        op.Complete(new object());
        return op;
    }

    public PlatformOperation LaunchReviewFlow(object? reviewInfo)
    {
        var op = new PlatformOperation();
        showMessage(Message);
        op.Complete();
        return op;
    }
}
