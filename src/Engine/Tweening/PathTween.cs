using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a position from where it is when the tween starts through the given points, at constant speed along the
/// path (each segment measured at <c>resolution</c> samples). Waypoint indices count the start as 0 and the given
/// points as 1..n: <c>OnWaypointChange(0)</c> fires at the start of each cycle, then each index as it is reached
/// (in reverse on a yoyo's way back).
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] points;
    private readonly PathType type;
    private readonly int resolution;
    private Vector3[] nodes = Array.Empty<Vector3>();
    private double[] nodeDistance = Array.Empty<double>();
    // Per segment: the cumulative distance at each sample, from the segment's start.
    private double[][] samples = Array.Empty<double[]>();
    private double length;
    private double lastDistance = -1;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, Vector3[] points, float duration, PathType type, PathMode mode, int resolution)
    {
        _ = mode;
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.points = (points ?? Array.Empty<Vector3>()).ToArray();
        this.type = type;
        this.resolution = Math.Max(1, resolution);
        this.duration = Math.Max(0, duration);
        if (this.points.Length == 0) Log.Warning("A path tween was given no points; it stays where it starts.");
    }

    public PathType Type => type;
    /// <summary>The path's nodes once started: the start position, then the given points.</summary>
    public IReadOnlyList<Vector3> Nodes => nodes;
    public float PathLength => (float)length;

    protected override void Capture() => Build(getter());

    protected override double SpeedDistance() => length;

    protected override double PeekSpeedDistance()
    {
        var saved = (nodes, nodeDistance, samples, length);
        Build(getter());
        double l = length;
        (nodes, nodeDistance, samples, length) = saved;
        return l;
    }

    private void Build(Vector3 from)
    {
        nodes = new Vector3[points.Length + 1];
        nodes[0] = from;
        Array.Copy(points, 0, nodes, 1, points.Length);
        int segs = nodes.Length - 1;
        nodeDistance = new double[nodes.Length];
        samples = new double[segs][];
        double total = 0;
        for (int s = 0; s < segs; s++)
        {
            var table = new double[resolution + 1];
            var prev = Evaluate(s, 0f);
            for (int j = 1; j <= resolution; j++)
            {
                var p = Evaluate(s, (float)j / resolution);
                table[j] = table[j - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
            samples[s] = table;
            total += table[resolution];
            nodeDistance[s + 1] = total;
        }
        length = total;
    }

    /// <summary>The curve within segment <paramref name="s"/> (between nodes s and s+1) at <paramref name="u"/> 0..1.</summary>
    private Vector3 Evaluate(int s, float u)
    {
        var p1 = nodes[s];
        var p2 = nodes[s + 1];
        if (u <= 0f) return p1;
        if (u >= 1f) return p2;
        if (type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // The ends are mirrored so the curve leaves the first point and reaches the last one heading straight on.
        var p0 = s > 0 ? nodes[s - 1] : 2 * p1 - p2;
        var p3 = s + 2 < nodes.Length ? nodes[s + 2] : 2 * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point at a distance along the path (exact at the nodes).</summary>
    public Vector3 PointAtDistance(float distance) => PointAt(distance);

    private Vector3 PointAt(double d)
    {
        if (nodes.Length == 0) return getter();
        if (nodes.Length == 1 || d <= 0) return nodes[0];
        if (d >= length) return nodes[^1];
        int s = Array.BinarySearch(nodeDistance, d);
        if (s >= 0) return nodes[s];
        s = ~s - 1;
        double within = d - nodeDistance[s];
        var table = samples[s];
        int j = Array.BinarySearch(table, within);
        if (j >= 0) return Evaluate(s, (float)j / resolution);
        j = ~j - 1;
        double span = table[j + 1] - table[j];
        double f = span <= 0 ? 0 : (within - table[j]) / span;
        return Evaluate(s, (float)((j + f) / resolution));
    }

    protected override void Apply(int cycle, float raw)
    {
        if (nodes.Length == 0) return;
        double d = Math.Clamp(EasedProgress(cycle, raw), 0f, 1f) * length;
        setter(PointAt(d));
        if (!IsActive) return;
        RaiseWaypoints(d);
    }

    private void RaiseWaypoints(double d)
    {
        double last = lastDistance;
        lastDistance = d;
        var cb = onWaypointChange;
        if (cb == null) return;
        if (d > last)
        {
            for (int k = 0; k < nodeDistance.Length; k++)
                if (nodeDistance[k] > last && nodeDistance[k] <= d)
                {
                    cb(k);
                    if (!IsActive || lastDistance != d) return;
                }
        }
        else if (d < last)
        {
            for (int k = nodeDistance.Length - 1; k >= 0; k--)
                if (nodeDistance[k] < last && nodeDistance[k] >= d)
                {
                    cb(k);
                    if (!IsActive || lastDistance != d) return;
                }
        }
    }

    internal override void BeginCycle(int cycle, bool forward)
    {
        // A restarted cycle jumps back to the first node, which counts as reached again.
        if (forward && loopType != LoopType.Yoyo) lastDistance = -1;
    }

    internal override void RewindValue()
    {
        if (nodes.Length > 0) setter(nodes[0]);
        lastDistance = -1;
    }
}
