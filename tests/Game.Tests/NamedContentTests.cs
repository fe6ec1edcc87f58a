/*
 * Reads the C# sources under src/Game as plain text and compares the names found there with the
 * files under the assets folder. Read turns a source into comment-free code, literals with their
 * offsets and named constants; the lazy Sources keeps the result for the tests to share.
 * NamesGivenTo finds calls by regex, Arguments cuts out their argument spans and Resolve turns a
 * span into names. The tests add names from JSON, check that one well-known name was found, so
 * that a scan that finds nothing cannot pass, and report the missing names in one message.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Tests;

/// <summary>
/// Every sound, voice, sprite and text key that the game's code and data name exists for both languages. The code is
/// read as text: string literals and constants given to the sound and text calls, voice keys wherever they stand,
/// sprite paths under "Art/"; the data adds the settings' sounds and the animators' frames. A name that is missing
/// would otherwise only show as a silent line, a short wait or a placeholder at play time.
/// </summary>
public class NamedContentTests
{
    private static readonly string[] Languages = { "English", "Russian" };
    /// <summary>
    /// Static fields are set in the order they are written: Repo needs Assets, and Sounds needs it
    /// too, so these lines cannot be reordered freely.
    /// </summary>
    private static readonly string Assets = HeadlessHost.FindRepositoryAssets();
    private static readonly string Repo = Path.GetDirectoryName(Assets)!;
    private static readonly string Sounds = Path.Combine(Assets, "Resources", "Sounds");

    // Calls whose argument at the index is a sound name (-1: every argument; Say takes the speaker first when it has two).
    private static readonly Dictionary<string, int> SoundCalls = new()
    {
        ["PlaySound"] = 0, ["PlayVoice"] = 0, ["PlayMusic"] = 0, ["PlayRandom"] = -1, ["GetSound"] = 0,
        ["IsSoundPlaying"] = 0, ["AudioControllerBase.Play"] = 0, ["Say"] = 1,
    };

    /// <summary>
    /// A key with a dot matches only where the class name is written before the method, so an
    /// unrelated GetString is not taken for a text call.
    /// </summary>
    private static readonly Dictionary<string, int> TextCalls = new() { ["LocalizationManager.GetString"] = 0 };

    /// <summary>
    /// Line is 0 for names that come from JSON, where no line is tracked.
    /// </summary>
    private sealed record Literal(string File, int Line, string Text);

    private sealed class Source
    {
        public required string File;
        /// <summary>
        /// Has the same length and the same '\n' places as the file, so literal offsets and regex
        /// matches index it directly and LineOf can count lines in it.
        /// </summary>
        public required string Code;        // comments blanked out, literals kept
        /// <summary>
        /// "at" is the opening quote, or the '@' of a verbatim string; "end" is one past the
        /// closing quote. The text has its escapes already resolved.
        /// </summary>
        public required List<(int at, int end, string text)> Literals;
        /// <summary>
        /// Simple name to its values. An array gives one value for each element, and constants of
        /// the same name in one file share a list.
        /// </summary>
        public required Dictionary<string, List<string>> Constants;
    }

    /// <summary>
    /// The separators on both sides limit the exclusion to folders called exactly "obj" or "bin"; a
    /// folder "objects" is still read. Those two hold build output, whose sources are not the
    /// game's own text.
    /// </summary>
    private static readonly Lazy<List<Source>> Sources = new(() => Directory
        .EnumerateFiles(Path.Combine(Repo, "src", "Game"), "*.cs", SearchOption.AllDirectories)
        .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                    && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
        .Select(Read).ToList());

    // ---------------- reading the code ----------------

    /// <summary>Blanks comments, keeps every plain and verbatim string literal with its place; interpolated ones are skipped.</summary>
    private static Source Read(string file)
    {
        string text = File.ReadAllText(file);
        var code = text.ToCharArray();
        var literals = new List<(int, int, string)>();
        int i = 0;
        while (i < text.Length)
        {
            // The order of the branches matters. A literal is consumed whole, so "//" inside a
            // string starts no comment, and three quotes are tested before one, or they would read
            // as an empty string followed by an opening quote.
            char c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') code[i++] = ' ';
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                // Line breaks stay, or the lines counted after a block comment would be too low.
                for (; i < end; i++) if (code[i] != '\n') code[i] = ' ';
            }
            else if (c == '\'')
            {
                // Character literals are stepped over so that '"' does not open a string. A
                // backslash takes two characters at once, which carries the scan past the inner
                // quote of '\''.
                i++;
                while (i < text.Length && text[i] != '\'') i += text[i] == '\\' ? 2 : 1;
                i++;
            }
            else if (c == '"' && i + 2 < text.Length && text[i + 1] == '"' && text[i + 2] == '"')
            {
                // A raw string is stepped over and not recorded. A verbatim string that begins
                // with a doubled quote does not come here, because it is entered at its '@'.
                int end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                i = end < 0 ? text.Length : end + 3;
            }
            else if (c == '"' || (c == '@' && i + 1 < text.Length && text[i + 1] == '"'))
            {
                bool verbatim = c == '@';
                // For $@"..." the scan stands on the '@', so looking one character back finds the
                // '$' there too. Interpolated text is still read to its end, or its closing quote
                // would be taken for the start of another string.
                bool interpolated = i > 0 && text[i - 1] == '$' || (i > 1 && text[i - 2] == '$' && text[i - 1] == '@');
                int start = i;
                i += verbatim ? 2 : 1;
                var sb = new System.Text.StringBuilder();
                while (i < text.Length)
                {
                    // The doubled quote must be tested before the closing one: @"a""b" gives a"b,
                    // not a.
                    if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (text[i] == '"') break;
                    // Taking the escaped character together with its backslash keeps \" from
                    // ending the string.
                    if (!verbatim && text[i] == '\\' && i + 1 < text.Length) { sb.Append(Unescape(text[i + 1])); i += 2; continue; }
                    sb.Append(text[i++]);
                }
                i++;
                if (!interpolated) literals.Add((start, i, sb.ToString()));
            }
            else i++;
        }
        var blanked = new string(code);
        var constants = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // A second pass, because finding the name a literal is assigned to needs the finished code
        // before it, with comments gone.
        foreach (var (at, end, value) in literals)
        {
            // name = "x", name = new[] { "x", "y" }, name = { "x", "y" }
            // Only constants and read-only fields: a variable's first value says nothing about what it is given later.
            var before = blanked[..at];
            // Anchored at the end, just before the literal. For "y" in names = { "x", "y" } the
            // text ends in names = { "x", and the pattern steps over the earlier element to
            // capture "names".
            var m = Regex.Match(before, @"\b(\w+)\s*=\s*(?:new\s*\w*\s*\[\s*\]\s*)?\{?\s*(?:""[^""]*""\s*,\s*)*$");
            if (!m.Success || value.Length == 0) continue;
            // The declaration's head runs from the last ';', '{' or '}' to the name, such as
            // "private const string". When none is found, -1 + 1 starts it at the beginning of the
            // file.
            int statement = before.LastIndexOfAny(new[] { ';', '{', '}' }, m.Index > 0 ? m.Index - 1 : 0);
            string head = before[(statement + 1)..m.Index];
            // The braces of an array's own initializer do not start a statement.
            if (head.TrimEnd().EndsWith("=", StringComparison.Ordinal)) continue;
            if (!Regex.IsMatch(head, @"\b(const|readonly)\b")) continue;
            if (!constants.TryGetValue(m.Groups[1].Value, out var list)) constants[m.Groups[1].Value] = list = new();
            list.Add(value);
        }
        return new Source { File = Path.GetRelativePath(Repo, file), Code = blanked, Literals = literals, Constants = constants };
    }

    /// <summary>
    /// An escape outside the four listed gives the character after the backslash, which is right
    /// for \" and \\.
    /// </summary>
    private static char Unescape(char c) => c switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => c };

    private static int LineOf(Source s, int at) => s.Code.AsSpan(0, at).Count('\n') + 1;

    /// <summary>The names given to the calls: literal arguments, literals of arrays, and constants of the same file (else of any file).</summary>
    private static List<Literal> NamesGivenTo(Dictionary<string, int> calls)
    {
        // The same name may be added many times; the tests remove duplicates from their messages
        // instead.
        var found = new List<Literal>();
        var all = Sources.Value;
        foreach (var s in all)
        {
            foreach (var (call, index) in calls)
            {
                // Allows spaces and line breaks around the dot, so a call wrapped over two lines
                // is found. The look-behind rejects a longer class name or a further qualifier in
                // front.
                var pattern = new Regex(@"(?<![\w.])" + Regex.Escape(call).Replace(@"\.", @"\s*\.\s*") + @"\s*\(");
                // A plain name may follow a dot, as in x.PlaySound(, but may not be the tail of a
                // longer method name.
                if (!call.Contains('.')) pattern = new Regex(@"(?<!\w)" + call + @"\s*\(");
                foreach (Match m in pattern.Matches(s.Code))
                {
                    var args = Arguments(s, m.Index + m.Length);
                    if (args == null) continue;
                    // Say("x") takes its first argument and Say(who, "x") its second. A call with
                    // fewer arguments than the index needs gives an empty selection, not an error.
                    IEnumerable<(int from, int to)> chosen = index switch
                    {
                        -1 => args,
                        1 when call == "Say" && args.Count == 1 => args.Take(1),
                        _ => args.Skip(index).Take(1),
                    };
                    foreach (var (from, to) in chosen)
                        found.AddRange(Resolve(s, from, to, all));
                }
            }
        }
        return found;
    }

    /// <summary>The argument spans of the call whose "(" ends at <paramref name="open"/>; null for a declaration.</summary>
    private static List<(int, int)>? Arguments(Source s, int open)
    {
        var args = new List<(int, int)>();
        int depth = 0, start = open;
        for (int i = open; i < s.Code.Length; i++)
        {
            // Jumps over a literal so that commas and brackets inside it are not counted; "end -
            // 1" allows for the loop's own step. When no literal starts here the default tuple has
            // a null text.
            var lit = s.Literals.FirstOrDefault(l => l.at == i);
            if (lit.text != null) { i = lit.end - 1; continue; }
            char c = s.Code[i];
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                // A closing bracket at depth 0 is the call's own. Commas count only at depth 0 as
                // well, so new[] { "a", "b" } stays one argument.
                if (depth == 0)
                {
                    // With "()" nothing lies between start and i and no argument came before, so
                    // the list stays empty.
                    if (i > start || args.Count > 0) args.Add((start, i));
                    return args;
                }
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add((start, i));
                start = i + 1;
            }
        }
        // Reached only when the bracket is not closed before the code ends. A declaration normally
        // returns spans as well, but a parameter such as "string name" is neither a literal nor a
        // single name, so Resolve yields nothing for it.
        return null;
    }

    private static IEnumerable<Literal> Resolve(Source s, int from, int to, List<Source> all)
    {
        var inside = s.Literals.Where(l => l.at >= from && l.end <= to).ToList();
        string expr = s.Code[from..to].Trim();
        if (inside.Count > 0)
        {
            // Only whole literals or arrays of them; "prefix" + number or name ?? "" is decided at run time.
            var rest = new System.Text.StringBuilder(s.Code[from..to]);
            // Removed from the last to the first, so the earlier offsets stay valid. What remains
            // decides: new[] { "a", "b" } leaves new[] { , } and passes, while "a" + n leaves + n
            // and is dropped.
            foreach (var l in inside.OrderByDescending(l => l.at)) rest.Remove(l.at - from, l.end - l.at);
            if (!Regex.IsMatch(rest.ToString(), @"^\s*(?:new\s*\w*\s*\[\s*\]\s*)?\{?[\s,]*\}?\s*$")) yield break;
            foreach (var l in inside) yield return new Literal(s.File, LineOf(s, l.at), l.text);
            yield break;
        }
        // Accepts Name, Class.Name and either one with .ToArray(); for Sfx.Click the groups are
        // "Sfx." and "Click". A call, an index or an interpolated string does not match.
        var id = Regex.Match(expr, @"^([\w.]+\.)?(\w+)(?:\.ToArray\(\))?$");
        if (!id.Success) yield break;
        string name = id.Groups[2].Value;
        var values = s.Constants.GetValueOrDefault(name);
        // Another file's constant only when the name says whose it is (Class.name); a plain name is this file's.
        if (values == null && id.Groups[1].Success)
        {
            // When two or more files declare the name its owner is unclear, so the argument yields
            // nothing.
            var elsewhere = all.Where(o => o.Constants.ContainsKey(name)).ToList();
            if (elsewhere.Count == 1) values = elsewhere[0].Constants[name];
        }
        if (values == null) yield break;
        // Carries the place of the argument, not of the constant, so a failure points to the call.
        foreach (var v in values) yield return new Literal(s.File, LineOf(s, from), v);
    }

    // ---------------- what exists ----------------

    private static bool SoundExists(string name, string language)
    {
        // Case is ignored here, unlike for text keys. Subfolders are not searched, and a missing
        // folder counts as having no sound.
        bool Has(string folder, params string[] extensions)
            => Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any(f =>
                string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase)
                && extensions.Contains(Path.GetExtension(f).ToLowerInvariant()));
        // A file in NonLanguage or RateMeModuleRes serves both languages, one under MultiLanguage
        // its own language alone. An .ogg counts only in NonLanguage.
        return Has(Path.Combine(Sounds, "NonLanguage"), ".wav", ".ogg")
               || Has(Path.Combine(Sounds, "MultiLanguage", language), ".wav")
               || Has(Path.Combine(Assets, "Resources", "RateMeModuleRes"), ".wav");
    }

    private static HashSet<string> TextKeys(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Resources", "LanguageText", "Text" + language.ToLowerInvariant() + ".json")));
        // The set is built before the document is disposed on return. A key that stands twice in a
        // table is not noticed here.
        return doc.RootElement.GetProperty("data").EnumerateArray().Select(e => e.GetProperty("key").GetString()!).ToHashSet(StringComparer.Ordinal);
    }

    private static bool SpriteExists(string path)
    {
        string full = Path.Combine(Assets, path);
        // A path that ends in '/' names a folder; any other is written without an extension, which
        // may be .svg or .png.
        return path.EndsWith('/') ? Directory.Exists(full) : File.Exists(full + ".svg") || File.Exists(full + ".png");
    }

    /// <summary>Voice keys as the voice list writes them ("tq-2", "kx_add_19"): their stems with a number after.</summary>
    private static Regex VoiceShape()
    {
        // Skips the header row, takes the first column and cuts the number off: "tq-2" gives
        // "tq-". An empty stem must go, or every literal made of digits would count as a voice
        // key.
        var stems = File.ReadLines(Path.Combine(Repo, "content-src", "voices", "voices.tsv")).Skip(1)
            .Select(l => l.Split('\t')[0]).Where(k => k.Length > 0)
            .Select(k => Regex.Replace(k, @"\d+$", "")).Where(stem => stem.Length > 0).Distinct();
        // The number is left open on purpose of the check: "tq-99" counts as a voice key even if
        // the list has no such row, and its file must then exist.
        return new Regex("^(?:" + string.Join("|", stems.Select(Regex.Escape)) + @")\d+$");
    }

    private static string Where(Literal l) => "\"" + l.Text + "\" (" + l.File + ":" + l.Line + ")";

    // ---------------- the checks ----------------

    [Fact]
    public void Every_sound_and_voice_named_in_code_and_data_exists_in_both_languages()
    {
        var names = NamesGivenTo(SoundCalls);
        Assert.Contains(names, n => n.Text == "tq-2");
        var voice = VoiceShape();
        foreach (var s in Sources.Value)
            foreach (var (at, _, text) in s.Literals)
                if (voice.IsMatch(text)) names.Add(new Literal(s.File, LineOf(s, at), text));

        // The settings may hold comments and trailing commas, which the parser rejects by default.
        // Only top-level properties are looked at, and an empty value names no sound.
        using (var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Resources", "ProjectSettings.json")),
                   new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            foreach (var p in settings.RootElement.EnumerateObject())
                if (p.Name.EndsWith("_sound", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } v)
                    names.Add(new Literal("assets/Resources/ProjectSettings.json", 0, v));

        // Names that begin with "||" are exempt. A name can give two entries, one for each
        // language that lacks it.
        var missing = names.Where(n => !n.Text.StartsWith("||", StringComparison.Ordinal))
            .SelectMany(n => Languages.Where(lang => !SoundExists(n.Text, lang)).Select(lang => lang + ": " + Where(n)))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "sounds missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_text_key_named_in_code_is_in_both_tables_and_the_tables_hold_the_same_keys()
    {
        var tables = Languages.ToDictionary(l => l, TextKeys);
        // Keys that contain a '/' are not looked up in the tables.
        var names = NamesGivenTo(TextCalls).Where(n => !n.Text.Contains('/')).ToList();
        Assert.Contains(names, n => n.Text == "menu_easy");

        var missing = names.SelectMany(n => Languages.Where(l => !tables[l].Contains(n.Text)).Select(l => l + ": " + Where(n))).Distinct().ToList();
        // Compared in both directions, so a key that one table lacks fails the test even when no
        // code names it.
        missing.AddRange(tables["English"].Except(tables["Russian"]).Select(k => "Russian: \"" + k + "\" (in the English table)"));
        missing.AddRange(tables["Russian"].Except(tables["English"]).Select(k => "English: \"" + k + "\" (in the Russian table)"));
        Assert.True(missing.Count == 0, "text keys missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_sprite_named_in_code_and_in_the_animators_exists()
    {
        var names = new List<Literal>();
        // Goes by the literal's start alone, wherever it stands, so a sprite path need not be
        // given to a certain call.
        foreach (var s in Sources.Value)
            foreach (var (at, _, text) in s.Literals)
                if (text.StartsWith("Art/", StringComparison.Ordinal)) names.Add(new Literal(s.File, LineOf(s, at), text));
        Assert.Contains(names, n => n.Text == "Art/ui/ButtonGreen");

        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "Animators"), "*.anim.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var frame in Frames(doc.RootElement))
                names.Add(new Literal(Path.GetRelativePath(Repo, file), 0, frame));
        }

        var missing = names.Where(n => !SpriteExists(n.Text)).Select(Where).Distinct().ToList();
        Assert.True(missing.Count == 0, "sprites missing:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Walks the whole tree, so a "frames" array is found at any depth. Null entries are skipped;
    /// descending into the array again adds nothing twice, because plain strings yield nothing.
    /// </summary>
    private static IEnumerable<string> Frames(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "frames" && p.Value.ValueKind == JsonValueKind.Array)
                    foreach (var f in p.Value.EnumerateArray())
                        if (f.GetString() is { } path) yield return path;
                foreach (var inner in Frames(p.Value)) yield return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var inner in Frames(item)) yield return inner;
    }
}
