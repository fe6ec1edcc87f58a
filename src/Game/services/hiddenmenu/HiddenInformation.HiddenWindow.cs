using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

namespace Vumo;

public partial class HiddenInformation
{
    /// <summary>
    /// The hidden developer menu: a scrolling page built over a few frames, with the build and device information,
    /// a row of standard buttons ("Rate app", "Test Helper", "Clear data", "Close"), rows of controls that other
    /// modules contribute through <see cref="HiddenMenuExtensionAttribute"/>, and their blocks (such as the ads page).
    /// "Close" loads the scene that was left.
    /// </summary>
    public class HiddenWindow : CanvasConstructor, IComparer<HiddenWindow.Extension>
    {
        public const string rootName = "HiddenMenu";
        /// <summary>Width of the scroll bar, and how much narrower the content is than the view.</summary>
        public const float rightScrollOffset = 25;
        /// <summary>Height of one control row.</summary>
        public const float singleControllLineHeight = 70;
        public const int utilitiesPerRowLandscape = 7, utilitiesPerRowPortrait = 4;
        public const int infoLineHeight = 30;
        public static readonly Color backgroundColor = new(0, 0.208f, 0.208f, 1f);
        public static readonly Color scrollColor = new(1, 1, 1, 0.7f);
        public static readonly Color handleColor = new(0.63f, 1, 0.63f, 1);
        public static readonly Color loadingColor = new(0.6f, 0.6f, 0.6f, 0.7f);
        public static readonly Color progressColor = new(0.3f, 1, 0.3f, 1f);

        /// <summary>A marked method found when the window opens.</summary>
        public sealed class Extension
        {
            public HiddenMenuExtension type;
            public int priority;
            public MethodInfo method;

            public Extension(HiddenMenuExtension type, int priority, MethodInfo method)
            {
                this.type = type;
                this.priority = priority;
                this.method = method;
            }

            internal HiddenMenuExtensionAttribute.Extension Marked => new(type, priority, method);
        }

        private sealed class Modules
        {
            public Assembly[]? search;
            public Type[]? types;
        }

        /// <summary>
        /// The modules searched for extensions; null (the default) searches every loaded module that is or builds on
        /// the game's own, leaving out the runtime, engine, platform and tool libraries.
        /// </summary>
        public static Assembly[]? searchModules
        {
            get => RunState<Modules>.Current.search;
            set => RunState<Modules>.Current.search = value;
        }

        /// <summary>When set, only these types are searched (a test's own selection).</summary>
        internal static Type[]? searchTypes
        {
            get => RunState<Modules>.Current.types;
            set => RunState<Modules>.Current.types = value;
        }

        private static readonly string[] foreignModulePrefixes =
        {
            "System", "Microsoft", "mscorlib", "netstandard", "Engine", "Raylib", "Svg", "SkiaSharp", "HarfBuzz",
            "LibVLC", "xunit", "testhost", "NuGet", "Newtonsoft",
        };

        public string backToSceneName;
        public float safeAreaTopOffset;
        public UiRect? mainContentTran;
        public ScrollView? mainScrollRect;
        public UiRect? loadProgressRect;
        public List<Extension> extensions = new();
        private SceneObject? loadingOverlay;

        /// <summary>The window on a new simple canvas.</summary>
        public HiddenWindow(string backToSceneName) : this(backToSceneName, CreateSimpleCanvas())
        {
        }

        public HiddenWindow(string backToSceneName, UiRect canvasRoot) : base(rootName, canvasRoot.Transform)
        {
            isOpened = true;
            this.backToSceneName = backToSceneName ?? "";
            float screenH = Math.Max(1, Screen.Height);
            safeAreaTopOffset = Screen.SafeArea.Y / screenH * canvasRoot.Rect.Height;
            CoroutineHandler.Start(Build());
        }

        private IEnumerator Build()
        {
            yield return null;
            float height = safeAreaTopOffset + 5;
            CreateMainContainer();
            yield return null;
            FindExtensions();
            SetProgress(0.4f);
            yield return null;
            height += CreateProjectInfoText(height);
            SetContentHeight(height);
            SetProgress(0.5f);
            yield return null;
            height += CreateControllLines(height);
            SetContentHeight(height);
            SetProgress(0.7f);
            yield return null;
            height = CreateControllBlocks(height);
            SetContentHeight(height);
            if (loadingOverlay.IsAlive()) SceneObject.Destroy(loadingOverlay!);
            loadingOverlay = null;
            loadProgressRect = null;
        }

        private void SetProgress(float right)
        {
            if (loadProgressRect.IsAlive()) loadProgressRect!.AnchorMax = new Vector2(right, loadProgressRect.AnchorMax.Y);
        }

