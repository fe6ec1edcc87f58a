using System.Numerics;

namespace Engine;

/// <summary>
/// An immediate-mode GUI for diagnostics, drawn above every canvas. Coordinates are pixels from the top-left corner
/// of the screen, x to the right and y down; a rect is (x, y, width, height) in those terms.
///
/// <para>Controls are identified by their call order in the frame and their rect: a <see cref="Button"/> is true in
/// the frame of a release inside it after a press inside it; a control that moves while held loses its press.
/// Labels understand &lt;b&gt; and &lt;color=…&gt;. <see cref="BeginScroll"/> clips to its view and scrolls by the wheel
/// and by dragging (a drag past 10 pixels cancels the press of the control under it). <see cref="BeginArea"/> moves
/// the origin; the Layout… helpers stack controls down the current area at its full width. The GUI takes no input
/// from the event system and blocks none.</para>
/// </summary>
public sealed class DebugGui
{
    /// <summary>How a control looks. <see cref="Copy"/> makes an independent style to change.</summary>
    public sealed class Style
    {
        public int FontSize = 14;
        public Color TextColor = new(0.92f, 0.92f, 0.92f, 1f);
        public Color Background = Color.Clear;
        public Color HoverBackground = Color.Clear;
        public Color ActiveBackground = Color.Clear;
        public TextAnchor Alignment = TextAnchor.UpperLeft;
        public Padding Padding = new(2, 2, 2, 2);
        public bool WordWrap;
        public bool RichText = true;

        public Style Copy() => new()
        {
            FontSize = FontSize,
            TextColor = TextColor,
            Background = Background,
            HoverBackground = HoverBackground,
            ActiveBackground = ActiveBackground,
            Alignment = Alignment,
            Padding = Padding.Copy(),
            WordWrap = WordWrap,
            RichText = RichText,
        };
    }

    /// <summary>The default styles of the controls.</summary>
    public sealed class GuiSkin
    {
        public Style Label = new() { WordWrap = true };
        public Style Box = new() { Background = new(0, 0, 0, 0.6f), Alignment = TextAnchor.UpperCenter };
        public Style Button = new()
        {
            Background = new(0.25f, 0.25f, 0.28f, 0.9f),
            HoverBackground = new(0.33f, 0.33f, 0.37f, 0.95f),
            ActiveBackground = new(0.45f, 0.45f, 0.52f, 1f),
            Alignment = TextAnchor.MiddleCenter,
            Padding = new(4, 4, 4, 4),
        };
        public Style Toggle = new()
        {
            Background = new(0.25f, 0.25f, 0.28f, 0.9f),
            HoverBackground = new(0.33f, 0.33f, 0.37f, 0.95f),
            ActiveBackground = new(0.3f, 0.5f, 0.35f, 1f),
            Alignment = TextAnchor.MiddleCenter,
            Padding = new(4, 4, 4, 4),
        };
        public Style TextField = new()
        {
            Background = new(0.08f, 0.08f, 0.1f, 0.9f),
            HoverBackground = new(0.12f, 0.12f, 0.14f, 0.9f),
            ActiveBackground = new(0.12f, 0.12f, 0.14f, 0.95f),
            Alignment = TextAnchor.MiddleLeft,
            Padding = new(4, 4, 4, 4),
        };
        public Style Slider = new() { Background = new(0.3f, 0.3f, 0.32f, 0.9f) };
        public Style SliderThumb = new()
        {
            Background = new(0.7f, 0.7f, 0.75f, 1f),
            HoverBackground = new(0.8f, 0.8f, 0.85f, 1f),
            ActiveBackground = new(0.95f, 0.95f, 1f, 1f),
        };
    }

    private readonly record struct ControlId(int Ordinal, Rect Rect);

    private sealed class Area
    {
        public Vector2 Origin;
        public float Width;
        public float CursorY;
    }

    // Areas are reused frame after frame, so a frame of the debug GUI allocates nothing.
    private readonly List<Area> areaPool = new();
    private int areasUsed;

    private Area NewArea(Vector2 origin, float width)
    {
        if (areasUsed == areaPool.Count) areaPool.Add(new Area());
        var a = areaPool[areasUsed++];
        a.Origin = origin;
        a.Width = width;
        a.CursorY = 0;
        return a;
    }

    public const float DragThreshold = 10f;
    public const float LayoutSpacing = 4f;

    private readonly EngineContext ctx;
    internal readonly DrawList List = new();
    private readonly Stack<Area> areas = new();
    private readonly Stack<Rect> clips = new();
    private readonly Stack<(ControlId id, Rect view)> scrolls = new();
    private int ordinal;
    private ControlId? active;
    private ControlId? focused;
    private bool pressCancelled;
    private bool pressClaimed;
    private ControlId? scrollDrag;
    private Vector2 scrollDragStart;
    private Vector2 scrollDragOrigin;
    private bool scrollDragging;
    private Vector2 mouse;
    private bool pressed, released, held;
    private float wheel;
    private double blinkFrom;

