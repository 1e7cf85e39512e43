/*
 * Builds the developer menu in a coroutine, so that the loading bar can be drawn between stages.
 * CreateGUI makes the scroll view, information text, control lines and extension blocks in that
 * order, passing along h, the height used so far, measured down from the content's top. The text
 * and line builders return the height they add, while CreateControllBlocks returns the new total.
 * The extension list is copied once during the build and used again on closing. Exceptions thrown
 * by extensions are caught and logged, so one failure does not stop the others.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Kavra.Utility;

public partial class HiddenInformation
{
    /// <summary>
    /// The developer menu, built in code over a few frames: build and device information, a fixed row ("Rate app",
    /// "Test Helper", "Clear data", "Close") and what the registered extensions add
    /// (<see cref="HiddenMenuExtensions"/>). "Clear data" asks before it deletes anything. Closing loads the scene
    /// that was left. Main thread only.
    /// </summary>
    public class HiddenWindow : CanvasConstructor
    {
        public const float rightScrollOffset = 25f;
        public const float singleControllLineHeight = 70f;
        public static readonly Color BackgroundColor = new(0f, 0.208f, 0.208f, 1f);
        public const string ClearDataQuestion = "Delete every stored setting and the player's progress? This cannot be undone.";

        public readonly string backToSceneName;
        /// <summary>
        /// Height of the strip above the screen's safe area, in the parent's units; the content
        /// starts below it.
        /// </summary>
        private readonly float safeAreaTopOffset;
        private RectTransform? mainContentTran;
        private ScrollRect? mainScrollRect;
        private RectTransform? loadProgressRect;
        private GameObject? loadingOverlay;
        private GameObject? scrollBar;
        /// <summary>
        /// Stays empty until CreateGUI fills it, so closing the window before then calls no
        /// OnClosed extension.
        /// </summary>
        private List<HiddenMenuExtensions.Entry> extensions = new();

        public HiddenWindow(string backToSceneName) : this(backToSceneName, CreateSimpleCanvas()) { }

        public HiddenWindow(string backToSceneName, RectTransform parent) : base("HiddenMenu", parent)
        {
            isOpened = true;
            this.backToSceneName = backToSceneName ?? "";
            var safe = Screen.safeArea;
            // The unsafe share of the height: with a screen 2000 high and a safe area ending at
            // 1900 it is 0.05, which is 50 units in a parent 1000 high. A screen height of 0
            // counts as no inset.
            float topInset = Screen.height > 0 ? (Screen.height - safe.yMax) / Screen.height : 0f;
            safeAreaTopOffset = parent.rect.height * Mathf.Clamp01(topInset);
            CoroutineHandler.Start(CreateGUI(), false);
        }

        /// <summary>Whether the menu is built: its loading overlay is gone.</summary>
        public bool IsBuilt { get; private set; }

        /// <summary>
        /// Null until CreateMainContainer has run.
        /// </summary>
        public RectTransform? Content => mainContentTran;

        private IEnumerator CreateGUI()
        {
            yield return null;
            // The window may have been destroyed during any wait, for instance by a scene change,
            // so this check follows each yield. Stopping here leaves IsBuilt false.
            if (!baseObject) yield break;
            float h = safeAreaTopOffset + 5f;
            CreateMainContainer();
            yield return null;
            if (!baseObject) yield break;
            // A copy, so that extensions registered later change neither the loops below nor the
            // set that is called on closing.
            extensions = HiddenMenuExtensions.All.ToList();
            SetProgress(0.4f);
            yield return null;
            if (!baseObject) yield break;
            h += CreateProjectInfoText(h);
            SetContentHeight(h);
            SetProgress(0.5f);
            yield return null;
            if (!baseObject) yield break;
            h += CreateControllLines(h);
            SetContentHeight(h);
            SetProgress(0.7f);
            yield return null;
            if (!baseObject) yield break;
            // Assigned, not added, because blocks work with absolute heights: a block 120 high
            // that gets 400 returns 520.
            h = CreateControllBlocks(h);
            SetContentHeight(h);
            if (loadingOverlay) EngineObject.Destroy(loadingOverlay!);
            // The bar was a child of the destroyed overlay, so the reference is dropped with it.
            loadProgressRect = null;
            IsBuilt = true;
        }

        private void CreateMainContainer()
        {
            baseObject.AddComponent<Image>().color = BackgroundColor;
            var safe = Screen.safeArea;
            // At least 1, so that the divisions below stay valid when no width is reported.
            float w = Math.Max(1, Screen.width);
            mainContentTran = AddRectView(baseTran, 1000f, out var view);
            // Keeps the view inside the safe area sideways: with a width of 2000 and a safe area
            // from 100 to 1900 the anchors are 0.05 and 0.95.
            view.anchorMin = new Vector2(safe.x / w, 0f);
            view.anchorMax = new Vector2(safe.xMax / w, 1f);
            view.sizeDelta = Vector2.Zero;
            view.anchoredPosition = Vector2.Zero;
            // The content is 25 narrower than the view and shifted left by half of that, so its
            // left edge meets the view's and the whole gap lies on the right, where the scroll bar
            // goes.
            mainContentTran.anchoredPosition = new Vector2(-rightScrollOffset * 0.5f, 0f);
            // The height of 1000 is provisional; SetContentHeight replaces it as the stages
            // finish.
            mainContentTran.sizeDelta = new Vector2(-rightScrollOffset, 1000f);
            mainScrollRect = view.GetComponent<ScrollRect>();

            // A child of the view and not of the content, so the bar stays in place while the
            // content scrolls.
            scrollBar = AddObject("Scroll", view, out var barRect, new Vector4(1, 0, 1, 1), new Rect(0, 0, rightScrollOffset, 0), 1f, 0.5f);
            scrollBar.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.7f);
            AddObject("Handle", barRect, out var handleRect, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
            var handle = handleRect.gameObject.AddComponent<Image>();
            handle.color = new Color(0.63f, 1f, 0.63f, 1f);
            var bar = scrollBar.AddComponent<Scrollbar>();
            bar.handleRect = handleRect;
            bar.direction = Scrollbar.Direction.BottomToTop;
            bar.targetGraphic = handle;
            if (mainScrollRect is not null) mainScrollRect.verticalScrollbar = bar;

            // Added last, so that it covers the content and the bar until the build is done.
            loadingOverlay = AddObject("Loading", view, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
            loadingOverlay.AddComponent<Image>().color = new Color(0.6f, 0.6f, 0.6f, 0.7f);
            AddObject("Progress", (RectTransform)loadingOverlay.transform, out loadProgressRect, new Vector4(0.1f, 0.5f, 0.2f, 0.5f), new Rect(0, 0, 0, 70));
            loadProgressRect.gameObject.AddComponent<Image>().color = new Color(0.3f, 1f, 0.3f, 1f);
        }

        /// <summary>
        /// Here end is the bar's right edge as a share of the overlay's width. The left edge stays
        /// at 0.1, so 0.4 makes the bar 30% of the width. The second test skips a bar that has been
        /// destroyed.
        /// </summary>
        private void SetProgress(float end)
        {
            if (loadProgressRect is not null && loadProgressRect) loadProgressRect.anchorMax = new Vector2(end, 0.5f);
        }

        private void SetContentHeight(float h)
        {
            if (mainContentTran is null) return;
            mainContentTran.sizeDelta = new Vector2(-rightScrollOffset, h);
            // The bar shows only when there is something to scroll.
            if (scrollBar && mainScrollRect is not null && mainScrollRect.viewport is { } view)
                scrollBar!.SetActive(h > view.rect.height);
        }

        // ---- information ----

        private float CreateProjectInfoText(float h)
        {
            var text = AddText(mainContentTran!, new Vector4(0, 1, 1, 1), new Rect(0, -h, 0, 30), 0.5f, 1f);
            text.alignment = TextAnchor.UpperCenter;
            text.color = Color.white;
            text.resizeTextMaxSize = 30;
            text.outlineWidth = 1f;
            text.gameObject.AddComponent<Outline>();
            var info = new StringBuilder();
            var inv = CultureInfo.InvariantCulture;
            info.Append(Application.identifier).Append(": <b>").Append(Application.version)
                .Append("</b>\nMotorum: <b>").Append(EngineInfo.Version)
                .Append("</b> Prototype: <b>").Append(ConstSettings.version)
                .Append("</b>\nCore: ").Append(SystemInfo.processorCount.ToString(inv)).Append('x').Append(SystemInfo.processorFrequency.ToString(inv))
                .Append("hz ").Append(SystemInfo.operatingSystem)
                .Append(" RAM: ").Append(SystemInfo.systemMemorySize.ToString(inv))
                .Append(" GPU: ").Append(SystemInfo.graphicsMemorySize.ToString(inv)).Append('\n');
            // The text so far ends in a line break, so the first extension starts on its own line.
            // If an extension throws, what it had already appended stays.
            AttachExtensions(HiddenMenuExtension.BuildInfo, info);
            // Removes one closing line break, which would otherwise be counted as an empty line
            // below.
            if (info.Length > 0 && info[^1] == '\n') info.Length--;
            text.text = info.ToString();
            // Allows 30 units a line: the built-in text has two breaks left, so three lines and 90
            // units when its values contain no breaks and no extension adds any.
            float height = 30f * (text.text.Count(c => c == '\n') + 1);
            ((RectTransform)text.transform).sizeDelta = new Vector2(0, height);
            return height;
        }

        // ---- control lines ----

        private float CreateControllLines(float h)
        {
            var column = AddVertical(mainContentTran!);
            column.pivot = new Vector2(0f, 1f);
            column.anchorMin = new Vector2(0f, 1f);
            column.anchorMax = new Vector2(1f, 1f);
            column.anchoredPosition = new Vector2(0f, -h);
            // Rows keep the height set by Line instead of being stretched to fill the column.
            if (column.GetComponent<VerticalLayoutGroup>() is { } list) list.childForceExpandHeight = false;

            var row = Line(AddHorizontal(column));
            AddButton(row, "Rate app", OpenRateAppURL);
            // Starts from whether the overlay exists now, so reopening the menu shows the true
            // state without calling ToggleTestHelper.
            AddToggle(row, "Test Helper", TestHelper.Instance is not null, ToggleTestHelper);
            AddButton(row, "Clear data", AskClearData);
            AddButton(row, "Close", CloseWindow);
            // Running height of the rows, beginning with the fixed one; it must grow with each row
            // added, because the next section is placed by the returned total.
            float a = singleControllLineHeight;

            // Seven buttons a row in landscape, four in portrait or on a square screen.
            int perRow = Screen.height < Screen.width ? 7 : 4;
            int done = 0, rowOpenedAt = -1;
            foreach (var e in extensions.Where(e => e.type == HiddenMenuExtension.Utility))
            {
                // The second test matters after a failure. With four per row, the fifth extension
                // opens a row at done = 4; if it throws, done stays 4 and the next one reuses that
                // row instead of opening another. The initial -1 lets the first extension open a
                // row at 0.
                if (done % perRow == 0 && rowOpenedAt != done)
                {
                    row = Line(AddHorizontal(column));
                    rowOpenedAt = done;
                    a += singleControllLineHeight;
                }
                if (Call(e, row)) done++;
            }

            // Invoked one by one, because an exception in a combined call would skip the remaining
            // handlers. Each handler that returns is counted as one line, so it should add one
            // row.
            if (CreateGUIHandlers is { } handlers)
                foreach (Action<RectTransform> handler in handlers.GetInvocationList())
                {
                    try
                    {
                        handler(column);
                        a += singleControllLineHeight;
                    }
                    catch (Exception ex) { ex.LogException("Hidden menu onCreateGUI"); }
                }

            int b = AttachExtensions(HiddenMenuExtension.GUILine, column);
            // Rows added by handlers and extensions get the standard height unless they bring
            // their own LayoutElement.
            for (int i = 0; i < column.childCount; i++)
                if (column.GetChild(i) is RectTransform child && child.GetComponent<LayoutElement>() is null) Line(child);
            // With the fixed row, one utility row and two handlers a is 280; three successful line
            // extensions add 210, for a total of 490.
            float total = a + singleControllLineHeight * b;
            column.sizeDelta = new Vector2(0f, total);
            return total;
        }

        private static RectTransform Line(RectTransform rect)
        {
            var le = rect.GetComponent<LayoutElement>() ?? rect.gameObject.AddComponent<LayoutElement>();
            // Minimum and preferred height are equal, so the layout group does not squeeze the row
            // when space is short.
            le.minHeight = singleControllLineHeight;
            le.preferredHeight = singleControllLineHeight;
            return rect;
        }

        private float CreateControllBlocks(float h)
        {
            foreach (var e in extensions.Where(e => e.type == HiddenMenuExtension.GUIBlock))
            {
                // A method of another signature fails the cast and is logged like any other error.
                // The assignment is then skipped, so the next block starts at the height the
                // failed one was given.
                try { h = ((Func<RectTransform, float, float>)e.method)(mainContentTran!, h); }
                catch (Exception ex) { LogAttachFailure(e, ex); }
            }
            return h;
        }

        /// <summary>Calls every extension of <paramref name="kind"/> with <paramref name="argument"/>; the number that succeeded.</summary>
        private int AttachExtensions(HiddenMenuExtension kind, object? argument)
        {
            int done = 0;
            foreach (var e in extensions.Where(e => e.type == kind))
                if (Call(e, argument)) done++;
            return done;
        }

        /// <summary>
        /// Returns true only if a method ran to its end. A plain Action runs with any argument,
        /// while the typed ones need a matching argument; a mismatch returns false without a log
        /// entry. CloseWindow passes null, so only plain Actions run there.
        /// </summary>
        private static bool Call(HiddenMenuExtensions.Entry e, object? argument)
        {
            try
            {
                switch (e.method)
                {
                    case Action<StringBuilder> a when argument is StringBuilder sb: a(sb); break;
                    case Action<RectTransform> a when argument is RectTransform rt: a(rt); break;
                    case Action a: a(); break;
                    default: return false;
                }
                return true;
            }
            catch (Exception ex)
            {
                LogAttachFailure(e, ex);
                return false;
            }
        }

        private static void LogAttachFailure(HiddenMenuExtensions.Entry e, Exception ex)
            => Debug.LogException(new CatchedException("Hidden menu attach " + e.type + " extension failed. Target: " + HiddenMenuExtensions.Describe(e.method), ex));

        // ---- the fixed row ----

        /// <summary>Calls the closing extensions, then loads the scene that was left (the first scene when that is not one of the game's).</summary>
        public void CloseWindow()
        {
            foreach (var e in extensions.Where(e => e.type == HiddenMenuExtension.OnClosed)) Call(e, null);
            // A negative index means that the scene is not in the build, in which case the first
            // scene is loaded instead.
            var target = SceneManager.GetBuildIndexByName(backToSceneName) >= 0 ? backToSceneName : SceneManagement.SceneLoaderBase.first_scene;
            var op = SceneManager.LoadSceneAsync(target);
            // The current event system may go away with the scene being replaced, so one is
            // created after the load if none is left.
            if (op is not null) op.completed += _ => CreateEventSystemIfNotExist();
        }

        /// <summary>Opens the app's store page (where the platform has one).</summary>
        public void OpenRateAppURL() => InAppReview.OpenBrowser();

        /// <summary>On: the test-helper overlay joins the persistent service object (it stays across scenes); off: it goes.</summary>
        public void ToggleTestHelper(ChangeToggle toggle, bool enabled)
        {
            if (enabled)
            {
                // Skipped when an overlay already exists, so that switching on twice does not add
                // a second.
                if (TestHelper.Instance is null) ServiceContainer.AddComponent<TestHelper>();
                return;
            }
            if (TestHelper.Instance is { } overlay) EngineObject.Destroy(overlay);
        }

        /// <summary>"Clear data": asks first; only accepting deletes every stored setting and the progress.</summary>
        public void AskClearData()
        {
            WarningPanel.Show(ClearDataQuestion, true, false)
                .SetTitle("Clear data")
                .OnAccept(ClearData, true)
                .OnCancel(null, true);
        }

        private static void ClearData()
        {
            KeyValueStore.DeleteAll();
            KeyValueStore.Save();
            Debug.Log("Developer menu: every stored setting and the saved progress were deleted.");
            // Raised after the deletion has been saved, so listeners that read the store find it
            // empty.
            RaiseDataCleared();
        }
    }
}
