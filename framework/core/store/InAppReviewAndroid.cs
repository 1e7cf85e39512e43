using Engine;
using Kavra.Utility;
using Platform.Android;

namespace Kavra;

/// <summary>
/// The bridge to the maker's Android review plug-in ("vez.adavozodored.review.AppReviewBridge"): shows "please
/// wait", launches the review and, when it fails, opens the store page instead. The plug-in may answer from a
/// thread of its own, so its answers only queue work for the next frame. Nothing in the game creates it.
/// </summary>
public sealed class InAppReviewAndroid
{
    public const string nativePackage = "vez.adavozodored.review.";
    public const string BridgeClass = nativePackage + "AppReviewBridge";

    private readonly Action? callback;
    private WarningPanel? pleaseWait;

    public InAppReviewAndroid(Action? callback) => this.callback = callback;

    public void launch()
    {
        pleaseWait = WarningPanel.ShowPleaseWait(true, true);
        try
        {
            var bridge = new AndroidJavaClass(BridgeClass);
            bridge.CallStatic("launch", this);
        }
        catch (Exception e)
        {
            KavraDebug.SceneLoader.Exception("Launch In-App review failed", e);
            onFailed();
        }
    }

    public void onFailed()
    {
        NextFrameCall.Add(() => InAppReview.OpenBrowser());
        onComplete();
    }

    public void onComplete()
    {
        NextFrameCall.Add(() => { if (pleaseWait is not null && pleaseWait) pleaseWait.HideMessage(); });
        if (callback is { } c) NextFrameCall.Add(c);
    }
}
