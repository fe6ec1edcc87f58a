using System.Numerics;

namespace Engine;

/// <summary>
/// A text label in the world (prices, names on signs), sorted with the sprites. <see cref="Size"/> is the height of
/// a line box in world units; the block is placed against the object's position by <see cref="Alignment"/> and
/// wrapped at <see cref="MaxWidth"/> world units when that is above 0. It turns with its object; its size follows the
/// object's y scale.
/// </summary>
public sealed class TextRenderer : Renderer2D
{
    [Serialized] private string text = "";
    [Serialized] private float size = 0.5f;
    [Serialized] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [Serialized] private bool bold;
    [Serialized] private float maxWidth;
    [Serialized] private float lineSpacing = 1f;

    private List<string>? lines;
    private float[]? lineWidths;
    private FontMetrics? laidOutWith;

    public string Text
    {
        get => text;
        set { value ??= ""; if (text != value) { text = value; Relayout(); } }
    }

    /// <summary>Line box height in world units (above 0).</summary>
    public float Size
    {
        get => size;
        set { if (value > 0 && float.IsFinite(value) && size != value) { size = value; Relayout(); } }
    }

    public Color Color { get; set; } = Color.White;

    public TextAnchor Alignment
    {
        get => alignment;
        set { if (alignment != value) { alignment = value; Relayout(); } }
    }

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; Relayout(); } }
    }

    /// <summary>Wrap width in world units; 0 or less breaks only at '\n'.</summary>
    public float MaxWidth
    {
        get => maxWidth;
        set { if (maxWidth != value) { maxWidth = value; Relayout(); } }
    }

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (lineSpacing != value && float.IsFinite(value)) { lineSpacing = value; Relayout(); } }
    }

    /// <summary>The face the text is measured and drawn with.</summary>
    public FontMetrics Font => Fonts.For(Object.World.Context).Face(bold);

    /// <summary>The lines as wrapped.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout();
            return lines!;
        }
    }

    private void Relayout()
    {
        lines = null;
        ContentChanged();
    }

    // Called for every draw and bounds query, so the laid-out case must cost nothing (no captured locals here).
    private void Layout()
    {
        var font = Font;
        if (lines != null && ReferenceEquals(font, laidOutWith)) return;
        laidOutWith = font;
        lines = font.WrapLines(text, size, maxWidth);
        var widths = new float[lines.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = font.LineWidth(lines[i], size);
        lineWidths = widths;
    }

    private float LineStep => laidOutWith!.LineHeight(size) * lineSpacing;

    // Top of the block and the left edge of a line, relative to the anchor point.
    private float BlockTop()
    {
        float height = lines!.Count == 0 ? 0 : size + (lines.Count - 1) * LineStep;
        return ((int)alignment / 3) switch
        {
            0 => 0,
            1 => height / 2,
            _ => height,
        };
    }

    private float LineLeft(int i) => ((int)alignment % 3) switch
    {
        0 => 0,
        1 => -lineWidths![i] / 2,
        _ => -lineWidths![i],
    };

    protected override bool TryGetLocalRect(out Rect local)
    {
        Layout();
        if (lines!.Count == 0 || text.Length == 0)
        {
            local = default;
            return false;
        }
        float top = BlockTop();
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            x0 = MathF.Min(x0, LineLeft(i));
            x1 = MathF.Max(x1, LineLeft(i) + lineWidths![i]);
        }
        local = Rect.MinMax(x0, top - size - (lines.Count - 1) * LineStep, x1, top);
        return true;
    }

    protected internal override void Draw(in CameraView view, DrawList list)
    {
        Layout();
        if (lines!.Count == 0) return;
        var pl = Placement;
        float scaleY = pl.AxisY.Length();
        if (scaleY <= 0) return;
        float px = size * scaleY * view.PixelsPerUnit;
        float degrees = MathF.Atan2(pl.AxisX.Y, pl.AxisX.X) * MathX.Rad2Deg;
        float top = BlockTop();
        var font = laidOutWith!;
        bool synthetic = bold && Fonts.For(Object.World.Context).Bold == null;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var lowerLeft = view.ToScreen(pl.ToWorld(LineLeft(i), top - size - i * LineStep));
            list.Add(new DrawCommand(DrawKind.Text, new Rect(lowerLeft.X, lowerLeft.Y, lineWidths![i] * scaleY * view.PixelsPerUnit, px),
                Color, lines[i], px, RotationDegrees: degrees) { Font = font, SyntheticBold = synthetic });
        }
    }
}
