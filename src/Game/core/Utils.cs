using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vumo;

/// <summary>The framework's static toolbox.</summary>
public static class Utils
{
    public const string uidPref = "UID";

    /// <summary>True only inside the authoring tool (the engine's editor-like profile).</summary>
    public static bool isEditor => EngineContext.TryCurrent?.App.IsEditor ?? false;

    /// <summary>The running platform.</summary>
    public static RuntimePlatform GetTargetPlatform() => EditorBridge.GetTargetPlatform();

    /// <summary>The application identifier.</summary>
    public static string GetApplicationBundle(RuntimePlatform platform) => EditorBridge.GetApplicationBundle(platform);

    /// <summary>Adds the enumeration value's name to the set.</summary>
    public static void Add(ISet<string> list, Enum value) => list.Add(value.ToString());

    public static bool RandomBool() => Rng.Value > 0.5f;

    /// <summary>The stored unique id of this installation, made and stored on first use.</summary>
    public static string GetUID()
    {
        if (Prefs.HasKey(uidPref)) return Prefs.GetString(uidPref);
        string uid = Guid.NewGuid().ToString("D");
        Prefs.SetString(uidPref, uid);
        NextFrameCall.SavePrefs();
        return uid;
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string strToEncrypt)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? "")));

    /// <summary>
    /// Stores the local time now under the key, as the 64-bit packed date-time value in decimal text, and asks for
    /// a save.
    /// </summary>
    public static void SetCurrentTimeToPref(string prefKey)
    {
        Prefs.SetString(prefKey, LocalNow().ToBinary().ToString(CultureInfo.InvariantCulture));
        NextFrameCall.SavePrefs();
    }

    public static bool HasTimePassed(string prefKey, int days, bool defVal = true)
        => HasTimePassed(prefKey, TimeSpan.FromDays(days), defVal);

    /// <summary>
    /// Whether the local time now is strictly later than the time stored under the key plus the delay; the
    /// default when nothing readable is stored.
    /// </summary>
    public static bool HasTimePassed(string prefKey, TimeSpan delay, bool defVal = true)
    {
        string text = Prefs.GetString(prefKey, "");
        if (string.IsNullOrEmpty(text)) return defVal;
        DateTime stored;
        try
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)) return defVal;
            stored = DateTime.FromBinary(packed);
        }
        catch (ArgumentException)
        {
            return defVal;
        }
        DateTime due;
        try { due = stored + delay; }
        catch (ArgumentOutOfRangeException)
        {
            // A delay that reaches past the calendar never passes; one reaching before it always has.
            return delay < TimeSpan.Zero;
        }
        return LocalNow() > due;
    }

    private static DateTime LocalNow()
    {
        var now = Time.Now;
        return now.Kind switch
        {
            DateTimeKind.Local => now,
            DateTimeKind.Utc => now.ToLocalTime(),
            _ => DateTime.SpecifyKind(now, DateTimeKind.Local),
        };
    }

    /// <summary>
    /// The length in seconds of the animator's first clip named <paramref name="clipName"/>; an error and 0 when it
    /// has none.
    /// </summary>
    public static float GetClipLength(FrameAnimator animator, string clipName)
    {
        foreach (var clip in animator.Clips)
            if (string.Equals(clip.Name, clipName, StringComparison.Ordinal)) return clip.Length;
        Engine.Log.Error("Animator [" + animator.Name + "] have no clip with name: " + clipName);
        return 0;
    }

    /// <summary>
    /// A routine that fades the group's alpha to <paramref name="target"/> (clamped to 0–1) over
    /// <paramref name="duration"/> seconds of unscaled time, so it also runs while the game is paused. With
    /// <paramref name="toggle_object"/> the group's object is switched on before a fade to 1 and off after a fade to 0.
    /// The callback runs at the end. It cannot be reset.
    /// </summary>
    public static System.Collections.IEnumerator FadeAction(CanvasGroup group, float target, float duration, Action? callback,
        bool toggle_object = true)
    {
        ArgumentNullException.ThrowIfNull(group);
        // A target that is not a number keeps the alpha where it is rather than fading for ever.
        target = float.IsNaN(target) ? group.Alpha : Math.Clamp(target, 0f, 1f);
        if (target > 0.99f && toggle_object) group.Object.SetActive(true);
        if (!(duration > 0)) group.Alpha = target;
        else
        {
            float speed = Math.Abs(target - group.Alpha) / duration;
            while (group.Alpha != target)
            {
                group.Alpha = MathX.MoveTowards(group.Alpha, target, Engine.Time.UnscaledDeltaTime * speed);
                yield return null;
            }
        }
        if (toggle_object && target < 0.01f) group.Object.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Speed that covers the distance in the duration; 0 for a duration of 0.</summary>
    public static float CalcMultiplier(float current, float target, float duration)
        => duration == 0 ? 0 : Math.Abs(target - current) / duration;

    public static float CalcMultiplier(System.Numerics.Vector3 current, System.Numerics.Vector3 target, float duration)
        => duration == 0 ? 0 : System.Numerics.Vector3.Distance(current, target) / duration;

    /// <summary>
    /// Where the main camera's aspect lies between two aspects, from 0 (at or below the lower) to 1 (at or above the
    /// higher); 0 without a main camera, and 0 when both aspects are equal.
    /// </summary>
    public static float GetAspectDelta(float min_aspect = 4f / 3f, float max_aspect = 16f / 9f)
    {
        var camera = Camera.Main;
        if (camera == null) return 0;
        float low = Math.Min(min_aspect, max_aspect), high = Math.Max(min_aspect, max_aspect);
        if (!(high > low)) return 0;
        return (Math.Clamp(camera.Aspect, low, high) - low) / (high - low);
    }

    /// <summary>
    /// Removes numeric character references ("&amp;#38;", "&amp;#x27;"): from each "&amp;#" up to and including the
    /// next ";". An "&amp;#" with no ";" after it ends the removal and the rest stays as it is.
    /// </summary>
    public static string UnencodeHtml(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text);
        int pos = 0;
        while (true)
        {
            int start = IndexOf(sb, "&#", pos);
            if (start < 0) break;
            int end = IndexOf(sb, ";", start);
            if (end < 0) break;
            sb.Remove(start, end - start + 1);
            pos = start;
        }
        return sb.ToString();
    }

    private static int IndexOf(StringBuilder sb, string what, int from)
    {
        for (int i = from; i + what.Length <= sb.Length; i++)
        {
            int k = 0;
            while (k < what.Length && sb[i + k] == what[k]) k++;
            if (k == what.Length) return i;
        }
        return -1;
    }

    /// <summary>
    /// The enumeration value named by the text, ignoring case, or given by its number; the default when the text
    /// names no value. A number is taken only when it is a value of the enumeration (or of a flag set), and a
    /// comma list only for flag sets, so no value is ever made up.
    /// </summary>
    public static T ToEnum<T>(string? value, T defaultValue) where T : struct, Enum
    {
        if (string.IsNullOrWhiteSpace(value)) return defaultValue;
        bool flags = typeof(T).IsDefined(typeof(FlagsAttribute), inherit: false);
        if (!flags && value.Contains(',')) return defaultValue;
        if (!Enum.TryParse(value, ignoreCase: true, out T result)) return defaultValue;
        if (!flags && !Enum.IsDefined(result)) return defaultValue;
        return result;
    }

    /// <summary>A uniformly chosen value of the enumeration.</summary>
    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rng.Range(0, values.Length)];
    }

    /// <summary>A uniformly chosen element; the list must not be empty.</summary>
    public static T GetRandomElement<T>(IList<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>The element at <see cref="GetRandomIndex{T}"/>.</summary>
    public static T GetRandomElement<T>(IList<T> list, Predicate<T> predicate) => list[GetRandomIndex(list, predicate)];

    /// <summary>
    /// From a uniformly drawn start, the first index (walking forward, wrapping) whose element satisfies the
    /// predicate; the start itself when none does.
    /// </summary>
    public static int GetRandomIndex<T>(IList<T> list, Predicate<T> predicate)
    {
        if (list == null || list.Count == 0) throw new ArgumentException("Get Random Element from empty list");
        int count = list.Count;
        int start = Rng.Range(0, count);
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) % count;
            if (predicate(list[i])) return i;
        }
        return start;
    }

    /// <summary>
    /// From a uniformly drawn child of the container, walking forward and wrapping, the first non-empty result of
    /// the selector; the type's default when the container has no children or no child gives one.
    /// </summary>
    public static T? GetRandomElement<T>(Transform container, Func<Transform, T?> selector)
    {
        int count = container.ChildCount;
        if (count == 0) return default;
        int start = Rng.Range(0, count);
        for (int k = 0; k < count; k++)
        {
            var result = selector(container.GetChild((start + k) % count));
            if (IsPresent(result)) return result;
        }
        return default;
    }

    private static bool IsPresent(object? value) => value switch
    {
        null => false,
        Component c => c.IsAlive(),
        SceneObject o => o.IsAlive(),
        _ => true,
    };

    /// <summary>Shuffles a copy of the list (or, without <paramref name="create_copy"/>, the list itself).</summary>
    public static List<T> Shuffle<T>(List<T> list, bool create_copy = true)
    {
        var target = create_copy ? new List<T>(list) : list;
        ShuffleThis(target);
        return target;
    }

    public static T[] Shuffle<T>(T[] array, bool create_copy = true)
    {
        var target = create_copy ? CopyArray(array) : array;
        ShuffleThis(target);
        return target;
    }

    /// <summary>Shuffles in place: for n from the count down to 1, swaps the element at n − 1 with a random one below n.</summary>
    public static void ShuffleThis<T>(IList<T> list)
    {
        int n = list.Count;
        if (n <= 1) return;
        for (; n >= 1; n--)
        {
            int j = Rng.Range(0, n);
            (list[n - 1], list[j]) = (list[j], list[n - 1]);
        }
    }

    public static T[] CopyArray<T>(T[] array)
    {
        var copy = new T[array.Length];
        Array.Copy(array, copy, array.Length);
        return copy;
    }

    public static List<T> CopyList<T>(IEnumerable<T> collection) => new(collection);

    /// <summary>A new array with the element appended; a missing or empty array gives a one-element array.</summary>
    public static T[] CopyAndAddToEnd<T>(T[]? array, T element)
    {
        if (array == null || array.Length == 0) return new[] { element };
        var copy = new T[array.Length + 1];
        Array.Copy(array, copy, array.Length);
        copy[^1] = element;
        return copy;
    }

    /// <summary>A new array without the element at the index; an index out of range gives a plain copy.</summary>
    public static T[] CopyAndRemoveAt<T>(T[] array, int index)
    {
        if (index < 0 || index >= array.Length) return CopyArray(array);
        var copy = new T[array.Length - 1];
        Array.Copy(array, 0, copy, 0, index);
        Array.Copy(array, index + 1, copy, index, array.Length - index - 1);
        return copy;
    }

    public static string ConvertToString<T>(IList<T> list)
    {
        var sb = new StringBuilder();
        sb.Append("Length = ").Append(list.Count).Append('\n');
        for (int i = 0; i < list.Count; i++) sb.Append(i).Append(":\t").Append(list[i]).Append('\n');
        return sb.ToString();
    }

    public static string ConvertToString<T1, T2>(IDictionary<T1, T2> dictionary)
    {
        var sb = new StringBuilder();
        sb.Append("Length = ").Append(dictionary.Count).Append('\n');
        foreach (var kv in dictionary) sb.Append(kv.Key).Append(":\t").Append(kv.Value).Append('\n');
        return sb.ToString();
    }

    public static string EnumerableToString<T>(IEnumerable<T> sequence)
    {
        var sb = new StringBuilder();
        int i = 0;
        foreach (var e in sequence) sb.Append(i++).Append(":\t").Append(e).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A new settings object with its defaults. With <paramref name="askCreateAsset"/> and a file already at the
    /// path, the authoring tool asks whether to replace it; without confirmation (always, in the player) the
    /// result is null.
    /// </summary>
    public static T? CreateScriptableAsset<T>(string path, bool askCreateAsset = false) where T : class, new()
    {
        var created = new T();
        if (askCreateAsset && File.Exists(path)
            && !EditorBridge.DisplayDialog("Confirm creation of the settings asset",
                "Failed to read current settings. You can create default settings or try again later. Path: " + path,
                "Create", "Cancel"))
            return null;
        EditorBridge.SaveAsset(created, path);
        return created;
    }

    /// <summary>An object of the type named <paramref name="typeName"/> in the game's own module, else a new T.</summary>
    public static T CreateScriptableAsset<T>(string path, string typeName) where T : class, new()
        => CreateScriptableAssetWithType<T>(path, typeName + ", " + UsedAssemblies.custom);

    /// <summary>An object of the type named <paramref name="fullTypeName"/>; a new T when it cannot be made.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2057", Justification = TrimmingReasons.OwnTypeNamed)]
    public static T CreateScriptableAssetWithType<T>(string path, string fullTypeName) where T : class, new()
    {
        T created;
        try
        {
            var type = Type.GetType(fullTypeName, throwOnError: false);
            created = type != null && typeof(T).IsAssignableFrom(type) && !type.IsAbstract
                ? (T)Activator.CreateInstance(type)!
                : new T();
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException or ArgumentException or TypeLoadException)
        {
            created = new T();
        }
        EditorBridge.SaveAsset(created, path);
        return created;
    }

    /// <summary>Only the authoring tool rewrites assets; elsewhere nothing.</summary>
    public static T? TryReplaceScriptLinkInAsset<T>(string path, object scriptInfo) where T : class
        => EditorBridge.TryReplaceScriptLinkInAsset<T>(path, scriptInfo);

    /// <summary>Logs a caught failure: the prefix, a blank, the type name, " - " and the message, then the stack.</summary>
    public static void LogException(Exception e, string prefix = "") => CatchedException.Log(prefix, e);
}
