using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Vumo.ADS;

namespace Vumo;

public partial class HiddenInformation
{
    /// <summary>
    /// The testers' overlay, on the service host while the menu's "Test Helper" toggle is on: a draggable button with
    /// the frame rate, a panel with the scene, its running time, the full-screen adverts shown, the time since start
    /// and the frame rate, a slider for the game's time scale, and a button that opens a scrolling log of the errors
    /// logged since the overlay came (also those logged on other threads). It draws with the debug GUI, above all.
    /// </summary>
    public class TestHelper : AgentObject<TestHelper>, IPostUpdate, IDebugGuiDrawer
    {
        /// <summary>Characters of a log line that make one display line.</summary>
        public const int charsPerLine = 55;
        public const int stackLinesKept = 3;
        public const float maxTimeScale = 3f;

        public Rect mainBtnRect;
        public Rect systemInfoRect;
        public Rect errorContentRect;
        public EventSystem? eventSystem;
        public DebugGui.Style? btnStyle, labelStyle;
        public int errorsCount;
        public int additionalLine;
        public int interShownCount;
        public int lastFPS;
        public float nextUpdateTime;
        public bool open = true;
        public bool openErrorsLog;
        public bool drag;
        public bool firstChange;
        public string totalSystemInfo = "";
        public string errorContent = "";
        public StringBuilder errorsList = new();
        public Vector2 scrollPosition;
        public Vector2 startTouch;

        private EngineContext? run;
        private readonly StringBuilder info = new();
        // Texts drawn every frame, made again only when what they show changes.
        private string fpsText = "0";
        private int fpsTextOf;
        private string scaleText = "";
        private float scaleTextOf = float.NaN;
        private string errorsText = "";
        private int errorsTextOf = -1;

        /// <summary>The main button on a screen: 1 % in and half-way down, 6.5 % of the longer side wide, 6 % of the shorter high.</summary>
        public static Rect MainButtonRect(float screenWidth, float screenHeight)
            => new(0.01f * screenWidth, 0.5f * screenHeight, 0.065f * MathF.Max(screenWidth, screenHeight), 0.06f * MathF.Min(screenWidth, screenHeight));

        public static Rect SystemInfoRect(float screenWidth, float screenHeight) => new(5, 0, 0.5f * screenWidth, 0.5f * screenHeight);

        /// <summary>The overlay's font size: half the main button's height.</summary>
        public static int FontSizeFor(Rect mainButton) => (int)(mainButton.Height * 0.5f);

        /// <summary>The slider, right of the main button: 1.1 button widths on, 3 wide, as high.</summary>
        public static Rect SliderRect(Rect mainButton)
            => new(mainButton.X + 1.1f * mainButton.Width, mainButton.Y, 3 * mainButton.Width, mainButton.Height);

        /// <summary>The errors button: under the main button, 3 below it, as high and twice as wide.</summary>
        public static Rect ErrorsButtonRect(Rect mainButton)
            => new(mainButton.X, mainButton.YMax + 3, 2 * mainButton.Width, mainButton.Height);

        /// <summary>The time scale a slider value gives: steps of 0.5 from 0 to 3.</summary>
        public static float TimeScaleFor(float sliderValue) => MathF.Floor(sliderValue) * 0.5f;

        /// <summary>The frame-rate part of the panel: red below 15, orange below 50.</summary>
        public static void AppendFps(StringBuilder to, int fps)
        {
            if (fps < 15) to.Append("<color=red>");
            else if (fps < 50) to.Append("<color=orange>");
            to.Append(" FPS: ").Append(fps);
            if (fps < 50) to.Append("</color>");
        }

        protected override void OnEnable()
        {
            run = EngineContext.Current;
            mainBtnRect = MainButtonRect(Screen.Width, Screen.Height);
            systemInfoRect = SystemInfoRect(Screen.Width, Screen.Height);
            Log.MessageReceived += HandleLog;
            AdsInterop.OnFullscreenAdVisibilityChanged += CountAdvert;
        }

        protected override void OnDisable()
        {
            Log.MessageReceived -= HandleLog;
            AdsInterop.OnFullscreenAdVisibilityChanged -= CountAdvert;
            if (openErrorsLog) CloseErrorsLog();
        }

        private void CountAdvert(bool visible)
        {
            if (visible) interShownCount++;
        }

