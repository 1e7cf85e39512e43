using Engine;

namespace Platform.Store;

/// <summary>
/// Stands in for an app store's in-app review service: a review flow is asked for, then launched, each an
/// operation that ends with an error code or none. This platform has no store, so every request ends with
/// <see cref="ReviewErrorCode.PlayStoreNotFound"/> on the next frame; no review is ever reported as shown.
/// </summary>
public sealed class ReviewService
{
    public ReviewService() => StandIn.Announce("In-app review service", "there is no app store here; every review request fails");

    public ReviewOperation RequestReviewFlow() => ReviewOperation.Failed(ReviewErrorCode.PlayStoreNotFound);

    /// <summary>Launches the flow of <paramref name="info"/>; without a store there is none to launch.</summary>
    public ReviewOperation LaunchReviewFlow(object? info) => ReviewOperation.Failed(ReviewErrorCode.PlayStoreNotFound);
}

/// <summary>The review service's error codes.</summary>
public enum ReviewErrorCode { NoError = 0, PlayStoreNotFound = 1, ErrorRequestingFlow = 2, ErrorLaunchingFlow = 3 }

/// <summary>
/// One review request: a task may yield it to wait until it is done (the frame after it was made); then
/// <see cref="Error"/> tells how it ended.
/// </summary>
public sealed class ReviewOperation : System.Collections.IEnumerator
{
    private readonly int madeInFrame;

    private ReviewOperation(ReviewErrorCode error)
    {
        Error = error;
        madeInFrame = Time.frameCount;
    }

    public ReviewErrorCode Error { get; }

    /// <summary>What the flow request gave (none here).</summary>
    public object? Result => null;

    public bool isDone => Time.frameCount > madeInFrame;

    internal static ReviewOperation Failed(ReviewErrorCode code) => new(code);

    object? System.Collections.IEnumerator.Current => null;
    bool System.Collections.IEnumerator.MoveNext() => !isDone;
    void System.Collections.IEnumerator.Reset() { }
}
