using System.Numerics;

namespace Engine;

/// <summary>
/// A skeleton as authored in a <c>*.skel.json</c> file: bones in a tree, slots in draw order, skins of
/// attachments (sprite parts), named events, clips and cross-fade times. Shared by every
/// <see cref="Skeleton"/> made from it; never changed after loading. Lengths are in world units (the file's
/// pixels divided by its pixels per unit), angles in degrees counter-clockwise.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkinData> skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonEventData> events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> clips = new(StringComparer.Ordinal);
    private readonly List<SkeletonClip> clipList = new();
    private readonly Dictionary<(string from, string to), float> mixes = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public string Name { get; }
    /// <summary>True for the stand-in given when a file could not be read.</summary>
    public bool IsPlaceholder { get; internal set; }
    public List<BoneData> Bones { get; } = new();
    /// <summary>Slots in setup draw order (back to front).</summary>
    public List<SlotData> Slots { get; } = new();
    /// <summary>The "default" skin: where every lookup ends.</summary>
    public SkinData DefaultSkin { get; }
    /// <summary>Cross-fade time for clip pairs without a mix of their own.</summary>
    public float DefaultMix { get; internal set; }
    public IReadOnlyList<SkeletonClip> Clips => clipList;
    public IReadOnlyCollection<SkinData> Skins => skins.Values;
    public IReadOnlyCollection<SkeletonEventData> Events => events.Values;

    public SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new SkinData("default");
        skins["default"] = DefaultSkin;
    }

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);
    public SkinData? FindSkin(string name) => skins.GetValueOrDefault(name);
    public SkeletonEventData? FindEvent(string name) => events.GetValueOrDefault(name);

    /// <summary>The clip of that name, or null.</summary>
    public SkeletonClip? FindAnimation(string name) => name == null ? null : clips.GetValueOrDefault(name);

    /// <summary>A clip's duration in seconds; 0, with one error line per name, when there is no such clip.</summary>
    public float DurationOf(string name)
    {
        var c = FindAnimation(name);
        if (c != null) return c.Duration;
        ReportMissingClip(name);
        return 0f;
    }

    /// <summary>The cross-fade time the file sets for a clip pair, if it sets one.</summary>
    public bool TryGetMix(string from, string to, out float duration) => mixes.TryGetValue((from, to), out duration);

    internal void AddBone(BoneData b)
    {
        Bones.Add(b);
        bonesByName[b.Name] = b;
    }

    internal void AddSlot(SlotData s)
    {
        Slots.Add(s);
        slotsByName[s.Name] = s;
    }

    internal SkinData GetOrAddSkin(string name)
    {
        if (!skins.TryGetValue(name, out var s)) skins[name] = s = new SkinData(name);
        return s;
    }

    internal void AddEvent(SkeletonEventData e) => events[e.Name] = e;

    internal void AddClip(SkeletonClip c)
    {
        if (clips.ContainsKey(c.Name)) clipList.RemoveAll(x => x.Name == c.Name);
        clips[c.Name] = c;
        clipList.Add(c);
    }

    internal void SetMix(string from, string to, float duration) => mixes[(from, to)] = duration;

    /// <summary>One error line per skeleton and clip name, however often the name is asked for.</summary>
    internal void ReportMissingClip(string? name)
    {
        if (!reported.Add("clip:" + name)) return;
        Log.Error("Skeleton '" + Name + "' has no clip '" + name + "'; the current clip keeps playing.");
    }

    internal bool ReportOnce(string key) => reported.Add(key);

    public override string ToString() => Name;
}

public sealed class BoneData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;

    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public override string ToString() => Name;
}

public sealed class SlotData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>The attachment shown in the setup pose, or null.</summary>
    public string? Attachment { get; internal set; }
    public Color Color { get; internal set; } = Color.White;

    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public override string ToString() => Name;
}

