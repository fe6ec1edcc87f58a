/*
 * Turns skeleton JSON text into SkeletonData. Register hooks the reader to the asset store, Read
 * guards against bad input, and Build does the work in a fixed order: bones, slots, skins, events,
 * clips, mixes. The order matters because sections look up names that earlier ones stored: slots
 * need bones, skins need slots, and clips need bones, slots and events. Faults in the bones or the
 * unit throw Malformed, which Read turns into a placeholder, while a bad reference further on is
 * logged and left out. The small helpers at the end supply a default wherever a value is absent or
 * unreadable.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads our skeleton format (<c>*.skel.json</c>):
/// <code>
/// {
///   "pixels_per_unit": 100,            // lengths below are pixels; default 100, as for sprites
///   "default_mix": 0.1,                // cross-fade seconds between clips without a mix of their own
///   "bones":  [ { "name": "root" }, { "name": "hip", "parent": "root", "x": 0, "y": 120, "rotation": 0, "scale_x": 1, "scale_y": 1 } ],
///   "slots":  [ { "name": "body", "bone": "hip", "attachment": "body", "color": "#ffffffff" } ],   // back to front
///   "skins":  { "default": { "body": { "body": { "image": "body", "x": 0, "y": 0, "rotation": 0, "scale_x": 1, "scale_y": 1, "pivot": [0.5, 0.1] } } } },
///   "events": { "Step": { "int": 0, "float": 0, "string": "" } },
///   "clips":  { "Walk": {
///       "duration": 1.0,
///       "bones":  { "hip": { "rotate": [ { "t": 0, "angle": 5, "curve": "inOutSine" } ],
///                            "translate": [ { "t": 0, "x": 0, "y": 4 } ], "scale": [ { "t": 0, "x": 1, "y": 1 } ] } },
///       "slots":  { "body": { "attachment": [ { "t": 0, "name": "body" } ], "color": [ { "t": 0, "color": "#ffffff" } ] } },
///       "draw_order": [ { "t": 0, "order": [ "body" ] } ],
///       "events": [ { "t": 0.5, "name": "Step", "int": 1, "float": 0, "string": "" } ] } },
///   "mixes":  [ { "from": "Idle", "to": "Walk", "duration": 0.2 } ]
/// }
/// </code>
/// Bones list parents before children. Images are paths without extension, relative to the skeleton file's
/// folder (a leading "/" means from the asset root). A key's curve leads to the next key: "linear" (default),
/// "stepped", an ease name, or a Bézier [x1, y1, x2, y2]. Bone keys are offsets from the setup pose.
/// A file that cannot be read as a skeleton gives a placeholder (one error line); smaller faults (a key for an
/// unknown bone, a missing image) are reported and skipped.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The format itself nests eight levels at its deepest (root, clips, clip, bones, bone,
    /// timeline, key, curve array), so 32 leaves ample room. Deeper input makes the parser throw
    /// JsonException, which Read answers with a placeholder.
    /// </summary>
    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 32,
    };

    /// <summary>
    /// Raised for faults that leave no usable skeleton. Its message lands inside the parentheses of
    /// Read's error line, so it is worded as a clause without a full stop.
    /// </summary>
    private sealed class Malformed : Exception
    {
        public Malformed(string m) : base(m) { }
    }

    internal static void Register(AssetStore store)
        => store.RegisterLoader<SkeletonData>(new[] { ".skel.json" }, r =>
        {
            string rel = r.RelativePath;
            // For "chars/hero.skel.json" the folder is "chars", so image "body" loads "chars/body"
            // and "/ui/body" loads "ui/body". A file at the asset root has no slash and gets an
            // empty folder; the image path is then used as it stands, without a leading "/".
            int slash = rel.LastIndexOf('/');
            string folder = slash < 0 ? "" : rel[..slash];
            string text = new TextAsset(r.Name, r.Bytes()).Text;
            return Read(text, r.Name, image =>
            {
                string path = image.StartsWith('/') ? image[1..] : folder.Length == 0 ? image : folder + "/" + image;
                return store.LoadFile<Sprite>(path);
            });
        });

    /// <summary>
    /// Parses skeleton data; <paramref name="loadImage"/> turns an attachment's image path into a sprite (null when
    /// missing). Never throws on bad input: a placeholder comes back instead, with one error line.
    /// </summary>
    public static SkeletonData Read(string json, string name, Func<string, Sprite?>? loadImage = null)
    {
        try
        {
            // Elements are views into the document's memory and become invalid once it is disposed
            // on leaving this block. Build must therefore copy out plain values; that is why the
            // LINQ queries over keys end in ToArray instead of being stored lazily.
            using var doc = JsonDocument.Parse(json, options);
            return Build(doc.RootElement, name, loadImage ?? (_ => null));
        }
        catch (Exception e) when (e is JsonException or Malformed or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("Skeleton '" + name + "' is malformed (" + e.Message + "); a placeholder is shown instead.");
            return Placeholder(name);
        }
    }

    /// <summary>A stand-in skeleton: one bone, one placeholder part, no clips.</summary>
    public static SkeletonData Placeholder(string name)
    {
        var data = new SkeletonData(name) { IsPlaceholder = true };
        // One bone is the least a skeleton can have, since Skeleton.RootBone reads Bones[0].
        var root = new BoneData(0, "root", null);
        data.AddBone(root);
        // The slot's attachment name and index 0 must match the entry added to the default skin
        // below; the lookup goes by slot index and name, and a mismatch would show nothing.
        var slot = new SlotData(0, "placeholder", root) { Attachment = "placeholder" };
        data.AddSlot(slot);
        var texture = new SpriteTexture(name, SpriteImageKind.Placeholder, 100, 100, () => null);
        data.DefaultSkin.Add(0, new AttachmentData("placeholder", name, Sprite.Create(name, texture), 0, 0, 0, 1, 1, new Vector2(0.5f, 0f)));
        return data;
    }

    private static SkeletonData Build(JsonElement root, string name, Func<string, Sprite?> loadImage)
    {
        // The parser accepts any JSON value at the top, such as a list or a number, so the shape
        // is checked here to give a clear message.
        if (root.ValueKind != JsonValueKind.Object) throw new Malformed("the file is not a JSON object");
        var data = new SkeletonData(name);
        float ppu = Num(root, "pixels_per_unit", 100f);
        // Zero would make the unit infinite and a negative value would flip every position. With
        // 100 pixels per unit, unit is 0.01 and a bone's y of 120 becomes 1.2.
        if (!(ppu > 0)) throw new Malformed("pixels_per_unit must be above 0");
        float unit = 1f / ppu;
        data.DefaultMix = Math.Max(0, Num(root, "default_mix", 0f));

        // ---- bones ----
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
            throw new Malformed("it has no bones");
        foreach (var b in bones.EnumerateArray())
        {
            // Bones are strict where later sections are lenient: a bone left out would take its
            // children, slots and keys with it, so a fault here gives up the whole file.
            string bn = Str(b, "name") ?? throw new Malformed("a bone has no name");
            if (data.FindBone(bn) != null) throw new Malformed("bone '" + bn + "' is declared twice");
            BoneData? parent = null;
            // Looking the parent up among the bones read so far enforces parents before children,
            // which also rules out cycles. Skeleton relies on it: it fetches the parent from its
            // array while creating the child, and updates world transforms in list order. A parent
            // that is not a string counts as none.
            if (Str(b, "parent") is { } pn)
                parent = data.FindBone(pn) ?? throw new Malformed("bone '" + bn + "' names parent '" + pn + "' before it is declared");
            else if (data.Bones.Count > 0) throw new Malformed("bone '" + bn + "' has no parent; only the first bone is the root");
            // The index is the count before adding, so it equals the bone's place in the list,
            // which Skeleton uses to fill its array. Only positions are scaled by the unit; angles
            // and scales have no length.
            data.AddBone(new BoneData(data.Bones.Count, bn, parent)
            {
                X = Num(b, "x", 0) * unit,
                Y = Num(b, "y", 0) * unit,
                Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scale_x", 1),
                ScaleY = Num(b, "scale_y", 1),
            });
        }

        // ---- slots ----
        if (root.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Array)
            foreach (var s in slots.EnumerateArray())
            {
                string? sn = Str(s, "name");
                string? bn = Str(s, "bone");
                var bone = bn == null ? null : data.FindBone(bn);
                if (sn == null || bone == null || data.FindSlot(sn) != null)
                {
                    Warn(name, "a slot without a name, with an unknown bone or declared twice was skipped (" + (sn ?? "?") + ")");
                    continue;
                }
                // The index counts accepted slots, not file entries: if the second of three is
                // skipped, the third gets index 1. Skeleton sizes its slot array by the count and
                // writes by index, so a gap would run past the end. The attachment name cannot be
                // checked yet because skins come later.
                data.AddSlot(new SlotData(data.Slots.Count, sn, bone)
                {
                    Attachment = Str(s, "attachment"),
                    Color = ColorOf(s, "color", Color.White, name),
                });
            }

        // ---- skins ----
        if (root.TryGetProperty("skins", out var skins) && skins.ValueKind == JsonValueKind.Object)
            foreach (var skin in skins.EnumerateObject())
            {
                // "default" yields the skin the SkeletonData constructor already made. Adding the
                // skin before checking its shape means a malformed one still exists by name, and
                // its lookups fall through to the default skin.
                var sd = data.GetOrAddSkin(skin.Name);
                if (skin.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var slotEntry in skin.Value.EnumerateObject())
                {
                    var slot = data.FindSlot(slotEntry.Name);
                    if (slot == null || slotEntry.Value.ValueKind != JsonValueKind.Object)
                    {
                        Warn(name, "skin '" + skin.Name + "' names unknown slot '" + slotEntry.Name + "'");
                        continue;
                    }
                    foreach (var att in slotEntry.Value.EnumerateObject())
                        sd.Add(slot.Index, ReadAttachment(att.Name, att.Value, unit, loadImage, name));
                }
            }

        // ---- events ----
        if (root.TryGetProperty("events", out var evs))
        {
            // Events come as an object of names with default values, or as a plain list of names
            // whose defaults are 0, 0 and the empty string. Integers pass through a float and are
            // cut toward zero, so 2.9 becomes 2.
            if (evs.ValueKind == JsonValueKind.Object)
                foreach (var e in evs.EnumerateObject())
                    data.AddEvent(new SkeletonEventData(e.Name)
                    {
                        Int = (int)Num(e.Value, "int", 0),
                        Float = Num(e.Value, "float", 0),
                        String = Str(e.Value, "string") ?? "",
                    });
            else if (evs.ValueKind == JsonValueKind.Array)
                foreach (var e in evs.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String) data.AddEvent(new SkeletonEventData(e.GetString()!));
        }

        // ---- clips ----
        if (root.TryGetProperty("clips", out var clips) && clips.ValueKind == JsonValueKind.Object)
            foreach (var c in clips.EnumerateObject())
                data.AddClip(ReadClip(c.Name, c.Value, data, unit, name));

        // ---- mixes ----
        if (root.TryGetProperty("mixes", out var mixes) && mixes.ValueKind == JsonValueKind.Array)
            foreach (var m in mixes.EnumerateArray())
            {
                string? from = Str(m, "from"), to = Str(m, "to");
                if (from == null || to == null) continue;
                // The pair is directional: Idle to Walk says nothing about Walk to Idle. A mix
                // without a duration is stored as 0, an explicit hard cut that TryGetMix reports
                // as set, and does not fall back to the default mix. A later entry for the same
                // pair replaces the earlier one.
                data.SetMix(from, to, Math.Max(0, Num(m, "duration", 0)));
            }
        return data;
    }

    private static AttachmentData ReadAttachment(string attName, JsonElement a, float unit, Func<string, Sprite?> loadImage, string skel)
    {
        // The image defaults to the attachment's own name, so an entry can be as short as an empty
        // object.
        string image = Str(a, "image") ?? attName;
        Sprite? sprite = null;
        // The loader is the caller's code and may throw anything. Caught here, a failure costs one
        // image; let through, it would either replace the whole skeleton with a placeholder or
        // escape Read's filter. The sprite stays null, so the branch below supplies a placeholder
        // part.
        try { sprite = loadImage(image); }
        catch (Exception e) { Log.Error("Skeleton '" + skel + "': image '" + image + "' could not be loaded: " + e.Message); }
        if (sprite == null)
        {
            Log.Error("Skeleton '" + skel + "': image '" + image + "' is missing; a placeholder is shown instead.");
            var texture = new SpriteTexture(image, SpriteImageKind.Placeholder, 100, 100, () => null);
            sprite = Sprite.Create(image, texture);
        }
        // Null means the file sets no pivot, which AttachmentData can tell apart from an explicit
        // [0, 0].
        Vector2? pivot = null;
        if (a.TryGetProperty("pivot", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2
            && p[0].TryGetSingle(out float px) && p[1].TryGetSingle(out float py) && float.IsFinite(px) && float.IsFinite(py))
            pivot = new Vector2(px, py);
        return new AttachmentData(attName, image, sprite,
            Num(a, "x", 0) * unit, Num(a, "y", 0) * unit, Num(a, "rotation", 0),
            Num(a, "scale_x", 1), Num(a, "scale_y", 1), pivot);
    }

    /// <summary>
    /// Timelines and events are gathered first and the clip is made last, because its duration is
    /// fixed at construction and may depend on the latest key found. A clip value that is not an
    /// object makes TryGetProperty throw, and Read then returns the placeholder.
    /// </summary>
    private static SkeletonClip ReadClip(string clipName, JsonElement c, SkeletonData data, float unit, string skel)
    {
        var timelines = new List<Timeline>();
        var eventKeys = new List<SkeletonEvent>();
        float lastKey = 0;
        string where = "clip '" + clipName + "'";

        if (c.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
            foreach (var b in bones.EnumerateObject())
            {
                var bone = data.FindBone(b.Name);
                if (bone == null) { Warn(skel, where + " keys unknown bone '" + b.Name + "'"); continue; }
                if (b.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var prop in b.Value.EnumerateObject())
                {
                    BoneProperty kind;
                    switch (prop.Name)
                    {
                        case "rotate": kind = BoneProperty.Rotate; break;
                        case "translate": kind = BoneProperty.Translate; break;
                        case "scale": kind = BoneProperty.Scale; break;
                        default: Warn(skel, where + ": unknown bone timeline '" + prop.Name + "'"); continue;
                    }
                    var keys = Keys(prop.Value, skel, where);
                    // An empty timeline must not be kept: ValueAt falls back to the first value,
                    // which would not exist.
                    if (keys.Count == 0) continue;
                    var tl = new BoneTimeline { Bone = bone.Index, Property = kind };
                    Fill(tl, keys, skel, where);
                    // Times, Curves and Values are parallel arrays built from the same sorted
                    // list, so index i means one key in all three. Missing numbers take the value
                    // that leaves the setup pose alone: 0 for the added rotation and translation,
                    // 1 for the multiplied scale. Only translation is a length and is scaled by
                    // the unit.
                    tl.Values = keys.Select(k => kind switch
                    {
                        BoneProperty.Rotate => new Vector2(Num(k, "angle", Num(k, "value", 0)), 0),
                        BoneProperty.Translate => new Vector2(Num(k, "x", 0) * unit, Num(k, "y", 0) * unit),
                        _ => new Vector2(Num(k, "x", 1), Num(k, "y", 1)),
                    }).ToArray();
                    timelines.Add(tl);
                    // Keys are in time order, so the last time is the timeline's largest.
                    lastKey = Math.Max(lastKey, tl.Times[^1]);
                }
            }

        if (c.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
            foreach (var s in slots.EnumerateObject())
            {
                var slot = data.FindSlot(s.Name);
                if (slot == null) { Warn(skel, where + " keys unknown slot '" + s.Name + "'"); continue; }
                if (s.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var prop in s.Value.EnumerateObject())
                {
                    var keys = Keys(prop.Value, skel, where);
                    if (keys.Count == 0) continue;
                    if (prop.Name == "attachment")
                    {
                        var tl = new AttachmentTimeline { Slot = slot.Index };
                        Fill(tl, keys, skel, where);
                        // A key without a string name gives null, which hides the slot from that
                        // time on; this is how an author writes "show nothing".
                        tl.Names = keys.Select(k => Str(k, "name")).ToArray();
                        timelines.Add(tl);
                        lastKey = Math.Max(lastKey, tl.Times[^1]);
                    }
                    else if (prop.Name == "color")
                    {
                        var tl = new ColorTimeline { Slot = slot.Index };
                        Fill(tl, keys, skel, where);
                        tl.Values = keys.Select(k => ColorOf(k, "color", Color.White, skel)).ToArray();
                        timelines.Add(tl);
                        lastKey = Math.Max(lastKey, tl.Times[^1]);
                    }
                    else Warn(skel, where + ": unknown slot timeline '" + prop.Name + "'");
                }
            }

        if (c.TryGetProperty("draw_order", out var order))
        {
            var keys = Keys(order, skel, where);
            if (keys.Count > 0)
            {
                var tl = new DrawOrderTimeline();
                Fill(tl, keys, skel, where);
                // Each key becomes a complete list of slot indices, so playback can replace the
                // draw order outright.
                tl.Orders = keys.Select(k => DrawOrderOf(k, data, skel, where)).ToArray();
                timelines.Add(tl);
                lastKey = Math.Max(lastKey, tl.Times[^1]);
            }
        }

        if (c.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
            foreach (var e in evs.EnumerateArray())
            {
                string? en = Str(e, "name");
                if (en == null) { Warn(skel, where + ": an event key has no name"); continue; }
                var ed = data.FindEvent(en);
                // An event the file never declared is declared on first use with zero defaults,
                // and later keys of that name share the same data object.
                if (ed == null)
                {
                    ed = new SkeletonEventData(en);
                    data.AddEvent(ed);
                }
                float t = Math.Max(0, Num(e, "t", 0));
                // Presence decides, not value: with a declared default of 5, a key saying "int": 0
                // fires 0, while a key without "int" fires 5. An empty string likewise overrides a
                // declared text. The element is known to be an object by now, since its name was
                // read from it.
                eventKeys.Add(new SkeletonEvent(ed, t,
                    e.TryGetProperty("int", out _) ? (int)Num(e, "int", 0) : ed.Int,
                    e.TryGetProperty("float", out _) ? Num(e, "float", 0) : ed.Float,
                    Str(e, "string") ?? ed.String));
                lastKey = Math.Max(lastKey, t);
            }

        float duration;
        // The condition does the work: it assigns duration when it succeeds, hence the empty
        // block. Zero is allowed, but a number written as a string is not, unlike in Num. A valid
        // duration shorter than the last key is kept as written.
        if (c.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out duration) && duration >= 0 && float.IsFinite(duration)) { }
        else
        {
            Warn(skel, where + " has no valid duration; its last key (" + lastKey.ToString(CultureInfo.InvariantCulture) + " s) is used");
            duration = lastKey;
        }
        var clip = new SkeletonClip(clipName, duration);
        clip.Timelines.AddRange(timelines);
        foreach (var k in eventKeys)
        {
            // An event exactly at the end is kept: with a duration of 1, a key at 1 stays and one
            // at 1.01 is dropped. When the duration came from the last key, nothing is dropped.
            if (k.Time > duration) Warn(skel, where + ": event '" + k.Name + "' lies after the clip's end and never fires");
            else clip.EventKeys.Add(k);
        }
        // Stable: keys sharing a time keep their file order.
        var sorted = clip.EventKeys.OrderBy(k => k.Time).ToList();
        // The sorted copy must be complete before this, as ToList ensures; a lazy query would read
        // the list after it was emptied.
        clip.EventKeys.Clear();
        clip.EventKeys.AddRange(sorted);
        return clip;
    }

    /// <summary>
    /// Returns the object entries of a timeline in time order, silently dropping other kinds. An
    /// empty result tells the caller to make no timeline.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement arr, string skel, string where)
    {
        var list = new List<JsonElement>();
        if (arr.ValueKind != JsonValueKind.Array)
        {
            Warn(skel, where + ": a timeline is not a list of keys");
            return list;
        }
        // Authors may list keys out of order; time order is what plays. Inserted in place, keys sharing a time keep
        // their file order. (Plain loops: LINQ over these structs would be compiled at run time, in the first frame.)
        var times = new List<float>();
        foreach (var k in arr.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object) continue;
            float t = Math.Max(0, Num(k, "t", 0));
            // Searches back from the end past strictly later keys. With times 0 and 1 stored, a
            // key at 0.5 moves from position 2 to 1, whereas another key at 1 stays at 2, after
            // its equal. Both lists take the insert at the same place, so they stay aligned.
            int at = list.Count;
            while (at > 0 && times[at - 1] > t) at--;
            list.Insert(at, k);
            times.Insert(at, t);
        }
        return list;
    }

    /// <summary>
    /// Sets the times and curves common to every timeline kind; the caller adds the values, whose
    /// type differs. Keys must come from Keys, because the times are reread here with the same
    /// clamp and are expected to ascend.
    /// </summary>
    private static void Fill(Timeline tl, List<JsonElement> keys, string skel, string where)
    {
        var times = new float[keys.Count];
        for (int i = 0; i < keys.Count; i++) times[i] = Math.Max(0, Num(keys[i], "t", 0));
        tl.Times = times;
        // Names and slot orders cannot be blended, so these kinds ignore any "curve" in the file,
        // without a warning.
        bool stepped = tl is AttachmentTimeline or DrawOrderTimeline;
        var curves = new Curve[keys.Count];
        for (int i = 0; i < keys.Count; i++) curves[i] = stepped ? Curve.Stepped : CurveOf(keys[i], skel, where);
        tl.Curves = curves;
    }

    private static Curve CurveOf(JsonElement k, string skel, string where)
    {
        if (!k.TryGetProperty("curve", out var c)) return Curve.Linear;
        if (c.ValueKind == JsonValueKind.String)
        {
            string s = c.GetString() ?? "";
            if (s.Equals("linear", StringComparison.OrdinalIgnoreCase)) return Curve.Linear;
            if (s.Equals("stepped", StringComparison.OrdinalIgnoreCase)) return Curve.Stepped;
            if (Eases.TryParse(s, out var e)) return Curve.Eased(e);
        }
        else if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
        {
            // Every number must be finite or the curve is refused as a whole. Curve.Bezier then
            // clamps the x values to 0..1 but leaves y free, so [0.3, 1.5, 0.6, 1] may overshoot
            // the next key.
            var v = new float[4];
            bool ok = true;
            for (int i = 0; i < 4; i++) ok &= c[i].TryGetSingle(out v[i]) && float.IsFinite(v[i]);
            if (ok) return Curve.Bezier(v[0], v[1], v[2], v[3]);
        }
        Warn(skel, where + ": unknown curve " + c.GetRawText() + "; linear is used");
        return Curve.Linear;
    }

    /// <summary>
    /// Builds a permutation of all the slots. With body 0, arm 1 and head 2, the order ["head"]
    /// gives [2, 0, 1]. Completeness matters because Skeleton.SetDrawOrder clears its list and adds
    /// only these indices, so a slot left out would stop being drawn. A repeated name keeps its
    /// first place.
    /// </summary>
    private static int[] DrawOrderOf(JsonElement k, SkeletonData data, string skel, string where)
    {
        var order = new List<int>();
        if (k.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.Array)
            foreach (var n in o.EnumerateArray())
            {
                var slot = n.ValueKind == JsonValueKind.String ? data.FindSlot(n.GetString()!) : null;
                if (slot == null) { Warn(skel, where + ": draw order names unknown slot " + n.GetRawText()); continue; }
                if (!order.Contains(slot.Index)) order.Add(slot.Index);
            }
        // Slots the key leaves out keep their setup order after the listed ones.
        foreach (var s in data.Slots)
            if (!order.Contains(s.Index)) order.Add(s.Index);
        return order.ToArray();
    }

    private static void Warn(string skel, string message) => Log.Warning("Skeleton '" + skel + "': " + message + ".");

    /// <summary>
    /// Null covers a missing property, a value of another kind and a container that is not an
    /// object. The container is tested first because TryGetProperty throws on anything else, so
    /// callers can pass any element.
    /// </summary>
    private static string? Str(JsonElement o, string name)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Reads a finite number, or the default when it is missing, unreadable or not finite; callers
    /// need no NaN or infinity checks. A literal like 1e99 overflows a float to infinity and so
    /// gives the default.
    /// </summary>
    private static float Num(JsonElement o, string name, float def)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) return def;
        float f;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f)) return f;
        // Numbers in quotes are accepted too. The invariant culture makes "0.5" read the same on
        // systems that use a decimal comma.
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return f;
        return def;
    }

    /// <summary>
    /// An absent or non-string colour gives the default quietly, while a string that does not parse
    /// gives it with a warning, so only a likely typing slip is logged.
    /// </summary>
    private static Color ColorOf(JsonElement o, string name, Color def, string skel)
    {
        string? s = Str(o, name);
        if (s == null) return def;
        if (Color.TryParseHex(s, out var c)) return c;
        Warn(skel, "colour '" + s + "' is not #rrggbb or #rrggbbaa");
        return def;
    }
}
