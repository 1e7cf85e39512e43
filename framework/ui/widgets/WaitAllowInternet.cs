using Engine;

namespace Kavra;

/// <summary>
/// A step a task waits on until the network may be used: a local-area connection, or the carrier network while
/// Wi-Fi-only is off. Meanwhile it shows a box: a waiting indicator with no network, a Wi-Fi question on the
/// carrier network while Wi-Fi-only is on. Each frame it looks again; a new state closes the box and opens the
/// box of that state on the next frame.
/// </summary>
public sealed class WaitAllowInternet : IEnumerator
{
    private const byte NoReachability = 255;

    private sealed class State { public bool isUseWiFiOnly; }

    /// <summary>Whether only a local-area connection counts (this run only; starts off).</summary>
    public static bool isUseWiFiOnly
    {
        get => RuntimeLocal<State>.Value.isUseWiFiOnly;
        set => RuntimeLocal<State>.Value.isUseWiFiOnly = value;
    }

    private readonly Func<bool>? IsStillWaitReachable;
    private readonly Func<bool>? isDisplayDialog;
    private WarningPanel? panel;

    public WaitAllowInternet(Func<bool>? IsStillWaitReachable, Func<bool>? isDisplayDialog)
    {
        this.IsStillWaitReachable = IsStillWaitReachable;
        this.isDisplayDialog = isDisplayDialog;
    }

    public bool dialogVisible { get; private set; }

    /// <summary>The reachability seen last (255 before the first step).</summary>
    public byte currentReachability { get; private set; } = NoReachability;

    public object? Current => null;

    /// <summary>One frame of waiting; false once the wait is over.</summary>
    public bool MoveNext()
    {
        var a = Application.internetReachability;
        if (a == NetworkReachability.ReachableViaLocalAreaNetwork || (a == NetworkReachability.ReachableViaCarrierDataNetwork && !isUseWiFiOnly))
        {
            CloseDialog();
            return false;
        }
        if (IsStillWaitReachable is not null && !IsStillWaitReachable())
        {
            CloseDialog();
            return false;
        }
        if ((byte)a != currentReachability)
        {
            currentReachability = (byte)a;
            CloseDialog();
            return true;
        }
        if (isDisplayDialog is not null && !isDisplayDialog())
        {
            CloseDialog();
            return true;
        }
        if (dialogVisible) return true;
        OpenDialog(a);
        return true;
    }

    private void OpenDialog(NetworkReachability a)
    {
        if (a == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            var box = WarningPanel.Show(KavraTexts.Get(KavraTexts.WifiOnly), true, true);
            box.SetToggle(KavraTexts.Get(KavraTexts.WifiOnlyToggle), null, true)
                .OnAccept(() =>
                {
                    if (box.TryGetToggleValue(out var on)) isUseWiFiOnly = on;
                }, true)
                .OnCancel(() => isUseWiFiOnly = false, true);
            panel = box;
        }
        else
        {
            panel = WarningPanel.Show(NetworkReachabilityHandler.LangTextWaitNetworcConnection(), true, true).SetEndlessProgress(true);
        }
        dialogVisible = true;
    }

    private void CloseDialog()
    {
        if (!dialogVisible) return;
        if (panel is not null && panel) panel.HideMessage();
        panel = null;
        dialogVisible = false;
    }

    public void Reset() { }
}
