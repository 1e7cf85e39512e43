/*
 * Collects errors and ad events as they arrive and turns them into on-screen text in two separate
 * loops. LateUpdate moves the button every frame but refreshes the frame rate and information text
 * about once per unscaled second, while OnGUI draws from those stored values and handles taps. Log
 * and ad handlers are attached only between OnEnable and OnDisable, and feed the counters and
 * error buffer that OnGUI reads. Opening the error log takes a snapshot of that buffer and
 * switches OnGUI to a separate full-window branch until the log is tapped.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Kavra.ADS.Core;

namespace Kavra.Utility;

public partial class HiddenInformation
{
    /// <summary>
    /// The testers' overlay, drawn with the immediate-mode debug GUI above everything: a draggable button with the
    /// frames per second; opened, the scene, its time, the fullscreen ads shown, the running time and a time-scale
    /// slider (0 to 3 in steps of 0.5; its first move makes the sound follow the time scale); after errors, a
    /// scrollable error log and a copy-to-clipboard button. It lives on the persistent service object while the
    /// developer menu's "Test Helper" toggle is on. Main thread only.
    /// </summary>
    public class TestHelper : Component
    {
        private Rect mainBtnRect, systemInfoRect, errorContentRect;
        private EventSystem? eventSystem;
        private GUIStyle? btnStyle, labelStyle;
        /// <summary>
        /// additionalLine estimates the extra rows that long error lines take once wrapped, and
        /// maxLogLineCount is the assumed number of characters per row.
        /// </summary>
        private int errorsCount, additionalLine, interShownCount, maxLogLineCount = 55, lastFPS;
        private float nextUpdateTime;
        private bool open = true, openErrorsLog, drag, firstChange = true;
        private string totalSystemInfo = "", errorContent = "";
        private readonly StringBuilder errorsList = new();
        private Vector2 scrollPosition, startTouch;

        private sealed class Current { public TestHelper? overlay; }

        /// <summary>The overlay of this run, or null.</summary>
        public static TestHelper? Instance => RuntimeLocal<Current>.Value.overlay is { } o && o ? o : null;

        public int LastFps => lastFPS;
        public string InfoText => totalSystemInfo;
        public int ErrorsCount => errorsCount;
        public string ErrorsLog => errorsList.ToString();
        public bool IsOpen => open;
        /// <summary>Where the overlay's button is, in window pixels from the top left.</summary>
        public Rect ButtonRect => mainBtnRect;
        /// <summary>Where the time-scale slider is, in window pixels from the top left.</summary>
        public Rect SliderRect => new(mainBtnRect.x + 1.1f * mainBtnRect.width, mainBtnRect.y, 3f * mainBtnRect.width, mainBtnRect.height);

        protected override void Awake() => RuntimeLocal<Current>.Value.overlay = this;

        protected override void OnDestroy()
        {
            // Only the registered overlay clears the slot, so destroying an older one after a
            // newer has registered leaves the newer reachable.
            var c = RuntimeLocal<Current>.Value;
            if (ReferenceEquals(c.overlay, this)) c.overlay = null;
        }

        protected override void OnEnable()
        {
            // The button is sized from the longer and shorter window sides, so it is equally large
            // in both orientations: 1080 x 1920 and 1920 x 1080 both give 124.8 x 64.8. Enabling
            // again also returns a dragged button to its starting place.
            float w = Screen.width, h = Screen.height;
            maxLogLineCount = h > w ? 55 : 110;
            mainBtnRect = new Rect(0.01f * w, 0.5f * h, 0.065f * MathF.Max(w, h), 0.06f * MathF.Min(w, h));
            systemInfoRect = new Rect(5, 0, w / 2, h / 2);
            Application.logMessageReceived += OnLogMessage;
            AdsInterop.OnFullscreenAdVisibilityChanged += OnFullscreenAd;
        }

        protected override void OnDisable()
        {
            // Must mirror the subscriptions in OnEnable; a handler left attached would count twice
            // after the next enable.
            Application.logMessageReceived -= OnLogMessage;
            AdsInterop.OnFullscreenAdVisibilityChanged -= OnFullscreenAd;
        }

        private void OnFullscreenAd(bool visible)
        {
            // The event also reports an ad closing, so counting only the true calls gives one per
            // ad shown.
            if (visible) interShownCount++;
        }

        private void OnLogMessage(string message, string stackTrace, LogType type)
        {
            if (type is LogType.Warning or LogType.Log) return;
            errorsCount++;
            message ??= "";
            errorsList.Append("-- ").Append(message).Append('\n');
            // Integer division gives the rows beyond the first: 120 characters at 55 per row add
            // 2.
            additionalLine += message.Length / maxLogLineCount;
            int lines = 0;
            foreach (var line in (stackTrace ?? "").Split('\n'))
            {
                // Keeps the first three non-blank stack lines; blank ones are skipped without
                // using up the limit.
                if (lines == 3) break;
                var l = line.TrimEnd('\r');
                if (l.Trim().Length == 0) continue;
                additionalLine += l.Length / maxLogLineCount;
                errorsList.Append(" > ").Append(l).Append('\n');
                lines++;
            }
            errorsList.Append('\n');
        }

        protected override void LateUpdate()
        {
            // Mouse y grows upwards while GUI rectangles grow downwards, hence the flip: y 1000 in
            // a window 1080 high becomes 80.
            var pointer = new Vector2(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);
            if (Input.GetMouseButtonDown(0) && mainBtnRect.Contains(pointer))
            {
                drag = true;
                // Remembers the offset from pointer to button centre, so the button keeps its
                // place under the finger instead of jumping to centre on it.
                startTouch = mainBtnRect.center - pointer;
            }
            if (drag && Input.GetMouseButton(0))
            {
                var c = pointer + startTouch;
                mainBtnRect = new Rect(c.X - mainBtnRect.width / 2, c.Y - mainBtnRect.height / 2, mainBtnRect.width, mainBtnRect.height);
            }
            if (!Input.GetMouseButton(0)) drag = false;

            // Unscaled time keeps the refresh running when the slider sets the time scale to 0.
            // Dragging is handled above this return because it has to follow every frame.
            if (Time.unscaledTime < nextUpdateTime) return;
            nextUpdateTime = Time.unscaledTime + 1f;
            float dt = Time.unscaledDeltaTime;
            // The whole part of 1 / frame time; the small allowance keeps 1 / (1/30 s) at 30 despite rounding.
            lastFPS = dt > 0f ? (int)(1.0 / dt + 1e-4) : 0;
            if (open) totalSystemInfo = BuildInfo();
        }

        private string BuildInfo()
        {
            var inv = CultureInfo.InvariantCulture;
            var t = TimeSpan.FromSeconds(Time.unscaledTime);
            var sb = new StringBuilder();
            sb.Append("Scene: <b>").Append(Engine.Scenes.SceneManager.GetActiveScene().name).Append("</b> : ")
              .Append(((int)Time.timeSinceLevelLoad).ToString(inv)).Append(" sec")
              .Append("\nInter count ").Append(interShownCount.ToString(inv))
              .Append("\nTime: ").Append(string.Format(inv, "{0:D2}:{1:D2}", (int)t.TotalMinutes, t.Seconds));
            // Below 15 is red, 15 to 49 orange, and 50 or more has no colour tag, so the closing
            // tag below must use the same upper limit of 49.
            if (lastFPS < 15) sb.Append("<color=red>");
            else if (lastFPS <= 49) sb.Append("<color=orange>");
            sb.Append(" FPS: ").Append(lastFPS.ToString(inv));
            if (lastFPS <= 49) sb.Append("</color>");
            return sb.ToString();
        }

        protected override void OnGUI()
        {
            // Styles copy GUI.skin, which is meant to be read during OnGUI, so they are built on
            // the first pass and then reused.
            if (btnStyle is null || labelStyle is null)
            {
                int size = (int)(mainBtnRect.height / 2);
                btnStyle = new GUIStyle(GUI.skin.button) { fontSize = size };
                labelStyle = new GUIStyle(GUI.skin.label) { fontSize = size };
            }
            float w = Screen.width, h = Screen.height;
            if (openErrorsLog)
            {
                scrollPosition = GUI.BeginScrollView(new Rect(5, 0, w - 15, h), scrollPosition, errorContentRect);
                GUI.Label(errorContentRect, errorContent, labelStyle);
                // An invisible button over the text closes the log on a tap. The branch carries on
                // to EndScrollView, which must match the BeginScrollView above.
                if (GUI.Button(new Rect(errorContentRect.x, errorContentRect.y, errorContentRect.width - 20, errorContentRect.height), "", GUIStyle.none))
                {
                    openErrorsLog = false;
                    errorContent = "";
                    if (eventSystem is not null && eventSystem) eventSystem.enabled = true;
                    eventSystem = null;
                }
                GUI.EndScrollView();
                return;
            }

            open = GUI.Toggle(mainBtnRect, open, open ? "Hide" : lastFPS.ToString(CultureInfo.InvariantCulture), btnStyle);
            if (open)
            {
                GUI.Label(systemInfoRect, totalSystemInfo, labelStyle);
                var slider = SliderRect;
                // The slider works in half steps, so its 0 to 6 stands for a scale of 0 to 3.
                // Rounding down turns 3.7 into 3, a scale of 1.5. Writing only on a difference
                // leaves a scale set elsewhere alone, even one between steps such as 0.25.
                float shown = Time.timeScale * 2f;
                float moved = GUI.HorizontalSlider(slider, shown, 0f, 6f);
                if (moved != shown)
                {
                    Time.timeScale = MathF.Floor(moved) * 0.5f;
                    if (firstChange)
                    {
                        firstChange = false;
                        AudioCoreBridge.ChangeHandleTimeScaleForAudio(true);
                    }
                }
                GUI.Label(new Rect(slider.x, slider.y - slider.height, slider.width, slider.height),
                    "<b>Scale x" + Time.timeScale.ToString(CultureInfo.InvariantCulture) + "</b>", labelStyle);
            }

            if (errorsCount <= 0) return;
            var errors = new Rect(mainBtnRect.x, mainBtnRect.yMax + 3, mainBtnRect.width * 2, mainBtnRect.height);
            if (GUI.Button(errors, "ERRORS: " + errorsCount.ToString(CultureInfo.InvariantCulture), btnStyle)) OpenErrorsLog();
            var copy = new Rect(errors.x, errors.yMax + 3, errors.width, errors.height);
            if (GUI.Button(copy, "Click to copy", btnStyle)) GUIUtility.systemCopyBuffer = errorsList.ToString();
        }

        private void OpenErrorsLog()
        {
            openErrorsLog = true;
            errorContent = errorsList.ToString();
            // Height is line feeds plus estimated wrapped rows. An entry with three stack lines
            // has 5 feeds, counting its blank separator; a 120-character message at 55 per row
            // makes it 7 rows.
            int feeds = errorContent.Count(c => c == '\n');
            errorContentRect = new Rect(0, 0, 0.95f * Screen.width, labelStyle!.lineHeight * (feeds + additionalLine));
            // Starts at the bottom, where the newest errors are.
            scrollPosition = new Vector2(0, errorContentRect.height);
            // The reference is kept before disabling so that closing the log re-enables this same
            // event system; meanwhile taps on the log do not reach the game's own UI.
            eventSystem = EventSystem.current;
            if (eventSystem is not null) eventSystem.enabled = false;
        }
    }
}