        private void SetContentHeight(float height)
        {
            if (mainContentTran.IsAlive()) mainContentTran!.SizeDelta = new Vector2(-rightScrollOffset, height);
        }

        /// <summary>The background, the scroll view across the safe area with its bar, and the loading overlay.</summary>
        public void CreateMainContainer()
        {
            baseObject.AddComponent<Image>().Color = backgroundColor;
            var content = AddRectView(baseTran.Transform, 1000, out var view);
            var safe = Screen.SafeArea;
            float w = Math.Max(1, Screen.Width);
            view.AnchorMin = new Vector2(safe.X / w, 0);
            view.AnchorMax = new Vector2((safe.X + safe.Width) / w, 1);
            view.SizeDelta = Vector2.Zero;
            view.AnchoredPosition = Vector2.Zero;
            content.AnchoredPosition = new Vector2(-rightScrollOffset / 2, 0);
            mainContentTran = content;
            mainScrollRect = view.Object.GetComponent<ScrollView>();

            var bar = AddObject("Scroll", view.Transform, out var barRect, new Vector4(1, 0, 1, 1), new Rect(0, 0, rightScrollOffset, 0), 1f, 0.5f);
            bar.AddComponent<Image>().Color = scrollColor;
            var scrollbar = bar.AddComponent<Scrollbar>();
            scrollbar.Direction = ScrollbarDirection.BottomToTop;
            var handle = AddObject("Handle", barRect.Transform, out var handleRect, Vector4.Zero, new Rect(0, 0, 0, 0));
            var handleImage = handle.AddComponent<Image>();
            handleImage.Color = handleColor;
            scrollbar.TargetGraphic = handleImage;
            scrollbar.HandleRect = handleRect;
            if (mainScrollRect != null) mainScrollRect.VerticalScrollbar = scrollbar;

            loadingOverlay = AddObject("Loading", view.Transform, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
            loadingOverlay.AddComponent<Image>().Color = loadingColor;
            var progress = AddObject("Progress", loadingOverlay.Transform, out var progressRect, new Vector4(0.1f, 0.5f, 0.2f, 0.5f),
                new Rect(0, 0, 0, singleControllLineHeight));
            progress.AddComponent<Image>().Color = progressColor;
            loadProgressRect = progressRect;
        }

        /// <summary>Finds the marked methods of the searched modules, by priority from high to low.</summary>
        public void FindExtensions()
        {
            var found = searchTypes is { } types ? HiddenMenuExtensionAttribute.Collect(types)
                : HiddenMenuExtensionAttribute.Collect(searchModules ?? SystemModules());
            extensions = found.Select(x => new Extension(x.type, x.priority, x.method)).ToList();
            // Equal priorities keep the order they were found in.
            var ordered = extensions.Select((x, i) => (x, i)).OrderBy(p => p.x, this).ThenBy(p => p.i).Select(p => p.x).ToList();
            extensions = ordered;
        }

        /// <summary>Every loaded module that is the game's own or builds on it, less the libraries around it.</summary>
        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmingReasons.OwnAssembliesScanned)]
        internal static Assembly[] SystemModules()
        {
            var own = typeof(HiddenWindow).Assembly;
            string ownName = own.GetName().Name ?? "";
            return AppDomain.CurrentDomain.GetAssemblies().Where(a =>
            {
                if (a == own) return true;
                if (a.IsDynamic) return false;
                string name = a.GetName().Name ?? "";
                if (foreignModulePrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal))) return false;
                try { return a.GetReferencedAssemblies().Any(r => r.Name == ownName); }
                catch (Exception e)
                {
                    Utils.LogException(e, "Hidden menu extensions of " + name);
                    return false;
                }
            }).ToArray();
        }

        /// <summary>Higher priority first.</summary>
        public int Compare(Extension? x, Extension? y) => (y?.priority ?? 0).CompareTo(x?.priority ?? 0);

        /// <summary>Calls the extensions of one kind in order; returns how many returned normally.</summary>
        public int AttachExtensions(HiddenMenuExtension kind, params object?[] args)
            => HiddenMenuExtensionAttribute.CallAll(extensions.Select(x => x.Marked), kind, args);

        /// <summary>The information text at the top of the content; returns the height it takes.</summary>
        public float CreateProjectInfoText(float contentHeight)
        {
            var text = AddText(mainContentTran!.Transform, new Vector4(0, 1, 1, 1), new Rect(0, -contentHeight, 0, 0), 0.5f, 1f);
            text.Color = Color.White;
            text.Alignment = TextAnchor.UpperCenter;
            text.SetBestFit(1, infoLineHeight);
            text.Object.AddComponent<Outline>();

            var info = new StringBuilder(BuildInfoHead());
            AttachExtensions(HiddenMenuExtension.BuildInfo, info);
            var value = info.ToString();
            if (value.EndsWith('\n')) value = value[..^1];
            text.Value = value;
            int lines = value.Count(c => c == '\n') + 1;
            float height = infoLineHeight * lines;
            text.Rect.SizeDelta = new Vector2(0, height);
            return height;
        }

        /// <summary>The application, engine, framework and device lines of the information text.</summary>
        public static string BuildInfoHead()
        {
            var d = Application.Device;
            return Application.Identifier + ": <b>" + Application.Version + "</b>\n"
                + "<b>" + DeviceInfo.EngineName + " " + d.EngineVersion + "</b> <b>Vumo " + ConstSettings.version + "</b>\n"
                + "Core: " + d.ProcessorCount + "x0hz " + d.OperatingSystem + " RAM: " + d.MemoryMegabytes + " GPU: 0\n";
        }

        /// <summary>The rows of controls: the standard row, the contributed rows and lines; returns their height.</summary>
        public float CreateControllLines(float contentHeight)
        {
            var group = AddVertical(mainContentTran!.Transform);
            group.Pivot = new Vector2(0, 1);
            group.AnchorMin = new Vector2(0, 1);
            group.AnchorMax = new Vector2(1, 1);
            group.AnchoredPosition = new Vector2(0, -contentHeight);

            var first = AddHorizontal(group.Transform);
            AddButton(first.Transform, "Rate app", OpenRateAppURL);
            AddToggle(first.Transform, "Test Helper", TestHelper.Instance.IsAlive(), ToggleTestHelper);
            AddButton(first.Transform, "Clear data", ClearData);
            AddButton(first.Transform, "Close", CloseWindow);
            float height = singleControllLineHeight;

            int perRow = Screen.Width > Screen.Height ? utilitiesPerRowLandscape : utilitiesPerRowPortrait;
            UiRect? row = null;
            int inRow = 0;
            foreach (var x in extensions)
            {
                if (x.type != HiddenMenuExtension.Utility) continue;
                if (row == null || inRow == perRow)
                {
                    row = AddHorizontal(group.Transform);
                    inRow = 0;
                    height += singleControllLineHeight;
                }
                if (HiddenMenuExtensionAttribute.TryCall(x.Marked, new object?[] { row.Transform }, out _)) inRow++;
            }

            if (onCreateGUIListeners is { } listeners)
            {
                foreach (var l in Delegate.EnumerateInvocationList(listeners))
                {
                    height += singleControllLineHeight;
                    try { l(group.Transform); }
                    catch (Exception e) { Utils.LogException(e, "Hidden menu GUI listener"); }
                }
            }

            height += singleControllLineHeight * AttachExtensions(HiddenMenuExtension.GUILine, group.Transform);
            group.SizeDelta = new Vector2(0, height);
            return height;
        }

        /// <summary>The contributed blocks, each below the last; returns the new content height.</summary>
        public float CreateControllBlocks(float contentHeight)
        {
            foreach (var x in extensions)
            {
                if (x.type != HiddenMenuExtension.GUIBlock) continue;
                if (HiddenMenuExtensionAttribute.TryCall(x.Marked, new object?[] { mainContentTran!, contentHeight }, out var result) && result is float h)
                    contentHeight = h;
            }
            return contentHeight;
        }

        public void OpenRateAppURL() => InAppReview.Launch(null);

        /// <summary>Adds the test overlay to the service host, or removes it.</summary>
        public void ToggleTestHelper(ChangeToggle toggle, bool enabled)
        {
            var existing = TestHelper.Instance;
            if (enabled)
            {
                if (!existing.IsAlive()) ServiceContainer.AddComponent<TestHelper>();
            }
            else if (existing.IsAlive()) SceneObject.Destroy(existing!);
        }

        private static void ClearData()
        {
            Prefs.DeleteAll();
            Prefs.Save();
        }

        /// <summary>Runs the closing extensions, then loads the scene that was left.</summary>
        public void CloseWindow()
        {
            AttachExtensions(HiddenMenuExtension.OnClosed);
            var op = Engine.Scenes.LoadAsync(backToSceneName);
            if (op == null)
            {
                Log.Error("Hidden menu: the scene '" + backToSceneName + "' cannot be loaded.");
                return;
            }
            op.Completed += _ => CreateEventSystemIfNotExist();
        }
    }
}