        /// <summary>Keeps errors, assertions and exceptions with the first lines of their stack traces.</summary>
        public void HandleLog(string message, string stackTrace, LogLevel level)
        {
            // The log's listeners hear every run of the process; this overlay keeps only its own run's lines.
            if (level < LogLevel.Error || !ReferenceEquals(EngineContext.TryCurrent, run)) return;
            message ??= "";
            errorsCount++;
            errorsList.Append("-- ").Append(message).Append('\n');
            additionalLine += message.Length / charsPerLine;
            int kept = 0;
            foreach (var line in (stackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (kept++ == stackLinesKept) break;
                errorsList.Append(" > ").Append(line).Append('\n');
                additionalLine += line.Length / charsPerLine;
            }
            errorsList.Append('\n');
        }

        public void PostUpdate()
        {
            var pointer = Input.MousePosition;
            var gui = new Vector2(pointer.X, Screen.Height - pointer.Y);
            var centre = new Vector2(mainBtnRect.X + mainBtnRect.Width / 2, mainBtnRect.Y + mainBtnRect.Height / 2);
            if (Input.GetMouseButtonDown(0) && mainBtnRect.Contains(gui))
            {
                drag = true;
                startTouch = centre - gui;
            }
            else if (Input.GetMouseButton(0) && drag)
            {
                var moved = gui + startTouch;
                mainBtnRect = new Rect(moved.X - mainBtnRect.Width / 2, moved.Y - mainBtnRect.Height / 2, mainBtnRect.Width, mainBtnRect.Height);
            }
            if (Input.GetMouseButtonUp(0)) drag = false;

            float now = Time.UnscaledTime;
            if (now > nextUpdateTime)
            {
                nextUpdateTime = now + 1;
                float dt = Time.UnscaledDeltaTime;
                lastFPS = dt > 0 ? (int)(1f / dt) : 0;
                if (open) RebuildInfo(now);
            }
        }

        private void RebuildInfo(float now)
        {
            int seconds = (int)now;
            info.Clear()
                .Append("Scene: <b>").Append(Engine.Scenes.Active.Name).Append("</b> : ").Append((int)Time.TimeSinceSceneLoad).Append(" sec")
                .Append("\nInter count ").Append(interShownCount)
                .Append("\nTime: ");
            AppendTwoDigits(info, seconds / 60).Append(':');
            AppendTwoDigits(info, seconds % 60);
            AppendFps(info, lastFPS);
            totalSystemInfo = info.ToString();
        }

        /// <summary>At least two digits, as "{0:D2}" gives them, without boxing the number.</summary>
        private static StringBuilder AppendTwoDigits(StringBuilder to, int n)
        {
            if (n is >= 0 and < 10) to.Append('0');
            return to.Append(n);
        }

        public void OnDebugGui(DebugGui g)
        {
            if (btnStyle == null || labelStyle == null)
            {
                int size = FontSizeFor(mainBtnRect);
                btnStyle = g.Skin.Button.Copy();
                btnStyle.FontSize = size;
                labelStyle = g.Skin.Label.Copy();
                labelStyle.FontSize = size;
            }
            var screen = g.ScreenSize;
            if (openErrorsLog)
            {
                scrollPosition = g.BeginScroll(new Rect(5, 0, screen.X - 15, screen.Y), scrollPosition, errorContentRect);
                if (g.Button(new Rect(errorContentRect.X, errorContentRect.Y, errorContentRect.Width - 20, errorContentRect.Height), "", btnStyle))
                    CloseErrorsLog();
                g.Label(errorContentRect, errorContent, labelStyle);
                g.EndScroll();
                return;
            }

            if (lastFPS != fpsTextOf || fpsText.Length == 0)
            {
                fpsTextOf = lastFPS;
                fpsText = lastFPS.ToString(CultureInfo.InvariantCulture);
            }
            if (g.Button(mainBtnRect, open ? "Hide" : fpsText, btnStyle)) open = !open;
            if (open)
            {
                g.Label(systemInfoRect, totalSystemInfo, labelStyle);
                var slider = SliderRect(mainBtnRect);
                float current = 2 * Time.Scale;
                float moved = g.HorizontalSlider(slider, current, 0, 2 * maxTimeScale);
                if (moved != current)
                {
                    Time.Scale = TimeScaleFor(moved);
                    if (!firstChange)
                    {
                        AudioCoreBridge.ChangeHandleTimeScaleForAudio(true);
                        firstChange = true;
                    }
                }
                if (Time.Scale != scaleTextOf)
                {
                    scaleTextOf = Time.Scale;
                    scaleText = "<b>Scale x" + Time.Scale.ToString(CultureInfo.InvariantCulture) + "</b>";
                }
                g.Label(new Rect(slider.X, slider.Y - slider.Height, slider.Width, slider.Height), scaleText, labelStyle);
            }
            if (errorsCount > 0)
            {
                if (errorsCount != errorsTextOf)
                {
                    errorsTextOf = errorsCount;
                    errorsText = "ERRORS: " + errorsCount.ToString(CultureInfo.InvariantCulture);
                }
                if (g.Button(ErrorsButtonRect(mainBtnRect), errorsText, btnStyle)) OpenErrorsLog(g, screen);
            }
        }

        private void OpenErrorsLog(DebugGui g, Vector2 screen)
        {
            errorContent = errorsList.ToString();
            int lines = errorContent.Count(c => c == '\n') + additionalLine;
            errorContentRect = new Rect(0, 0, 0.95f * screen.X, g.LineHeight(labelStyle) * lines);
            scrollPosition = new Vector2(0, errorContentRect.Height);
            // Taps on the log must not reach the game's own UI beneath it.
            eventSystem = EventSystem.Current;
            if (eventSystem.IsAlive()) eventSystem!.Enabled = false;
            openErrorsLog = true;
        }

        private void CloseErrorsLog()
        {
            if (eventSystem.IsAlive()) eventSystem!.Enabled = true;
            errorContent = "";
            eventSystem = null;
            openErrorsLog = false;
        }
    }
}
