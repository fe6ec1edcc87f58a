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

internal enum BoneProperty { Rotate, Translate, Scale }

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
