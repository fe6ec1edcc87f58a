/*
 * Each loader check takes raw bytes, feeds them to one or more loaders and then uses the result,
 * so that faults which only show on use come out as well. A target from the table reaches its
 * check through FuzzScope.Check, which resets the complaint count beforehand and measures
 * allocation afterwards. A check reports a broken rule by throwing RuleBroken; an exception that
 * escapes a loader fails the input too. The state the checks share belongs to the scope (its run,
 * log count and scratch folder), so they run one at a time on the thread that made it.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine;
using Vumo.AssetBundles;
using Vumo.Localization;
using Vumo.Notifications;
using Vumo;
using Vumo.ADS;
using Vumo.AppStore;

namespace Fuzz;

/// <summary>
/// Every loader of outside input with its check. The rule for each: the loader gives a value, or refuses with a
/// reason (given back or logged as a warning or error); it throws nothing but the error it documents; it stays
/// within the time and allocation bounds of its scope; and the preferences store never loses a value it had read.
/// </summary>
public static class FuzzTargets
{
    /// <summary>
    /// The name is also the folder name of a target's corpus, findings and written seeds, so
    /// renaming an entry cuts it off from its saved inputs. Leaving out the last argument gives the
    /// "json" dictionary; formats with no token list pass null. An empty seed array leaves only the
    /// corpus and findings to replay.
    /// </summary>
    public static readonly IReadOnlyList<FuzzTarget> All = new[]
    {
        new FuzzTarget("prefs", "the preferences file (prefs.json), read, saved and read again", Array.Empty<string>(), Prefs),
        new FuzzTarget("engine-settings", "engine-settings.json next to the executable", new[] { "src/App/engine-settings.json" }, EngineSettingsFile),
        new FuzzTarget("text-json", "a text table in JSON", new[] { "assets/Resources/LanguageText/*.json" }, (s, b) => TextTable(s, b, TextFormat.JsonSingleRoot)),
        new FuzzTarget("text-xml", "a text table in XML", Array.Empty<string>(), (s, b) => TextTable(s, b, TextFormat.XmlSingleRoot), "xml"),
        new FuzzTarget("text-csv", "a text table in the old comma-separated form", Array.Empty<string>(), (s, b) => TextTable(s, b, TextFormat.Obsolete), null),
        new FuzzTarget("skeleton", "skeleton data (.skel.json), then posed by each clip", new[] { "assets/Characters/mouth/mouth.skel.json", "assets/Characters/car/car.skel.json", "assets/Art/Test/Puppet/Puppet.skel.json" }, SkeletonFile),
        new FuzzTarget("animator", "animator data (.anim.json)", new[] { "assets/Animators/*.json" }, AnimatorFile),
        new FuzzTarget("timeline", "timeline data (.timeline.json)", Array.Empty<string>(), TimelineFile),
        new FuzzTarget("catalogue", "the product catalogue (Layout/catalogue.json)", new[] { "assets/Layout/catalogue.json" }, Catalogue),
        new FuzzTarget("bundle-catalogue", "the bundle catalogue (Resources/AssetBundlesSettings.json)", Array.Empty<string>(), BundleCatalogue),
        new FuzzTarget("svg", "SVG headers (size and pivot) and the sanitiser's check", new[] { "assets/Art/deli/Gouda.svg", "assets/Art/deli/Pepperoni_slice2.svg", "assets/Resources/Nointernet.svg" }, Svg, "xml"),
        new FuzzTarget("png", "PNG headers", Array.Empty<string>(), Png, null),
        new FuzzTarget("wav", "WAV sounds", new[] { "assets/Resources/Sounds/MultiLanguage/English/Tea.wav" }, Wav, null),
        new FuzzTarget("ogg", "OGG Vorbis sounds, decoded on load", new[] { "assets/Sounds/Test/*.ogg" }, Ogg, null),
        new FuzzTarget("font", "TrueType and OpenType fonts, then a measured and wrapped line", Array.Empty<string>(), Font, null),
        new FuzzTarget("bundle", "bundle archives, opened and every asset decoded", Array.Empty<string>(), BundleFile, null),
        new FuzzTarget("bundle-json", "bundle.json inside an otherwise sound bundle archive", Array.Empty<string>(), BundleJson),
        new FuzzTarget("manifest", "the main manifest of the bundles", Array.Empty<string>(), Manifest),
        new FuzzTarget("store-info", "store information JSON (a record, the lookup answer) and the cached last-page advert", Array.Empty<string>(), StoreInfo),
        new FuzzTarget("store-page", "the store's application page (HTML read by its markers)", Array.Empty<string>(), StorePage, "html"),
        new FuzzTarget("notification-list", "the stored notification list and the plug-in's saved notifications", Array.Empty<string>(), NotificationList),
        new FuzzTarget("remote-config", "remote configuration (remote-config.json) and remote settings (remote-settings.json)", Array.Empty<string>(), RemoteConfigFile),
        new FuzzTarget("ads-sim", "the advert simulator's configuration (ads-sim.json)", Array.Empty<string>(), AdsSim),
    };

    /// <summary>
    /// The match is exact and case-sensitive. Null makes the console's case guards fail, so an
    /// unknown name ends in the usage text and exit code 2.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    // ---------------- preferences ----------------

    private static void Prefs(FuzzScope s, byte[] input)
    {
        // The run's persistent-data folder, where the store keeps its file.
        string dir = s.Fresh("data");
        // Fresh has just emptied the folder, so a backup or set-aside copy left by the previous
        // input can neither be read here nor satisfy the last check.
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), input);
        // The names come from a parse of our own, independent of the store. Input that is not JSON
        // gives no names, and then only the marker goes through the round trip.
        var keys = CandidateKeys(input, "entries");
        keys.Add("fuzz.marker");

        // Values must be probed before SetInt and Save, because this first reading is what the
        // second store is held to.
        var first = new PreferenceStore(s.Context);
        var read = keys.ToDictionary(k => k, k => Probe(first, k), StringComparer.Ordinal);
        first.SetInt("fuzz.marker", 7);
        first.Save();
        // The input may itself hold an entry called "fuzz.marker"; the expected value is therefore
        // replaced by the one just set, in the form Probe gives for the integer 7.
        read["fuzz.marker"] = ("i", "7");

        var again = new PreferenceStore(s.Context);
        foreach (var (key, value) in read)
        {
            // Kind and text are compared together, so an integer 7 that came back as a float would
            // fail: ("i", "7") is not ("f", "7"). A key that was missing before the save must
            // still be missing after it.
            var now = Probe(again, key);
            if (now != value) throw new RuleBroken("preference '" + key + "' read as " + value + " before the save and as " + now + " after it");
        }
        // The file it started from is still there, as the main file, its backup or the copy set aside.
        if (!Directory.EnumerateFiles(dir).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(input)))
            throw new RuleBroken("the preferences file it started from is gone");
    }

    // The value a key holds, with its kind: (kind, invariant text), or ("", "") when there is none.
    private static (string kind, string value) Probe(PreferenceStore p, string key)
    {
        // The kind is found by asking each getter twice with different defaults: a getter that
        // only echoes its default matches both times, while a stored value can match at most one.
        // A stored integer 0 equals the default 0 but not the default 1, so it is still recognised
        // as ("i", "0").
        if (!p.HasKey(key)) return ("", "");
        if (p.GetString(key, "\u0001") != "\u0001" || p.GetString(key, "\u0002") != "\u0002") return ("s", p.GetString(key));
        if (p.GetInt(key, 0) != 0 || p.GetInt(key, 1) != 1) return ("i", p.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The "R" format gives text that reads back to the same float, so a lost digit shows.
        // Comparing text also lets a stored NaN equal itself, which comparing floats would not.
        float f = p.GetFloat(key, 0f);
        if (f != 0f || p.GetFloat(key, 1f) != 1f) return ("f", f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        // The key exists but no getter yields its value; the mark still takes part in the
        // comparison, so the key has to stay in that state after the save.
        return ("?", "");
    }

    // The member names of the input's object (or of its member `inner`), when it reads as JSON at all.
    private static HashSet<string> CandidateKeys(byte[] input, string? inner)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var span = input.AsSpan();
            // JsonDocument rejects a UTF-8 byte order mark, so its three bytes are cut off first.
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var obj = doc.RootElement;
            // Without the inner member the root's own members are the candidates. With an inner
            // member that is not an object, the next line returns an empty set.
            if (inner != null && obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(inner, out var i)) obj = i;
            if (obj.ValueKind != JsonValueKind.Object) return keys;
            foreach (var p in obj.EnumerateObject())
            {
                try { keys.Add(p.Name); }
                catch (InvalidOperationException) { }
            }
        }
        catch (JsonException) { }
        return keys;
    }

    // ---------------- settings ----------------

    private static void EngineSettingsFile(FuzzScope s, byte[] input)
    {
        string dir = s.Fresh("settings");
        string user = Path.Combine(dir, "user");
        File.WriteAllBytes(Path.Combine(dir, "engine-settings.json"), input);
        // The lookup answers only for the two folder variables, both inside the scratch folder,
        // and null for others, so the machine's own environment does not affect the result. Fixing
        // the system to Linux keeps a replay the same on different hosts.
        var settings = EngineSettings.Load(dir, name => name == "XDG_CONFIG_HOME" ? user : name == "HOME" ? dir : null, HostOs.Linux);
        if (settings == null) throw new RuleBroken("EngineSettings.Load gave null");
    }

    private static void RemoteConfigFile(FuzzScope s, byte[] input)
    {
        string text = Text(input);
        // The source hands over the input as an already finished task, so no network or file is
        // involved in the fetch.
        var config = new LocalRemoteConfig(s.Root, s.Context.MainThreadQueue) { Source = () => Task.FromResult<string?>(text) };
        var fetch = config.FetchAndActivate();
        // This thread is also the one that drains the main-thread queue, and it does so only after
        // the check. A fetch that needed the queue in order to finish would therefore time out
        // here. A fetch that throws comes out of Wait as an AggregateException and fails the
        // input.
        if (!fetch.Wait(TimeSpan.FromSeconds(30))) throw new RuleBroken("the remote configuration's fetch never finished");
        // A false result needs a logged complaint only when there was text. An input of nothing
        // but a byte order mark decodes to empty text and is let off.
        if (!fetch.Result && s.Complaints == 0 && text.Length > 0) s.RequireComplaint("the remote configuration");
        foreach (var key in config.Keys)
        {
            // Each key is read as all four kinds whatever it holds: a value that does not convert
            // must not throw. The results themselves are not judged.
            config.GetString(key);
            config.GetLong(key);
            config.GetDouble(key);
            config.GetBool(key);
        }

        string dir = s.Fresh("remote");
        File.WriteAllBytes(Path.Combine(dir, LocalRemoteSettings.FileName), input);
        var settings = new LocalRemoteSettings(dir, s.Context.MainThreadQueue);
        // The names are taken from the root object, by the same separate parse the preferences
        // check uses.
        foreach (var key in CandidateKeys(input, null))
        {
            settings.GetInt(key);
            settings.GetBool(key);
        }
    }

    private static void AdsSim(FuzzScope s, byte[] input)
    {
        string path = Path.Combine(s.Fresh("ads"), "ads-sim.json");
        File.WriteAllBytes(path, input);
        // Load has no way to refuse by its result: however broken the file is, it must come back
        // with a configuration.
        if (SimAdsConfig.Load(path) == null) throw new RuleBroken("SimAdsConfig.Load gave null");
    }

    // ---------------- texts and data ----------------

    private static void TextTable(FuzzScope s, byte[] input, TextFormat format)
    {
        // Three targets share this check and differ only in the format they pass. A refusal may
        // give its reason through the out parameter or through the log.
        if (LocalizationText.TryParse(input, format, out var table, out var reason, "English"))
        {
            if (table == null) throw new RuleBroken("a text table read as true without a table");
            // Entries may be null and are passed over; a null key is looked up as empty text. The
            // lookups only have to finish without throwing.
            foreach (var entry in table.data)
                if (entry != null) _ = table[entry.key ?? "", "-"];
        }
        else s.RequireReason("the text table", reason);
    }

    private static void SkeletonFile(FuzzScope s, byte[] input)
    {
        var data = SkeletonJson.Read(new TextAsset("fuzz.skel.json", input).Text, "fuzz") ?? throw new RuleBroken("SkeletonJson.Read gave null");
        // The reader refuses by giving a placeholder instead of null, and that needs a log line.
        // The placeholder is then posed like any other skeleton, so it has to be usable too.
        if (data.IsPlaceholder) s.RequireComplaint("the skeleton reader");
        var skeleton = new Skeleton(data);
        // Four skins here and eight clips below cap the work, so a file listing thousands of them
        // does not run into the time bound through this loop alone.
        foreach (var skin in data.Skins.Take(4)) skeleton.SetSkin(skin);
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();
        var state = new AnimationState(data);
        foreach (var clip in data.Clips.Take(8))
        {
            state.SetAnimation(0, clip, loop: true);
            // The steps add up. For a clip of 2 s they are 0, 1 and 1.1, which puts the clock at
            // 0, 1 and 2.1: the start, the middle and just past the end, where the loop wraps.
            foreach (float dt in new[] { 0f, clip.Duration / 2, clip.Duration / 2 + 0.1f })
            {
                // The duration comes from the input, so a step that is infinite or NaN becomes 0
                // and a huge one is cut to 1000.
                state.Update(float.IsFinite(dt) ? Math.Min(dt, 1000f) : 0f);
                state.Apply(skeleton);
                skeleton.UpdateWorldTransform();
            }
        }
    }

    private static void AnimatorFile(FuzzScope s, byte[] input)
    {
        if (AnimatorData.TryParse(new TextAsset("fuzz.anim.json", input).Text, "fuzz", out var data, out var error))
        {
            if (data == null) throw new RuleBroken("animator data read as true without data");
        }
        else s.RequireReason("the animator reader", error);
    }

    private static void TimelineFile(FuzzScope s, byte[] input)
    {
        if (TimelineData.Parse(new TextAsset("fuzz.timeline.json", input).Text, "fuzz") == null) throw new RuleBroken("TimelineData.Parse gave null");
    }

    private static void Catalogue(FuzzScope s, byte[] input)
    {
        // The callback answers null to whatever it is asked, so no real asset is needed, and each
        // department must still come out with its productsSprite set.
        var list = ProductCatalogue.Parse(new TextAsset("catalogue.json", input).Text, "catalogue", _ => null)
            ?? throw new RuleBroken("the catalogue gave null");
        if (list.Any(d => d == null || d.productsSprite == null)) throw new RuleBroken("the catalogue holds an empty department");
    }

    private static void BundleCatalogue(FuzzScope s, byte[] input)
    {
        var before = s.Context;
        // BundlesSettingsData.Load takes no input, so the bytes are served as a resource of a
        // second, short-lived run. This leaves the asset source of the scope's own run untouched.
        using (var run = new EngineContext(before.Settings))
        {
            // Sharing the sinks makes complaints from the inner run count towards this input.
            run.LogSinks.AddRange(before.LogSinks);
            run.Assets.Source = new MemoryAssetSource().Add("Resources/" + BundlesSettingsData.resourceName + ".json", input);
            var data = BundlesSettingsData.Load() ?? throw new RuleBroken("the bundle catalogue gave null");
            if (data.bundles == null || data.global_bundle_storage_alernativePath == null
                || data.bundles.Any(b => b?.path?.prefix == null || b.path.postfix == null || b.versionFolder == null || b.dependentScenesArray == null || b.dependentScenesArray.Any(n => n == null)))
                throw new RuleBroken("the bundle catalogue holds a missing bundle entry, path, text or list");
        }
        // The scope's run has to be current again once the inner one is disposed. When a throw
        // skips this line, FuzzScope.Check makes it current before the next input.
        before.MakeCurrent();
    }

    // ---------------- images, sounds, fonts ----------------

    private static void Svg(FuzzScope s, byte[] input)
    {
        if (ImageHeaders.TryReadSvgSize(input, out var size, out var problem))
        {
            // The condition is written as a negated "all good", so NaN, which fails every
            // comparison, is caught along with zero, negative and infinite sizes.
            if (!(float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 0 && size.Y > 0)) throw new RuleBroken("an SVG read with the size " + size);
        }
        else s.RequireReason("the SVG header", problem);
        // A missing pivot is no refusal and needs no reason. One that is present may be zero or
        // negative but must be finite.
        if (ImageHeaders.TryReadSvgPivot(input) is { } pivot && !(float.IsFinite(pivot.X) && float.IsFinite(pivot.Y)))
            throw new RuleBroken("an SVG read with the pivot " + pivot);
        // The verdict is dropped; the sanitiser only has to finish without throwing and within the
        // bounds.
        SvgSanitiser.Check(input);
    }

    private static void Png(FuzzScope s, byte[] input)
    {
        if (ImageHeaders.TryReadPngSize(input, out var size, out var problem))
        {
            if (!(size.X >= 1 && size.Y >= 1 && float.IsFinite(size.X) && float.IsFinite(size.Y))) throw new RuleBroken("a PNG read with the size " + size);
        }
        else s.RequireReason("the PNG header", problem);
    }

    private static void Wav(FuzzScope s, byte[] input) => Clip(s, AudioClip.FromWav("fuzz.wav", input), "the WAV decoder");

    /// <summary>
    /// Decoding on load puts the whole cost of the decoder inside the measured call.
    /// </summary>
    private static void Ogg(FuzzScope s, byte[] input) => Clip(s, AudioClip.FromOgg("fuzz.ogg", input, AudioClipLoadMode.DecompressOnLoad), "the OGG decoder");

    private static void Clip(FuzzScope s, AudioClip? clip, string what)
    {
        // Null is the only sign of refusal the clip loaders give here, so the reason has to be in
        // the log.
        if (clip == null)
        {
            s.RequireComplaint(what);
            return;
        }
        if (clip.Channels < 1 || clip.Frequency < 1 || clip.Samples < 0) throw new RuleBroken(what + " gave a clip of " + clip.Channels + " channels at " + clip.Frequency + " Hz, " + clip.Samples + " frames");
        // A clip of no frames is accepted but has no sample to read. Otherwise the first and last
        // frame of each channel are read, which shows up a frame count larger than the decoded
        // data: 100 stereo frames mean frames 0 and 99 on channels 0 and 1.
        if (clip.Samples > 0)
            for (int c = 0; c < clip.Channels; c++)
            {
                clip.GetSample(0, c);
                clip.GetSample(clip.Samples - 1, c);
            }
    }

    private static void Font(FuzzScope s, byte[] input)
    {
        FontMetrics font;
        // InvalidDataException is the one accepted refusal; any other exception leaves the check
        // and fails the input.
        try { font = FontMetrics.Parse(input, "fuzz.ttf"); }
        catch (InvalidDataException e)
        {
            s.RequireReason("the font reader", e.Message);
            return;
        }
        // The line mixes Latin, Cyrillic, accented letters, a tab, a symbol and an emoji outside
        // the basic plane, so the lookup meets surrogate pairs and characters the font may lack.
        var width = font.Measure("Shopping Trip, Поход в магазин ✓ 😀\tÅçé", 24).X;
        if (!float.IsFinite(width)) throw new RuleBroken("a font measured a line as " + width);
        font.WrapLines("Поход в магазин, Shopping Trip, 123", 24, 60);
        _ = font.LineHeight(24) + font.BaselineOffset(24);
    }

    // ---------------- bundles ----------------

    private static void BundleFile(FuzzScope s, byte[] input) => OpenBundle(s, new MemoryStream(input, writable: false));

    /// <summary>
    /// Random changes to a whole archive mostly break the zip structure first. Wrapping the input
    /// in a well-formed archive lets changes reach the reader of bundle.json.
    /// </summary>
    private static void BundleJson(FuzzScope s, byte[] input) => OpenBundle(s, new MemoryStream(ArchiveAround(input), writable: false));

    /// <summary>A sound archive of one text asset ("texts/hello.txt", "hello") whose bundle.json is the input.</summary>
    public static byte[] ArchiveAround(byte[] bundleJson)
    {
        using var buffer = new MemoryStream();
        // The zip directory is written when the archive is disposed, so this block must end before
        // the buffer is copied out.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // In create mode a zip archive allows one open entry at a time, so each entry is
            // closed before the next is made.
            using (var e = zip.CreateEntry(BundleInfo.EntryName, CompressionLevel.NoCompression).Open()) e.Write(bundleJson);
            using (var e = zip.CreateEntry("texts/hello.txt", CompressionLevel.NoCompression).Open()) e.Write("hello"u8);
        }
        return buffer.ToArray();
    }

    private static void OpenBundle(FuzzScope s, Stream stream)
    {
        BundleArchive archive;
        try { archive = BundleArchive.Open(stream, "fuzz.bundle"); }
        catch (BundleFormatException e)
        {
            s.RequireReason("the bundle reader", e.Message);
            return;
        }
        var bundle = new Bundle(s.Context, archive);
        // Asking for object takes in assets of whatever type, so each one is decoded; a manifest
        // found among them is also queried as the game would.
        foreach (var value in bundle.LoadAll<object>())
            if (value is BundleManifest m) UseManifest(m);
        foreach (var name in bundle.AssetNames) bundle.LoadBytes(name);
        // The scope's run lives on across inputs, so the assets are destroyed here to keep them
        // from piling up.
        bundle.Unload(destroyAssets: true);
    }

    private static void Manifest(FuzzScope s, byte[] input)
    {
        var manifest = Bundles.ParseManifest(input, "fuzz");
        if (manifest == null) s.RequireComplaint("the manifest reader");
        else UseManifest(manifest);
    }

    // What the game asks of a manifest: its bundles, each one's hash and dependencies.
    private static void UseManifest(BundleManifest m)
    {
        foreach (var name in m.GetAllBundles())
        {
            m.GetHash(name);
            // A dependency can name a bundle the manifest does not list, and Find has to cope with
            // that. Only direct dependencies are followed, so a cycle in the input cannot loop
            // here.
            foreach (var d in m.GetDependencies(name)) m.Find(d);
        }
    }

    // ---------------- services ----------------

    private static void StoreInfo(FuzzScope s, byte[] input)
    {
        string text = Text(input);
        // The same bytes pass through three readers in turn. This one gives its reason back, while
        // the lookup reader below can only log it.
        if (ApplicationInfo.FromJson(text, out var why) == null) s.RequireReason("the store record reader", why);
        if (new ApplicationInfoLoader(RuntimePlatform.iOS, null).ParseiOSPage(input) == null) s.RequireComplaint("the store lookup reader");
        // The cached content of the last-page advert, read back at the next start.
        string cache = Path.Combine(s.Context.Paths.TemporaryCache, LastPageAd.cacheFileName);
        // The cache lies outside the folders Fresh makes, so its folder may not exist yet; the
        // file is overwritten for each input.
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllBytes(cache, input);
        LastPageAd.TryInitFromCache();
    }

    private static void StorePage(FuzzScope s, byte[] input)
    {
        if (new ApplicationInfoLoader(RuntimePlatform.Android, null).ParseAndroidPage(input) == null) s.RequireComplaint("the store page reader");
    }

    private static void NotificationList(FuzzScope s, byte[] input)
    {
        string path = Path.Combine(s.Fresh("notifications"), "list.json");
        File.WriteAllBytes(path, input);
        AutonomousNotificationBuilder.EnsureListFile(path);
        // A list that already has content must be left byte for byte as it was, even when it is
        // unreadable. An empty file is exempt, since EnsureListFile may fill it.
        if (input.Length > 0 && !File.ReadAllBytes(path).AsSpan().SequenceEqual(input)) throw new RuleBroken("the stored notification list was changed");

        string text = Text(input);
        // The bridge has to be in place before the read below. It stays on the run afterwards and
        // is replaced at the next input.
        s.Context.NativeBridge = new ScriptedBridge(text);
        var saved = NativeNotifications.ReadSavedNotifications();
        if (saved == null || saved.Any(n => n == null)) throw new RuleBroken("the saved notifications hold a missing record");
        NativeNotifications.SavedNotificationsLine();
    }

    /// <summary>
    /// Invalid UTF-8 becomes replacement characters instead of an exception, so any bytes give some
    /// text. A byte order mark is dropped, and one for UTF-16 or UTF-32 switches the decoding.
    /// </summary>
    private static string Text(byte[] input) => new StreamReader(new MemoryStream(input), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
}
