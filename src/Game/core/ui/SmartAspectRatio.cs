using Engine;

namespace Vumo;

/// <summary>
/// Fits the camera of its object to the screen's shape once, when it is created, from a table of aspect ratios
/// (widest first), then removes itself; a camera size set later by scene code is left alone. On a landscape screen
/// of the default ratio it does nothing and stays.
/// </summary>
public class SmartAspectRatio : Behaviour
{
    /// <summary>One screen shape and how far the view is widened towards the default ratio (0 none, 2 fully).</summary>
    public struct Aspect
    {
        public int x;
        public int y;
        public float type;

        public Aspect(int x, int y, float fraction)
        {
            this.x = x;
            this.y = y;
            type = fraction;
        }
    }

    public int defaultAspectX = 16;
    public int defaultAspectY = 9;

    public Aspect[] aspects =
    {
        new(13, 6, 1),
        new(37, 18, 1),
        new(18, 9, 1),
        new(16, 9, 0),
        new(17, 10, 2),
        new(16, 10, 2),
        new(3, 2, 1),
        new(4, 3, 1),
    };

    protected override void Awake()
    {
        var screen = EngineContext.Current.Screen;
        float w = screen.Width, h = screen.Height;
        float d, r;
        if (h < w)
        {
            d = defaultAspectX / (float)defaultAspectY;
            r = w / h;
        }
        else
        {
            d = defaultAspectY / (float)defaultAspectX;
            r = h / w;
        }
        if (MathX.Approximately(r, d)) return;
        float rounded = MathF.Round(r * 100f, MidpointRounding.ToEven) / 100f;
        foreach (var entry in aspects ?? Array.Empty<Aspect>())
        {
            if (entry.y == 0) continue;
            float ratio = (int)(entry.x / (float)entry.y * 100f) / 100f;
            if (ratio < rounded || MathX.Approximately(ratio, rounded))
            {
                var camera = GetComponent<Camera>();
                if (entry.type != 0 && camera != null)
                    camera.OrthographicSize = d * camera.OrthographicSize / (camera.Aspect + (1f - entry.type / 2f) * (d - camera.Aspect));
                break;
            }
        }
        SceneObject.Destroy(this);
    }

    /// <summary>The size that widens a view of <paramref name="aspect"/> by <paramref name="fraction"/> towards <paramref name="defaultAspect"/>.</summary>
    public static float SizeForAspect(float size, float aspect, float fraction, float defaultAspect)
        => size * defaultAspect / (aspect + (defaultAspect - aspect) * (1f - fraction / 2f));
}