    public GuiSkin Skin { get; } = new();

    internal DebugGui(EngineContext ctx)
    {
        this.ctx = ctx;
    }

    /// <summary>The screen size in GUI pixels.</summary>
    public Vector2 ScreenSize => new(ctx.Screen.Width, ctx.Screen.Height);

    /// <summary>The pointer in GUI coordinates (from the top left).</summary>
    public Vector2 MousePosition => mouse;

    private UiFont Font => UiSystem.For(ctx).DefaultFont;

    /// <summary>The distance between baselines of a style's text.</summary>
    public float LineHeight(Style? style = null) => Font.Regular.LineHeight((style ?? Skin.Label).FontSize);

    // ---------------- frame ----------------

    internal void BeginFrame()
    {
        List.Clear(Color.Clear);
        areas.Clear();
        clips.Clear();
        scrolls.Clear();
        ordinal = 0;
        textOrdinal = 0;
        pressClaimed = false;
        var input = ctx.Input;
        var m = input.MousePosition;
        mouse = new Vector2(m.X, ctx.Screen.Height - m.Y);
        pressed = input.GetMouseButtonDown(0);
        released = input.GetMouseButtonUp(0);
        held = input.GetMouseButton(0);
        wheel = input.ScrollDelta;
        areasUsed = 0;
        areas.Push(NewArea(Vector2.Zero, ctx.Screen.Width));
    }

    internal void EndFrame()
    {
        while (List.ClipDepth > 0) List.PopClip();
        // A press on no text field takes the keyboard away from the one that had it.
        if (pressed && !pressClaimed) focused = null;
        if (released || !held)
        {
            active = null;
            pressCancelled = false;
            scrollDrag = null;
            scrollDragging = false;
        }
    }

    // ---------------- geometry ----------------

    private Vector2 Origin => areas.Peek().Origin;

    private Rect Abs(Rect r) => new(r.X + Origin.X, r.Y + Origin.Y, r.Width, r.Height);

    private bool Hit(Rect abs)
    {
        if (!abs.Contains(mouse)) return false;
        foreach (var c in clips)
            if (!c.Contains(mouse)) return false;
        return true;
    }

    private ControlId NextId(Rect abs) => new(ordinal++, abs);

    private Rect ToScreen(Rect gui) => new(gui.X, ctx.Screen.Height - gui.Y - gui.Height, gui.Width, gui.Height);

    /// <summary>Takes the press for a control when it is the first one under a press this frame.</summary>
    private bool Claim(ControlId id, bool hover)
    {
        if (!pressed || !hover || pressClaimed) return false;
        pressClaimed = true;
        active = id;
        return true;
    }

    private bool IsActive(ControlId id) => active is { } a && a == id;

    // ---------------- drawing ----------------

    private void Fill(Rect abs, Color c)
    {
        if (c.A <= 0 || abs.Width <= 0 || abs.Height <= 0) return;
        List.FillRect(ToScreen(abs), c);
    }

    /// <summary>A text laid out in an earlier frame, kept by its place in the frame's order of texts.</summary>
    private sealed class LaidText
    {
        public string Text = "";
        public TextSettings Settings;
        public Vector2 Size;
        public TextBlock? Block;
    }

    // A text drawn again in the same place with the same look is not laid out again, so a steady frame allocates nothing.
    private readonly List<LaidText> laidTexts = new();
    private int textOrdinal;

    private TextBlock Laid(string text, TextSettings settings, Vector2 size)
    {
        if (textOrdinal == laidTexts.Count) laidTexts.Add(new LaidText());
        var slot = laidTexts[textOrdinal++];
        if (slot.Block == null || !ReferenceEquals(slot.Text, text) || slot.Settings != settings || slot.Size != size)
        {
            slot.Text = text;
            slot.Settings = settings;
            slot.Size = size;
            slot.Block = TextLayout.Fit(RichText.Parse(text, settings.Rich), settings, size, false, 0, 0);
        }
        return slot.Block;
    }

