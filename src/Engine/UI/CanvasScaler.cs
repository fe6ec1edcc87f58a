using System.Numerics;

namespace Engine;

/// <summary>Sets an overlay canvas's scale from the screen size. The canvas size is the screen size ÷ the scale.</summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(800, 600);

    [Serialized] private CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize;
    [Serialized] private float scaleFactor = 1f;
    [Serialized] private Vector2 referenceResolution = DefaultReferenceResolution;
    [Serialized] private ScreenMatchMode matchMode = ScreenMatchMode.Match;
    [Serialized] private float match;

    // Every setter tells the rects that canvas sizes may have changed.
    public CanvasScaleMode Mode { get => mode; set { mode = value; UiRect.generation++; } }

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; UiRect.generation++; } }

    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; UiRect.generation++; } }

    public ScreenMatchMode MatchMode { get => matchMode; set { matchMode = value; UiRect.generation++; } }

    /// <summary>0 matches the width, 1 the height (<see cref="ScreenMatchMode.Match"/> only).</summary>
    public float Match { get => match; set { match = value; UiRect.generation++; } }

    protected override void OnEnable() => UiRect.generation++;
    protected override void OnDisable() => UiRect.generation++;

    private bool warned;

    public void UseConstantPixelSize(float scale)
    {
        Mode = CanvasScaleMode.ConstantPixelSize;
        ScaleFactor = scale;
    }

    public void UseScaleWithScreen(Vector2 reference, ScreenMatchMode match, float matchWidthOrHeight = 0f)
    {
        Mode = CanvasScaleMode.ScaleWithScreen;
        ReferenceResolution = reference;
        MatchMode = match;
        Match = matchWidthOrHeight;
    }

    /// <summary>The scale for a screen size; a setting that gives no positive finite scale gives 1, with one warning.</summary>
    public float ComputeScale(Vector2 screen)
    {
        float k;
        if (Mode == CanvasScaleMode.ConstantPixelSize) k = ScaleFactor;
        else
        {
            var r = ReferenceResolution;
            float sx = screen.X / r.X, sy = screen.Y / r.Y;
            k = MatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(sx, sy),
                ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                _ => MathF.Pow(2f, MathX.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(Match, 0f, 1f))),
            };
        }
        if (k > 0 && float.IsFinite(k)) return k;
        if (!warned)
        {
            warned = true;
            Log.Warning("Canvas scaler on '" + Name + "' gives no usable scale (" + k + "); 1 is used.");
        }
        return 1f;
    }
}