/// <summary>A sprite part placed in its bone's space: the sprite's pivot (or the attachment's own) sits at (X, Y).</summary>
public sealed class AttachmentData
{
    public string Name { get; }
    /// <summary>Where the image came from (for messages).</summary>
    public string ImagePath { get; }
    /// <summary>The image; a placeholder sprite when the file could not be found.</summary>
    public Sprite? Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>Normalised point of the image placed at (X, Y); the sprite's own pivot when not given.</summary>
    public Vector2 Pivot { get; }

    internal AttachmentData(string name, string imagePath, Sprite? sprite, float x, float y, float rotation, float scaleX, float scaleY, Vector2? pivot)
    {
        Name = name;
        ImagePath = imagePath;
        Sprite = sprite;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Pivot = pivot ?? sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The image's corners in bone space (bottom-left, bottom-right, top-right, top-left).</summary>
    internal void Corners(Span<Vector2> into)
    {
        var size = Sprite?.WorldSize ?? Vector2.Zero;
        float w = size.X * ScaleX, h = size.Y * ScaleY;
        float x0 = -Pivot.X * w, y0 = -Pivot.Y * h, x1 = x0 + w, y1 = y0 + h;
        float rad = Rotation * MathX.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        Vector2 P(float x, float y) => new(X + x * cos - y * sin, Y + x * sin + y * cos);
        into[0] = P(x0, y0);
        into[1] = P(x1, y0);
        into[2] = P(x1, y1);
        into[3] = P(x0, y1);
    }

    public override string ToString() => Name;
}

/// <summary>Attachments by slot and name. Lookups fall back to the data's default skin.</summary>
public sealed class SkinData
{
    private readonly Dictionary<(int slot, string name), AttachmentData> attachments = new();

    public string Name { get; }

    internal SkinData(string name) { Name = name; }

    public AttachmentData? GetAttachment(int slotIndex, string name)
        => attachments.GetValueOrDefault((slotIndex, name));

    internal void Add(int slotIndex, AttachmentData a) => attachments[(slotIndex, a.Name)] = a;

    internal IEnumerable<AttachmentData> All => attachments.Values;

    public override string ToString() => Name;
}

/// <summary>An event name a skeleton declares, with the values its keys default to.</summary>
public sealed class SkeletonEventData
{
    public string Name { get; }
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string String { get; internal set; } = "";

    internal SkeletonEventData(string name) { Name = name; }

    public override string ToString() => Name;
}

/// <summary>An event key fired by a clip: its name and values, and its time within the clip.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEventData Data { get; }
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string String { get; }
    public string Name => Data.Name;

    internal SkeletonEvent(SkeletonEventData data, float time, int i, float f, string s)
    {
        Data = data;
        Time = time;
        Int = i;
        Float = f;
        String = s;
    }

    public override string ToString() => Name + "@" + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A named animation of a skeleton: its explicit duration (game logic reads it), keyed timelines and event keys.
/// Bone keys are offsets from the setup pose (rotation and translation added, scale multiplied); slot colours and
/// attachments are absolute.
/// </summary>
public sealed class SkeletonClip
{
    /// <summary>The clip of an empty track entry: no keys, no length.</summary>
    public static readonly SkeletonClip Empty = new("<empty>", 0f);

    internal readonly List<Timeline> Timelines = new();
    internal readonly List<SkeletonEvent> EventKeys = new();

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<SkeletonEvent> Events => EventKeys;