    private void DrawText(Rect abs, string text, Style s, Color? color = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = new Rect(abs.X + s.Padding.Left, abs.Y + s.Padding.Top, abs.Width - s.Padding.Horizontal, abs.Height - s.Padding.Vertical);
        var screen = ToScreen(inner);
        var settings = new TextSettings(Font, s.FontSize, 1f, s.Alignment, s.WordWrap, false, s.RichText);
        var block = Laid(text, settings, screen.Size);
        var identity = new ScreenMap(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
        TextLayout.Draw(List, block, screen, s.Alignment, identity, Vector2.Zero, color ?? s.TextColor, true, Font.Regular);
    }

    private static Color Look(Style s, bool hover, bool active)
        => active && s.ActiveBackground.A > 0 ? s.ActiveBackground : hover && s.HoverBackground.A > 0 ? s.HoverBackground : s.Background;

    // ---------------- controls ----------------

    public void Label(Rect rect, string text, Style? style = null)
    {
        var s = style ?? Skin.Label;
        var a = Abs(rect);
        Fill(a, s.Background);
        DrawText(a, text, s);
    }

    public void Box(Rect rect, string text = "", Style? style = null)
    {
        var s = style ?? Skin.Box;
        var a = Abs(rect);
        Fill(a, s.Background);
        DrawText(a, text, s);
    }

    /// <summary>True in the frame of a release inside after a press inside.</summary>
    public bool Button(Rect rect, string text, Style? style = null)
    {
        var s = style ?? Skin.Button;
        var a = Abs(rect);
        var id = NextId(a);
        bool hover = Hit(a);
        Claim(id, hover);
        bool isActive = IsActive(id);
        Fill(a, Look(s, hover, isActive && held));
        DrawText(a, text, s);
        return released && isActive && hover && !pressCancelled;
    }

    /// <summary>True in every frame the control is held down with the pointer inside.</summary>
    public bool RepeatButton(Rect rect, string text, Style? style = null)
    {
        var s = style ?? Skin.Button;
        var a = Abs(rect);
        var id = NextId(a);
        bool hover = Hit(a);
        Claim(id, hover);
        bool isActive = IsActive(id);
        Fill(a, Look(s, hover, isActive && held));
        DrawText(a, text, s);
        return isActive && hover && (held || pressed) && !pressCancelled;
    }

    /// <summary>A button that shows <paramref name="value"/> (the active look while on) and flips it on a click.</summary>
    public bool Toggle(Rect rect, bool value, string text, Style? style = null)
    {
        var s = style ?? Skin.Toggle;
        var a = Abs(rect);
        var id = NextId(a);
        bool hover = Hit(a);
        Claim(id, hover);
        bool isActive = IsActive(id);
        bool clicked = released && isActive && hover && !pressCancelled;
        Fill(a, value || (isActive && held) ? (s.ActiveBackground.A > 0 ? s.ActiveBackground : s.Background) : Look(s, hover, false));
        DrawText(a, text, s);
        return clicked ? !value : value;
    }

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, set by pressing or dragging along the track.</summary>
    public float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        var a = Abs(rect);
        var id = NextId(a);
        bool hover = Hit(a);
        Claim(id, hover);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (float.IsNaN(value)) value = lo;
        float thumb = MathF.Max(10f, MathF.Min(a.Height, a.Width / 4));
        if (IsActive(id) && (held || pressed) && !pressCancelled && a.Width > thumb)
        {
            float t = Math.Clamp((mouse.X - a.X - thumb / 2) / (a.Width - thumb), 0f, 1f);
            value = min + (max - min) * t;
        }
        value = Math.Clamp(value, lo, hi);
        float frac = max == min ? 0 : (value - min) / (max - min);
        Fill(new Rect(a.X, a.Y + a.Height * 0.4f, a.Width, a.Height * 0.2f), Skin.Slider.Background);
        Fill(new Rect(a.X + frac * (a.Width - thumb), a.Y, thumb, a.Height), Look(Skin.SliderThumb, hover, IsActive(id)));
        return value;
    }

    /// <summary>A one-line text entry: a click gives it the keyboard; typing appends, Backspace deletes, Enter or a click elsewhere lets go.</summary>
    public string TextField(Rect rect, string text, Style? style = null)
    {
        var s = style ?? Skin.TextField;
        text ??= "";
        var a = Abs(rect);
        var id = NextId(a);
        bool hover = Hit(a);
        if (Claim(id, hover))
        {
            focused = id;
            blinkFrom = ctx.Time.UnscaledTime;
        }
        bool hasFocus = focused is { } f && f.Ordinal == id.Ordinal;
        if (hasFocus)
        {
            focused = id;
            var input = ctx.Input;
            foreach (var ch in input.TypedText)
                if (ch >= ' ' && ch != '\u007F' && !char.IsControl(ch)) text += ch;
            foreach (var k in input.KeyPresses)
            {
                if (k == KeyCode.Backspace && text.Length > 0) text = text[..^1];
                else if (k == KeyCode.Return) focused = null;
            }
        }
        Fill(a, Look(s, hover, hasFocus));
        DrawText(a, text, s);
        if (hasFocus && (ctx.Time.UnscaledTime - blinkFrom) % 1.0 < 0.5)
        {
            var settings = new TextSettings(Font, s.FontSize, 1f, s.Alignment, false, false, false);
            float w = TextLayout.Layout(RichText.Parse(text, false), settings, s.FontSize, 0).MaxWidth;
            float x = a.X + s.Padding.Left + w;
            float h = s.FontSize;
            Fill(new Rect(x, a.Y + (a.Height - h) / 2, 2, h), s.TextColor);
        }
        return text;
    }

