/*
 * Turns the JSON text of an animator into a checked, read-only state machine whose cross
 * references are list indexes instead of names. Text enters through Parse, or through the loader
 * that calls it, and goes on to TryParse, which opens the document and lets Build walk it. Build
 * reads parameters, clips, states and transitions in that order, because later sections look up
 * names from earlier ones. The small readers at the end check the kind of a JSON value and throw a
 * FormatException on a mismatch. TryParse catches it, so one bad entry discards the whole result
 * and no half-built object gets out.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A frame animator's state machine and clips, read from "*.anim.json":
/// <code>
/// {
///   "parameters":  [ { "name": "Walk", "type": "bool", "default": false }, { "name": "Show", "type": "trigger" },
///                    { "name": "Mood", "type": "int" }, { "name": "Speed", "type": "float", "default": 1 } ],
///   "default_state": "Idle",                      // else the state marked "default": true, else the first
///   "states":      [ { "name": "Idle", "clip": "Idle", "speed": 1, "loop": true } ],
///   "transitions": [ { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Walk", "mode": "true" } ] },
///                    { "from": "*", "to": "Shown", "conditions": [ { "parameter": "Show" } ] },   // "*" or no "from": any state
///                    { "from": "Jump", "to": "Idle", "exit_time": 1, "offset": 0 } ],
///   "clips": [ { "name": "Idle", "length": 1, "sample_rate": 12,
///                "events": [ { "time": 0.5, "name": "beep", "arg": "" } ],
///                "tracks": [ { "path": "", "property": "sprite", "frames": [ "Art/idle_0", "Art/idle_1" ] },
///                            { "path": "Eyes", "property": "active", "keys": [ { "time": 0, "value": true } ] },
///                            { "property": "position", "keys": [ { "frame": 0, "value": [0, 0] }, { "frame": 6, "value": [0, 0.2] } ] },
///                            { "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 360 } ] },
///                            { "property": "color", "step": true, "keys": [ { "time": 0, "value": "#ffffff80" } ] } ] } ]
/// }
/// </code>
/// Condition modes: "true" (the default; bools and triggers), "false", "greater", "less", "equals", "not_equals"
/// (ints and floats, against "threshold"). Keys give "time" in seconds or "frame" at the sample rate (default 60);
/// "frames" lists sprite frames one per sample. Position and scale take [x, y] (z kept) or [x, y, z]; rotation a
/// z angle in degrees or [x, y, z]; colour "#rrggbb[aa]" or [r, g, b, a]. Position, rotation, scale and colour
/// are interpolated linearly unless "step" is set; sprites and active flags always step. A clip without
/// "length" lasts until its last key or event. Any-state transitions are tried before the current state's own,
/// each group in file order; "to_self" lets an any-state transition restart its own target.
/// Anything malformed refuses the whole file with one log line, so the animator stays idle.
/// </summary>
public sealed class AnimatorData
{
    public string Name { get; }
    /// <summary>
    /// An index into this list is what AnimatorCondition.Parameter holds, so the order must stay as
    /// read.
    /// </summary>
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorStateData> States { get; }
    /// <summary>
    /// An index into States that is in range, since Build refuses a file without states.
    /// </summary>
    public int DefaultState { get; }
    /// <summary>
    /// Kept in file order. A start index of -1 stands for any state.
    /// </summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public IReadOnlyList<AnimationClipData> Clips { get; }

    /// <summary>
    /// Build is the one caller and hands over fresh arrays, so they are stored without copying.
    /// Being private, it keeps unchecked data from becoming an instance.
    /// </summary>
    private AnimatorData(string name, AnimatorParameter[] parameters, AnimatorStateData[] states, int defaultState,
        AnimatorTransition[] transitions, AnimationClipData[] clips)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        Transitions = transitions;
        Clips = clips;
    }

    /// <summary>
    /// Linear search with an exact, case-sensitive match. Names are unique after Build, so the
    /// first hit is the only one; -1 means there is no such parameter.
    /// </summary>
    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Works like ParameterIndex, and gives the same numbering that DefaultState and the
    /// transitions use.
    /// </summary>
    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The relative path is passed as the name, so it ends up both in Name and in the error line
    /// for a malformed file.
    /// </summary>
    internal static void RegisterLoader(AssetStore store)
        => store.RegisterLoader<AnimatorData>(new[] { ".anim.json" }, r => Parse(new TextAsset(r.Name, r.Bytes()).Text, r.RelativePath));

    /// <summary>Reads animator data; malformed input gives null and one error line naming <paramref name="name"/>.</summary>
    public static AnimatorData? Parse(string json, string name = "animator")
    {
        if (TryParse(json, name, out var data, out var error)) return data;
        Log.Error("Animator data '" + name + "' is malformed: " + error);
        return null;
    }

    /// <summary>
    /// On true, data is set and error is null; on false it is the other way round. Only the three
    /// exception kinds below count as malformed input, and any other exception reaches the caller.
    /// </summary>
    public static bool TryParse(string json, string name, out AnimatorData? data, out string? error)
    {
        data = null;
        error = null;
        try
        {
            // JSON elements are readable only until the document is disposed at the end of this
            // block, so Build has to copy what it keeps into strings and numbers. The format's
            // deepest nesting is 8 levels (root, clips, clip, tracks, track, keys, key, value
            // list), well within the limit of 32.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
            data = Build(doc.RootElement, name);
            return true;
        }
        catch (JsonException e) { error = e.Message; }
        catch (FormatException e) { error = e.Message; }
        // A name or text holding half a surrogate pair ("\ud800" alone) has no string form.
        catch (InvalidOperationException e) { error = e.Message; }
        return false;
    }

    // ---------------- reading ----------------

    private static AnimatorData Build(JsonElement root, string name)
    {
        // Looking up a property on anything but an object throws, so this check comes first and
        // gives a clearer message.
        if (root.ValueKind != JsonValueKind.Object) throw Bad("the top level must be an object");

        var parameters = new List<AnimatorParameter>();
        foreach (var p in Array(root, "parameters"))
        {
            string pn = Str(p, "name", required: true)!;
            // Conditions refer to parameters by name, so a second one with the same name would
            // make them ambiguous.
            if (parameters.Any(x => x.Name == pn)) throw Bad("parameter '" + pn + "' is declared twice");
            var type = (Str(p, "type") ?? "bool") switch
            {
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                "int" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                var t => throw Bad("parameter '" + pn + "' has unknown type '" + t + "'"),
            };
            // Every type keeps its default as a double: true is 1, false is 0. Numbers are taken
            // only for int and float, while true and false are taken for any type. An int is
            // rounded with ties to even, so 2.5 becomes 2 and 3.5 becomes 4. An explicit null is
            // refused here.
            double def = 0;
            if (p.TryGetProperty("default", out var dv))
                def = dv.ValueKind switch
                {
                    JsonValueKind.True => 1,
                    JsonValueKind.False => 0,
                    JsonValueKind.Number when type is AnimatorParameterType.Int or AnimatorParameterType.Float => type == AnimatorParameterType.Int ? Math.Round(dv.GetDouble()) : dv.GetDouble(),
                    _ => throw Bad("parameter '" + pn + "' has a default of the wrong kind"),
                };
            parameters.Add(new AnimatorParameter(pn, type, def));
        }

        // Clips must be complete before the states, which link to the clip objects directly.
        var clips = new List<AnimationClipData>();
        foreach (var c in Array(root, "clips")) clips.Add(ReadClip(c));

        var states = new List<AnimatorStateData>();
        // Stays -1 until a state is marked as default, which is also how a second mark is noticed.
        int defaultState = -1;
        foreach (var s in Array(root, "states"))
        {
            string sn = Str(s, "name", required: true)!;
            if (states.Any(x => x.Name == sn)) throw Bad("state '" + sn + "' is declared twice");
            // A state may do without a clip: a missing, null or empty name leaves it null, while a
            // name that matches no clip is refused.
            string? clipName = Str(s, "clip");
            AnimationClipData? clip = null;
            if (!string.IsNullOrEmpty(clipName))
                clip = clips.FirstOrDefault(x => x.Name == clipName) ?? throw Bad("state '" + sn + "' plays unknown clip '" + clipName + "'");
            float speed = (float)Num(s, "speed", 1);
            // Zero and negative speeds pass. The check catches numbers that fit a double but not a
            // float, such as 1e39, which the cast turns into infinity.
            if (!float.IsFinite(speed)) throw Bad("state '" + sn + "' has a bad speed");
            if (Bool(s, "default", false))
            {
                if (defaultState >= 0) throw Bad("more than one state is marked default");
                // Count is the index this state is about to get, so this must run before the Add
                // below.
                defaultState = states.Count;
            }
            states.Add(new AnimatorStateData(sn, clip, speed, Bool(s, "loop", true)));
        }
        if (states.Count == 0) throw Bad("there are no states");
        // A name given here wins over a marked state, and it must exist: a misspelt name is
        // refused, with no fall back to the mark or the first state.
        string? defName = Str(root, "default_state");
        if (defName != null)
        {
            int i = states.FindIndex(x => x.Name == defName);
            if (i < 0) throw Bad("the default state '" + defName + "' is not a state");
            defaultState = i;
        }
        if (defaultState < 0) defaultState = 0;

        var transitions = new List<AnimatorTransition>();
        foreach (var t in Array(root, "transitions"))
        {
            string? from = Str(t, "from");
            // With states Idle and Walk, "from": "Walk" gives 1, while "*" or no "from" leaves -1.
            int fi = -1;
            if (from != null && from != "*")
            {
                fi = states.FindIndex(x => x.Name == from);
                if (fi < 0) throw Bad("a transition starts at unknown state '" + from + "'");
            }
            string to = Str(t, "to", required: true)!;
            int ti = states.FindIndex(x => x.Name == to);
            if (ti < 0) throw Bad("a transition leads to unknown state '" + to + "'");
            var conds = new List<AnimatorCondition>();
            foreach (var c in Array(t, "conditions")) conds.Add(ReadCondition(c, parameters));
            // Null means that no exit time was given, which differs from 0, a valid exit time. The
            // null check is needed because NumValue refuses null.
            float? exit = t.TryGetProperty("exit_time", out var ev) && ev.ValueKind != JsonValueKind.Null ? (float)NumValue(ev, "exit_time") : null;
            if (exit is < 0 || (exit != null && !float.IsFinite(exit.Value))) throw Bad("a transition to '" + to + "' has a bad exit time");
            // Such a transition would have nothing to decide when it is taken. An exit time of 0
            // is enough to pass, since the test is for null.
            if (exit == null && conds.Count == 0) throw Bad("a transition to '" + to + "' has neither conditions nor an exit time");
            float offset = (float)Num(t, "offset", 0);
            // The negated comparison also refuses NaN, which a plain "offset < 0" would let
            // through.
            if (!(offset >= 0) || !float.IsFinite(offset)) throw Bad("a transition to '" + to + "' has a bad offset");
            transitions.Add(new AnimatorTransition(fi, ti, conds.ToArray(), exit, offset, Bool(t, "to_self", false)));
        }

        return new AnimatorData(name, parameters.ToArray(), states.ToArray(), defaultState, transitions.ToArray(), clips.ToArray());
    }

    /// <summary>
    /// Resolves the parameter's name to its index and checks that the mode suits its type, so the
    /// parameter list must be complete by now.
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonElement c, List<AnimatorParameter> parameters)
    {
        string pn = Str(c, "parameter", required: true)!;
        int pi = parameters.FindIndex(x => x.Name == pn);
        if (pi < 0) throw Bad("a condition tests unknown parameter '" + pn + "'");
        var type = parameters[pi].Type;
        // Without a mode the condition means "true", which fits only bools and triggers, so a
        // condition on an int or float has to name its mode.
        var mode = (Str(c, "mode") ?? "true") switch
        {
            "true" => AnimatorConditionMode.True,
            "false" => AnimatorConditionMode.False,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "not_equals" => AnimatorConditionMode.NotEquals,
            var m => throw Bad("a condition on '" + pn + "' has unknown mode '" + m + "'"),
        };
        // The last arm is for floats, which take only "greater" and "less"; "equals" and
        // "not_equals" are accepted for ints alone. A new parameter type would fall into that arm
        // too unless it gets its own.
        bool fits = type switch
        {
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.True or AnimatorConditionMode.False,
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.True,
            AnimatorParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        };
        if (!fits) throw Bad("mode '" + Str(c, "mode") + "' does not apply to " + type.ToString().ToLowerInvariant() + " parameter '" + pn + "'");
        // The threshold is read whatever the mode, so a text there is refused even on a bool
        // condition.
        return new AnimatorCondition(pi, mode, Num(c, "threshold", 0));
    }

    /// <summary>
    /// The sample rate is read first because tracks and events need it to turn frames into seconds.
    /// The length comes last because it may be derived from both.
    /// </summary>
    private static AnimationClipData ReadClip(JsonElement c)
    {
        string name = Str(c, "name", required: true)!;
        float rate = (float)Num(c, "sample_rate", 60);
        if (!(rate > 0) || !float.IsFinite(rate)) throw Bad("clip '" + name + "' has a bad sample rate");
        var tracks = new List<AnimationTrack>();
        foreach (var t in Array(c, "tracks")) tracks.Add(ReadTrack(t, name, rate));
        var events = new List<AnimationEventData>();
        foreach (var e in Array(c, "events"))
        {
            double time = KeyTime(e, rate, "an event of clip '" + name + "'");
            // The argument is kept as text whatever plain kind it has. The invariant culture makes
            // 0.5 come out as "0.5" on a machine that writes decimals with a comma.
            string arg = e.TryGetProperty("arg", out var a) ? a.ValueKind switch
            {
                JsonValueKind.String => a.GetString()!,
                JsonValueKind.Number => a.GetDouble().ToString(CultureInfo.InvariantCulture),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => throw Bad("an event of clip '" + name + "' has an argument that is not a plain value"),
            } : "";
            events.Add(new AnimationEventData(time, Str(e, "name", required: true)!, arg));
        }
        // Stable, so events at one time keep their file order.
        var sortedEvents = events.OrderBy(e => e.Time).ToArray();
        double last = 0;
        // Keys are sorted, so the last one is the latest. A sprite key shows from its time onward,
        // so the final frame gets one more sample or it would have no time on screen: two frames
        // at 12 per second start at 0 and 1/12, giving a length of 2/12. Other tracks end exactly
        // on their last key.
        foreach (var t in tracks) if (t.Keys.Length > 0) last = Math.Max(last, t.Keys[^1].Time + (t.Property == AnimationProperty.Sprite && t.Step ? 1.0 / rate : 0));
        foreach (var e in sortedEvents) last = Math.Max(last, e.Time);
        // A written length wins over the derived one and may be shorter than the tracks. With no
        // tracks and no events the derived length is 0, which is allowed.
        double length = c.TryGetProperty("length", out var lv) ? NumValue(lv, "length") : last;
        if (!(length >= 0) || !double.IsFinite(length)) throw Bad("clip '" + name + "' has a bad length");
        // Only a written length can fail here, as the derived one covers the events. The tolerance
        // allows for rounded decimals: frame 1 at rate 3 is 0.3333333333..., which still fits a
        // length written as 0.333333333.
        foreach (var e in sortedEvents)
            if (e.Time > length + 1e-9) throw Bad("event '" + e.Name + "' of clip '" + name + "' comes after the clip's end");
        return new AnimationClipData(name, length, rate, sortedEvents, tracks.ToArray());
    }

    /// <summary>
    /// Collects keys from "frames", "keys" or both, and returns at least one key, in time order.
    /// ReadClip relies on that order for the clip's length.
    /// </summary>
    private static AnimationTrack ReadTrack(JsonElement t, string clip, float rate)
    {
        string where = "a track of clip '" + clip + "'";
        var prop = (Str(t, "property", required: true)!) switch
        {
            "sprite" => AnimationProperty.Sprite,
            "active" => AnimationProperty.Active,
            "position" => AnimationProperty.Position,
            "rotation" => AnimationProperty.Rotation,
            "scale" => AnimationProperty.Scale,
            "color" or "colour" => AnimationProperty.Color,
            var p => throw Bad(where + " drives unknown property '" + p + "'"),
        };
        // For sprites and active flags the "step" entry is not even read, so setting it to false
        // changes nothing.
        bool step = prop is AnimationProperty.Sprite or AnimationProperty.Active || Bool(t, "step", false);
        var keys = new List<AnimationKey>();
        if (t.TryGetProperty("frames", out var frames))
        {
            if (prop != AnimationProperty.Sprite) throw Bad(where + ": only sprite tracks take \"frames\"");
            if (frames.ValueKind != JsonValueKind.Array) throw Bad(where + ": \"frames\" must be a list");
            int i = 0;
            foreach (var f in frames.EnumerateArray())
            {
                if (f.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) throw Bad(where + ": frames must be texts");
                // Frame i starts at i / rate: at 12 per second that is 0, 0.083, 0.167. The cast
                // keeps the division in double, as KeyTime does. A null frame gives a key with
                // null Text.
                keys.Add(new AnimationKey(i++ / (double)rate, f.GetString(), default, 0));
            }
        }
        foreach (var k in Array(t, "keys"))
        {
            double time = KeyTime(k, rate, where);
            if (!k.TryGetProperty("value", out var v)) throw Bad(where + " has a key without a value");
            keys.Add(ReadKey(time, v, prop, where));
        }
        if (keys.Count == 0) throw Bad(where + " has no keys");
        // The sort is stable, so keys at the same time keep their order, with those from "frames"
        // ahead of those from "keys".
        return new AnimationTrack(Str(t, "path") ?? "", prop, Str(t, "component"), keys.OrderBy(k => k.Time).ToArray(), step);
    }

    /// <summary>
    /// Packs a value by property. Sprites use Text and have 0 components; the rest use Value, with
    /// Components telling how many of its numbers carry meaning.
    /// </summary>
    private static AnimationKey ReadKey(double time, JsonElement v, AnimationProperty prop, string where)
    {
        switch (prop)
        {
            case AnimationProperty.Sprite:
                if (v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) throw Bad(where + ": a sprite key must be a text");
                return new AnimationKey(time, v.GetString(), default, 0);
            case AnimationProperty.Active:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(where + ": an active key must be true or false");
                return new AnimationKey(time, null, new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0), 1);
            case AnimationProperty.Color:
                if (v.ValueKind == JsonValueKind.String)
                {
                    if (!Engine.Color.TryParseHex(v.GetString()!, out var col)) throw Bad(where + ": '" + v.GetString() + "' is not a colour");
                    return new AnimationKey(time, null, new Vector4(col.R, col.G, col.B, col.A), 4);
                }
                // Three numbers get an alpha of 1, so [1, 0, 0] is stored as (1, 0, 0, 1).
                // Components is 4 either way.
                var c = Floats(v, where, 3, 4);
                return new AnimationKey(time, null, new Vector4(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1), 4);
            // A single number is the z angle: 90 becomes (0, 0, 90, 0) with 1 component. A
            // rotation written as a list goes to the default case.
            case AnimationProperty.Rotation when v.ValueKind == JsonValueKind.Number:
                return new AnimationKey(time, null, new Vector4(0, 0, (float)v.GetDouble(), 0), 1);
            default:
                // Rotation needs all three numbers; position and scale take two or three. [0, 0.2]
                // is stored as (0, 0.2, 0, 0) with 2 components, so that z of 0 is only filler,
                // and Components is what tells it from a z of 0 in the file.
                var f = Floats(v, where, prop == AnimationProperty.Rotation ? 3 : 2, 3);
                return new AnimationKey(time, null, new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, 0), f.Length);
        }
    }

    private static float[] Floats(JsonElement v, string where, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(where + ": a key value must be a list of " + min + " to " + max + " numbers");
        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw Bad(where + ": a key value holds something other than a number");
            float f = (float)x.GetDouble();
            // A number can be finite as a double and still overflow to infinity in the cast to
            // float, so the check has to follow the cast.
            if (!float.IsFinite(f)) throw Bad(where + ": a key value is out of range");
            list.Add(f);
        }
        if (list.Count < min || list.Count > max) throw Bad(where + ": a key value must be a list of " + min + " to " + max + " numbers");
        return list.ToArray();
    }

    /// <summary>
    /// "time" wins when both are given. Frames may be fractional and are divided by the rate: frame
    /// 6 is 0.5 s at 12 per second, and 0.1 s at the default 60.
    /// </summary>
    private static double KeyTime(JsonElement k, float rate, string where)
    {
        double time;
        if (k.TryGetProperty("time", out var tv)) time = NumValue(tv, "time");
        else if (k.TryGetProperty("frame", out var fv)) time = NumValue(fv, "frame") / rate;
        else throw Bad(where + " has a key or event without a time or frame");
        if (!(time >= 0) || !double.IsFinite(time)) throw Bad(where + " has a negative or bad time");
        return time;
    }

    /// <summary>
    /// A missing or null list counts as empty. The entries are checked up front because callers
    /// look up properties on them, which works on objects only. There is no yield here, so a bad
    /// list fails at the call and not halfway through a loop. The method's name hides System.Array,
    /// hence the full name below.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var a) || a.ValueKind == JsonValueKind.Null) return System.Array.Empty<JsonElement>();
        if (a.ValueKind != JsonValueKind.Array) throw Bad("\"" + name + "\" must be a list");
        foreach (var x in a.EnumerateArray())
            if (x.ValueKind != JsonValueKind.Object) throw Bad("every entry of \"" + name + "\" must be an object");
        return a.EnumerateArray().ToArray();
    }

    /// <summary>
    /// Null counts as missing. With required set, missing, null and empty texts throw, so the
    /// result is not null and callers may use "!". Without it, an empty text is returned as it
    /// stands.
    /// </summary>
    private static string? Str(JsonElement o, string name, bool required = false)
    {
        if (o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            if (v.ValueKind != JsonValueKind.String) throw Bad("\"" + name + "\" must be a text");
            var s = v.GetString()!;
            if (required && s.Length == 0) throw Bad("\"" + name + "\" must not be empty");
            return s;
        }
        if (required) throw Bad("an entry lacks \"" + name + "\"");
        return null;
    }

    /// <summary>
    /// The fallback covers only a missing or null entry; a value of the wrong kind, such as "1" in
    /// quotes, is refused.
    /// </summary>
    private static double Num(JsonElement o, string name, double fallback)
        => o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? NumValue(v, name) : fallback;

    /// <summary>
    /// Null is refused here, so a caller that wants to allow it has to test for it first, as Num
    /// does.
    /// </summary>
    private static double NumValue(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad("\"" + name + "\" must be a number");
        return v.GetDouble();
    }

    private static bool Bool(JsonElement o, string name, bool fallback)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad("\"" + name + "\" must be true or false");
        return v.GetBoolean();
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in switch arms and after
    /// "??". The type matters: TryParse catches FormatException, and a kind it does not catch would
    /// escape to whoever loads the file.
    /// </summary>
    private static FormatException Bad(string message) => new(message);
}
