namespace Shadowline.Engine;

/// <summary>The store's in-app review service.</summary>
public interface IStoreReview
{
    IReviewClient CreateClient();
}

/// <summary>Asks for the review flow and launches it.</summary>
public interface IReviewClient
{
    /// <summary>Prepares a review; the operation completes on a later frame with the review information.</summary>
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the review to the player; the operation completes when it is closed.</summary>
    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>What a review-flow request yields; handed back to launch the review.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }
}

/// <summary>Error codes of a review operation; zero is no error.</summary>
public static class ReviewError
{
    public const int None = 0;
    public const int InvalidRequest = 1;
    public const int NotAvailable = 2;
}

/// <summary>A pending review operation: done once it has completed, with an error code (0 = none) and a result.</summary>
public sealed class ReviewOperation<T>
{
    private Func<bool>? _doneWhen;
    private bool _done;

    /// <summary>An operation that completes when <paramref name="doneWhen"/> first holds.</summary>
    public ReviewOperation(Func<bool> doneWhen, int error, T? result)
    {
        _doneWhen = doneWhen ?? throw new ArgumentNullException(nameof(doneWhen));
        this.error = error;
        this.result = result;
    }

    public bool isDone
    {
        get
        {
            if (!_done && _doneWhen!()) { _done = true; _doneWhen = null; }
            return _done;
        }
    }

    public int error { get; }

    /// <summary>Valid once done and without error.</summary>
    public T? result { get; }
}