    // ---------------- areas and scrolling ----------------

    /// <summary>Moves the origin to the rect's corner until <see cref="EndArea"/>; layout controls fill its width.</summary>
    public void BeginArea(Rect rect)
    {
        var a = Abs(rect);
        areas.Push(NewArea(new Vector2(a.X, a.Y), a.Width));
    }

    public void EndArea()
    {
        if (areas.Count > 1) areas.Pop();
    }

    /// <summary>
    /// Starts a scroll view over <paramref name="view"/> showing <paramref name="content"/> (placed relative to the
    /// view's corner) moved by <paramref name="scroll"/>; returns the scroll after this frame's wheel and drag, kept
    /// within the content. Everything until <see cref="EndScroll"/> is clipped to the view.
    /// </summary>
    public Vector2 BeginScroll(Rect view, Vector2 scroll, Rect content)
    {
        var a = Abs(view);
        var id = NextId(a);
        bool hover = Hit(a);
        float maxX = MathF.Max(0, content.Width - a.Width), maxY = MathF.Max(0, content.Height - a.Height);
        if (wheel != 0 && hover) scroll.Y -= wheel * LineHeight() * 3;
        if (pressed && hover && scrollDrag == null)
        {
            scrollDrag = id;
            scrollDragStart = mouse;
            scrollDragOrigin = scroll;
        }
        if (held && scrollDrag is { } d && d == id)
        {
            var moved = mouse - scrollDragStart;
            if (!scrollDragging && moved.Length() > DragThreshold)
            {
                scrollDragging = true;
                // The press belonged to a control in the view; the drag takes it away.
                pressCancelled = true;
            }
            if (scrollDragging) scroll = scrollDragOrigin - moved;
        }
        if (float.IsNaN(scroll.X)) scroll.X = 0;
        if (float.IsNaN(scroll.Y)) scroll.Y = 0;
        scroll = new Vector2(Math.Clamp(scroll.X, 0, maxX), Math.Clamp(scroll.Y, 0, maxY));
        if (maxY > 0)
        {
            float barH = MathF.Max(12, a.Height * a.Height / content.Height);
            Fill(new Rect(a.XMax - 6, a.Y + (a.Height - barH) * (scroll.Y / maxY), 4, barH), new Color(1, 1, 1, 0.35f));
        }
        List.PushClip(ToScreen(a));
        clips.Push(a);
        scrolls.Push((id, a));
        areas.Push(NewArea(new Vector2(a.X + content.X - scroll.X, a.Y + content.Y - scroll.Y), content.Width));
        return scroll;
    }

    public void EndScroll()
    {
        if (scrolls.Count == 0) return;
        scrolls.Pop();
        clips.Pop();
        if (areas.Count > 1) areas.Pop();
        List.PopClip();
    }

    // ---------------- automatic layout ----------------

    /// <summary>The next rect of the current area's column: its full width, <paramref name="height"/> high.</summary>
    public Rect NextRect(float height)
    {
        var area = areas.Peek();
        var r = new Rect(0, area.CursorY, area.Width, height);
        area.CursorY += height + LayoutSpacing;
        return r;
    }

    public void Space(float pixels) => areas.Peek().CursorY += pixels;

    private float RowHeight(Style s) => LineHeight(s) + s.Padding.Vertical;

    public void LayoutLabel(string text, Style? style = null)
    {
        var s = style ?? Skin.Label;
        var area = areas.Peek();
        var settings = new TextSettings(Font, s.FontSize, 1f, s.Alignment, s.WordWrap, false, s.RichText);
        float h = TextLayout.Layout(RichText.Parse(text, s.RichText), settings, s.FontSize, s.WordWrap ? area.Width - s.Padding.Horizontal : 0).Height;
        Label(NextRect(MathF.Max(h, LineHeight(s)) + s.Padding.Vertical), text, s);
    }

    public bool LayoutButton(string text, Style? style = null) => Button(NextRect(RowHeight(style ?? Skin.Button)), text, style);

    public bool LayoutToggle(bool value, string text, Style? style = null) => Toggle(NextRect(RowHeight(style ?? Skin.Toggle)), value, text, style);

    public float LayoutSlider(float value, float min, float max) => HorizontalSlider(NextRect(RowHeight(Skin.Button)), value, min, max);

    public string LayoutTextField(string text, Style? style = null) => TextField(NextRect(RowHeight(style ?? Skin.TextField)), text, style);
}
