using Engine;
using Engine.UI;
using Game.MainMenu;
using Game.Scripts.UI.InternetConnectionError;
using Game.Ui;
using Game.Ui.WinPanel;
using Kavra;

namespace Content.Levels;

/// <summary>
/// The end-of-level panel ("Prefabs/Ui/WinPanel"): a dark fade over the level and a centred card with the header,
/// the result line, the reward in coins, the record line (a gold "new record" or a grey record badge and the
/// time) and a row of buttons (menu, reward ×2 for an ad, next, restart, continue for an ad), with the
/// no-connection panel over it. Every line starts hidden; the mode manager shows what its result needs.
/// </summary>
internal static class WinPanelTemplate
{
    public const float CardWidth = 660, CardHeight = 430;

    public static GameObject Build()
    {
        var s = new HudStyle();
        var canvas = s.Canvas("WinPanel", 50);
        var root = canvas.transform;
        var panel = canvas.gameObject.AddComponent<WinPanel>();

        var fade = s.Ui.Backdrop(root, "Fade", new Color(0f, 0f, 0f, 0f));
        fade.gameObject.SetActive(false);
        panel.fade = fade;

        var card = s.Box(root, "Panel", new Color(0.08f, 0.09f, 0.13f, 0.96f), catchPointer: true).Anchor(UiAnchor.Center, CardWidth, CardHeight);
        panel.panel = card.Rect();
        panel.bannerIntersectionOffset = 20f;
        var band = s.Box(card.transform, "Band", new Color(0.93f, 0.52f, 0.12f, 1f)).Anchor(UiAnchor.Top, CardWidth, 8);
        band.name = "Accent";

        var header = s.Text(card.transform, "", 40, TextAnchor.MiddleCenter, Color.white).At(0, 26, CardWidth, 60);
        header.name = "Header";
        header.gameObject.AddComponent<LanguageGlyphon>();
        panel.header = header;

        // Result line (distance, depth): a name and its value.
        var resultRow = UiBuilder.At("Result", card.transform, 0, 96, CardWidth, 40);
        var result = resultRow.gameObject.AddComponent<WinPanelResult>();
        result.resultName = s.Text(resultRow, "", 24, TextAnchor.MiddleRight, new Color(1f, 1f, 1f, 0.75f), bold: false).Fill(0, 0, CardWidth / 2 + 10, 0);
        result.resultCount = s.Text(resultRow, "", 28, TextAnchor.MiddleLeft).Fill(CardWidth / 2 + 10, 0, 0, 0);
        panel.result = result;

        // Reward line: the word, a coin and the amount.
        var rewardRow = UiBuilder.At("Reward", card.transform, 130, 144, CardWidth - 260, 70);
        s.Box(rewardRow, "Back", new Color(1f, 1f, 1f, 0.06f), s.Pill);
        s.Localized(rewardRow, AliasNames.REWARD, 22, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.75f)).Fill(24, 0, 0, 0);
        s.Coin(rewardRow, 40, 24).Anchor(UiAnchor.Right, 40, 40, 24);
        var rewarded = rewardRow.gameObject.AddComponent<WinPanelRewarded>();
        rewarded.reward = s.Text(rewardRow, "0", 40, TextAnchor.MiddleRight, HudStyle.Gold).Fill(0, 0, 76, 0);
        panel.rewarded = rewarded;

        // Record line: a badge and the time.
        var recordRow = UiBuilder.At("Record", card.transform, 0, 232, CardWidth, 50);
        var record = recordRow.gameObject.AddComponent<WinPanelRecord>();
        record.newRecord = Badge(s, recordRow, "NewRecord", HudStyle.Gold, new Color(0.2f, 0.13f, 0f), "★");
        record.pastRecord = Badge(s, recordRow, "PastRecord", new Color(1f, 1f, 1f, 0.18f), Color.white, "");
        var time = s.Text(recordRow, "00:00:000", 34, TextAnchor.MiddleLeft).Fill(CardWidth / 2 + 20, 0, 0, 0);
        time.name = "Time";
        record.recordText = time;
        record.colorNew = HudStyle.Gold;
        record.colorPast = Color.white;
        panel.record = record;