    internal SkeletonClip(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public override string ToString() => Name;
}

/// <summary>How a key moves to the next one.</summary>
internal readonly struct Curve
{
    private readonly byte kind; // 0 linear, 1 stepped, 2 ease, 3 bezier
    private readonly Ease ease;
    private readonly float x1, y1, x2, y2;

    private Curve(byte kind, Ease ease, float x1 = 0, float y1 = 0, float x2 = 0, float y2 = 0)
    {
        this.kind = kind;
        this.ease = ease;
        this.x1 = x1;
        this.y1 = y1;
        this.x2 = x2;
        this.y2 = y2;
    }

    public static Curve Linear => default;
    public static Curve Stepped => new(1, Ease.Linear);
    public static Curve Eased(Ease e) => new(2, e);
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) through two control points, x kept within 0..1.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2)
        => new(3, Ease.Linear, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    public bool IsStepped => kind == 1;

    public float Apply(float u)
    {
        switch (kind)
        {
            case 1: return u >= 1f ? 1f : 0f;
            case 2: return Eases.Evaluate(ease, u);
            case 3: return BezierY(u);
            default: return u;
        }
    }

    private float BezierY(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // x(s) rises monotonically for control x within 0..1, so bisection finds s.
        float lo = 0f, hi = 1f, s = x;
        for (int i = 0; i < 24; i++)
        {
            s = (lo + hi) * 0.5f;
            if (Cubic(x1, x2, s) < x) lo = s; else hi = s;
        }
        return Cubic(y1, y2, s);
    }

    private static float Cubic(float p1, float p2, float s)
    {
        float r = 1f - s;
        return 3f * r * r * s * p1 + 3f * r * s * s * p2 + s * s * s;
    }
}

/// <summary>Key times and a curve per key, with the interval lookup every timeline shares.</summary>
internal abstract class Timeline
{
    public float[] Times = Array.Empty<float>();
    public Curve[] Curves = Array.Empty<Curve>();

    /// <summary>The key at or before <paramref name="time"/> (−1 before the first) and the eased fraction towards the next.</summary>
    public int Locate(float time, out float fraction)
    {
        fraction = 0f;
        var t = Times;
        if (t.Length == 0 || time < t[0]) return -1;
        if (time >= t[^1]) return t.Length - 1;
        int i = Array.BinarySearch(t, time);
        if (i < 0) i = ~i - 1;
        // Keys sharing a time: the last of them holds from that time on.
        while (i + 1 < t.Length && t[i + 1] <= time) i++;
        float span = t[i + 1] - t[i];
        float u = span <= 0 ? 1f : (time - t[i]) / span;
        fraction = Curves[i].Apply(u);
        return i;
    }
}

internal enum BoneProperty { Rotate, Translate, Scale }

internal sealed class BoneTimeline : Timeline
{
    public int Bone;
    public BoneProperty Property;
    /// <summary>Per key: rotation in x; translation or scale in x and y.</summary>
    public Vector2[] Values = Array.Empty<Vector2>();

    public Vector2 ValueAt(float time)
    {
        int i = Locate(time, out float f);
        if (i < 0) return Values[0];
        if (i >= Values.Length - 1) return Values[i];
        var a = Values[i];
        var b = Values[i + 1];
        // Angles turn the short way: a key at 170° followed by one at −170° passes through 180°, not 0°.
        if (Property == BoneProperty.Rotate) return new Vector2(MathX.LerpAngleUnclamped(a.X, b.X, f), 0f);
        return Vector2.Lerp(a, b, f);
    }
}

internal sealed class ColorTimeline : Timeline
{
    public int Slot;
    public Color[] Values = Array.Empty<Color>();

    public Color ValueAt(float time)
    {
        int i = Locate(time, out float f);
        if (i < 0) return Values[0];
        if (i >= Values.Length - 1) return Values[i];
        var a = Values[i];
        var b = Values[i + 1];
        return new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
    }
}

/// <summary>Switches a slot's attachment; always stepped. A null name hides the slot.</summary>
internal sealed class AttachmentTimeline : Timeline
{
    public int Slot;
    public string?[] Names = Array.Empty<string?>();

    public string? ValueAt(float time)
    {
        int i = Locate(time, out _);
        return Names[Math.Max(i, 0)];
    }
}

/// <summary>Reorders the slots; always stepped. Each key lists slot indices back to front.</summary>
internal sealed class DrawOrderTimeline : Timeline
{
    public int[][] Orders = Array.Empty<int[]>();

    public int[] ValueAt(float time)
    {
        int i = Locate(time, out _);
        return Orders[Math.Max(i, 0)];
    }
}