        // The button row: shown buttons are laid out side by side, centred; two or fewer are drawn larger.
        var row = s.Ui.Row(card.transform, spacing: 80, align: TextAnchor.MiddleCenter).At(0, 320, CardWidth, 70);
        row.GetComponent<HorizontalLayoutGroup>()!.childForceExpandHeight = false;
        var buttons = row.gameObject.AddComponent<WinPanelButtons>();
        panel.buttons = buttons;
        var noConnection = NoConnectionPanel(s, root);
        buttons.winPanelButtons =
        [
            Button<WinPanelMainMenuButton>(s, row, WinPanelButtonsEnum.Menu, "⌂", AliasNames.MENU, s.Theme.Neutral),
            RewardButton(s, row, noConnection, rewarded.reward),
            Button<WinPanelNextButton>(s, row, WinPanelButtonsEnum.Next, "▶", AliasNames.NEXT, s.Theme.Success),
            Button<WinPanelRestartButton>(s, row, WinPanelButtonsEnum.Restart, "↻", AliasNames.RESTART, s.Theme.Primary),
            Button<WinPanelContinueButton>(s, row, WinPanelButtonsEnum.Continue, "▶", AliasNames.CONTINUE, s.Theme.Success, ad: true),
        ];
        return canvas.gameObject;
    }

    /// <summary>A record badge whose right edge sits just left of the card's centre (the time stands right of it).</summary>
    private static Image Badge(HudStyle s, RectTransform row, string name, Color color, Color text, string star)
    {
        var rt = UiBuilder.Node(name, row, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-10, 0), new Vector2(230, 44), new Vector2(1f, 0.5f));
        var badge = rt.gameObject.AddComponent<Image>();
        badge.sprite = s.Pill;
        badge.type = Image.Type.Sliced;
        badge.color = color;
        badge.raycastTarget = false;
        var label = s.Localized(rt, AliasNames.RECORD, 22, TextAnchor.MiddleCenter, text);
        label.outlineWidth = 0;
        if (star.Length > 0)
        {
            // The star has a label of its own: the localized label rewrites its whole text.
            label.Rect().offsetMin = new Vector2(30, 0);
            s.Text(rt, star, 24, TextAnchor.MiddleLeft, text).Fill(18, 0, 0, 0).outlineWidth = 0;
        }
        return badge;
    }

    private const float ButtonWidth = 150, ButtonHeight = 58;

    private static T Button<T>(HudStyle s, Transform row, WinPanelButtonsEnum kind, string symbol, AliasNames caption, Color color, bool ad = false) where T : WinPanelButton, new()
    {
        var rt = UiBuilder.Fill(kind.ToString(), row);
        rt.Size(ButtonWidth, ButtonHeight);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = s.Pill;
        img.type = Image.Type.Sliced;
        img.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var label = s.Localized(rt, caption, 20);
        if (symbol.Length > 0)
        {
            s.Text(rt, symbol, 22).Anchor(UiAnchor.Left, 30, 30, 12);
            label.Rect().offsetMin = new Vector2(30, 0);
        }
        if (ad) AdTag(s, rt);
        var b = rt.gameObject.AddComponent<T>();
        b.buttonsType = kind;
        b.button = button;
        return b;
    }

    private static void AdTag(HudStyle s, RectTransform button)
    {
        var tag = s.Box(button, "Ad", new Color(1f, 0.85f, 0.2f), s.Pill).Anchor(UiAnchor.TopRight, 38, 22, -8, -8);
        s.Text(tag.transform, "AD", 12, TextAnchor.MiddleCenter, new Color(0.2f, 0.13f, 0f)).outlineWidth = 0;
    }

    private static WinPanelRewardedButton RewardButton(HudStyle s, Transform row, InternetConnectionErrorPanel noConnection, TextLabel reward)
    {
        var b = Button<WinPanelRewardedButton>(s, row, WinPanelButtonsEnum.Reward, "", AliasNames.REWARD_X2, s.Theme.Secondary, ad: true);
        b.internetConnectionErrorPanel = noConnection;
        // The doubled reward is written into the panel's reward line.
        b.amount = reward;
        // A glare sweeps across the offer now and then.
        var mask = UiBuilder.Fill("Shine", b.transform).gameObject.AddComponent<RectMask2D>();
        var glare = s.Box(mask.transform, "Glare", new Color(1f, 1f, 1f, 0.22f)).Anchor(UiAnchor.Center, 28, ButtonHeight + 20);
        glare.Rect().localRotation = Mathf.Euler(0, 0, 20);
        var anim = b.gameObject.AddComponent<ButtonGlareAnimation>();
        anim.glare = glare;
        anim.startPos = new Vector2(-ButtonWidth, 0);
        anim.endPos = new Vector2(ButtonWidth, 0);
        return b;
    }

    private static InternetConnectionErrorPanel NoConnectionPanel(HudStyle s, Transform root)
    {
        var go = UiBuilder.Fill("NoConnection", root).gameObject;
        var panel = go.AddComponent<InternetConnectionErrorPanel>();
        var main = UiBuilder.Fill("Main", go.transform).gameObject;
        s.Ui.Backdrop(main.transform, "Shade", new Color(0f, 0f, 0f, 0.5f));
        var box = s.Box(main.transform, "Box", new Color(0.1f, 0.11f, 0.15f, 0.98f), catchPointer: true).Anchor(UiAnchor.Center, 520, 220);
        var message = s.Text(box.transform, KavraTexts.BuiltIn(KavraTexts.TryLater, Languages.Language.English), 24, TextAnchor.MiddleCenter, Color.white, bold: false).Fill(30, 20, 30, 90);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.message = message;
        var retry = s.Control<Button>(box.transform, "Retry", s.Theme.Success, "↻", 30).Anchor(UiAnchor.Bottom, 120, 56, -80, 20);
        var close = s.Control<Button>(box.transform, "Close", s.Theme.Neutral, "✕", 28).Anchor(UiAnchor.Bottom, 120, 56, 80, 20);
        panel.m_confirmButton = retry;
        panel._closebuttons = [close];
        panel._mainPanel = main;
        main.AddComponent<InternetConnectionItem>().m_confirmButton = retry.gameObject;
        return panel;
    }
}
