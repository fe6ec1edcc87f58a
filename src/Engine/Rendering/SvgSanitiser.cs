using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Engine;

/// <summary>
/// Checks SVG bytes before they reach the rasteriser, which trusts them: it recurses once per nesting level (a
/// deep file overflows the stack and ends the process), follows every address it meets (web servers, local files,
/// devices) and expands each <c>&lt;use&gt;</c> in full (a short file can ask for billions of elements).
///
/// <see cref="Check(byte[])"/> reads the file as a stream of XML (no document type, nothing resolved), refusing it when it
/// nests deeper than <see cref="MaxDepth"/>; then, over the whole document, it drops every reference to anything
/// outside the file (only <c>#id</c> and <c>data:</c> addresses stay, in <c>href</c>, <c>xlink:href</c> and CSS
/// <c>url()</c> alike), follows the same-file references as the renderer will, and refuses the file when their
/// expansion passes <see cref="MaxExpandedElements"/> elements or <see cref="MaxDepth"/> levels or loops back on
/// itself. It also writes compact transforms (<c>translate(-10-10)</c>) with separators, which the renderer needs.
/// SVG pictures inside <c>data:</c> images are checked the same way, at most <see cref="MaxNestedPictures"/> deep.
/// </summary>
public static class SvgSanitiser
{
    /// <summary>Deepest nesting drawn, through references included.</summary>
    public const int MaxDepth = 200;
    /// <summary>Most elements a file may hold.</summary>
    public const int MaxElements = 100_000;
    /// <summary>Most elements drawn once every same-file reference is expanded.</summary>
    public const int MaxExpandedElements = 100_000;
    /// <summary>Largest file read.</summary>
    public const int MaxBytes = 32 << 20;
    /// <summary>Largest raster image held in a <c>data:</c> address, in pixels.</summary>
    public const long MaxImagePixels = 4096L * 4096;
    /// <summary>How many SVG pictures may sit inside one another through <c>data:</c> images.</summary>
    public const int MaxNestedPictures = 2;

    /// <summary>What the check found: the bytes to draw, or why the file is refused; and what was left out.</summary>
    public sealed class Result
    {
        /// <summary>The bytes to hand to the rasteriser; null when the file is refused.</summary>
        public byte[]? Bytes { get; init; }
        /// <summary>Why the file is refused; null when it may be drawn.</summary>
        public string? Refusal { get; init; }
        /// <summary>References to outside the file that were left out.</summary>
        public int DroppedReferences { get; init; }
        /// <summary>The first of them, for the log line.</summary>
        public string? FirstDropped { get; init; }
        /// <summary>Transforms rewritten with separators.</summary>
        public int TransformsFixed { get; init; }
        /// <summary>Elements drawn once references are expanded.</summary>
        public long ExpandedElements { get; init; }

        /// <summary>A line for the log about what was left out; null when nothing was.</summary>
        public string? Note => DroppedReferences == 0 ? null
            : DroppedReferences + (DroppedReferences == 1 ? " reference" : " references") + " to outside the file left out (the first: "
              + Printable(FirstDropped ?? "") + ")";

        internal static Result Refuse(string why) => new() { Refusal = why };
    }

    private static readonly XNamespace xLinkNs = "http://www.w3.org/1999/xlink";
    private static readonly XNamespace xmlNs = "http://www.w3.org/XML/1998/namespace";

    private static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
        MaxCharactersInDocument = MaxBytes,
    };

    /// <summary>Checks one file; never throws for bad input.</summary>
    public static Result Check(byte[] svg) => Check(svg, 0);

    private static Result Check(byte[] svg, int nesting)
    {
        if (svg.Length > MaxBytes) return Result.Refuse("the file is " + svg.Length + " bytes, more than the " + MaxBytes + " drawn");
        try
        {
            if (MeasureDepth(svg) is { } why) return Result.Refuse(why);
            XDocument doc;
            using (var reader = XmlReader.Create(new MemoryStream(svg, writable: false), ReaderSettings()))
                doc = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
            if (doc.Root == null) return Result.Refuse("the file holds no element");
            var work = new Pass(nesting);
            work.Clean(doc.Root);
            // A root that only draws another file goes with its reference, and leaves nothing to draw.
            if (doc.Root == null) return Result.Refuse("its only element draws a picture from outside the file");
            if (work.Expand(doc.Root) is { } tooMuch) return Result.Refuse(tooMuch);

            using var output = new MemoryStream(svg.Length + 256);
            using (var writer = XmlWriter.Create(output, new XmlWriterSettings { Encoding = new UTF8Encoding(false), OmitXmlDeclaration = true }))
                doc.Root.WriteTo(writer);
            return new Result
            {
                Bytes = output.ToArray(),
                DroppedReferences = work.Dropped,
                FirstDropped = work.FirstDropped,
                TransformsFixed = work.TransformsFixed,
                ExpandedElements = work.Expanded,
            };
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            return Result.Refuse("it is not well-formed XML (" + e.Message + ")");
        }
    }

    // The first pass only streams: a file nested too deep is refused before any tree of it is built.
    private static string? MeasureDepth(byte[] svg)
    {
        using var reader = XmlReader.Create(new MemoryStream(svg, writable: false), ReaderSettings());
        int elements = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.Depth >= MaxDepth) return "it nests more than " + MaxDepth + " levels deep";
            if (++elements > MaxElements) return "it holds more than " + MaxElements + " elements";
        }
        return null;
    }

    /// <summary>The work over one document: cleaning, then measuring what its references expand to.</summary>
    private sealed class Pass
    {
        private readonly int nesting;
        private readonly Dictionary<string, List<XElement>> ids = new(StringComparer.Ordinal);
        private readonly Dictionary<XElement, List<(string id, bool anyKind)>> references = new();
        private readonly Dictionary<XElement, long> nestedCost = new();

        public int Dropped, TransformsFixed;
        public string? FirstDropped;
        public long Expanded;

        public Pass(int nesting) => this.nesting = nesting;

        public void Clean(XElement root)
        {
            foreach (var e in root.DescendantsAndSelf())
                if (e.Attribute("id")?.Value is { Length: > 0 } id) (ids.TryGetValue(id, out var list) ? list : ids[id] = new()).Add(e);
            var doomed = new List<XElement>();
            foreach (var e in root.DescendantsAndSelf().ToList())
                if (CleanElement(e)) doomed.Add(e);
            foreach (var e in doomed) e.Remove();
        }

        private void Drop(string what)
        {
            if (Dropped++ == 0) FirstDropped = what;
        }

        // A <use> draws whatever it names; every other reference (a paint, a clip, a gradient's parent) only
        // takes effect on an element of a referable kind, and files often give such an element and a shape the
        // same id.
        private void Refer(XElement from, string id, bool anyKind)
            => (references.TryGetValue(from, out var list) ? list : references[from] = new()).Add((id, anyKind));

        private static bool Referable(XElement e) => e.Name.LocalName is "linearGradient" or "radialGradient" or "pattern" or "clipPath"
            or "mask" or "filter" or "marker" or "meshgradient" or "solidcolor" or "hatch";

        // True when the element itself must go: a <use> or an image whose only content lies outside the file.
        private bool CleanElement(XElement e)
        {
            string local = e.Name.LocalName;
            bool drawsItsReference = local is "use" or "image" or "feImage" or "tref";
            foreach (var a in e.Attributes().ToList())
            {
                if (a.IsNamespaceDeclaration) continue;
                if (a.Name == xmlNs + "base")
                {
                    // A base address would turn "#id" into an address of another file.
                    Drop(a.Value);
                    a.Remove();
                    continue;
                }
                if (a.Name.LocalName == "href" && (a.Name.Namespace == xLinkNs || a.Name.Namespace == XNamespace.None))
                {
                    string value = a.Value.Trim();
                    if (value.StartsWith('#') && local != "a")
                    {
                        Refer(e, value[1..], anyKind: local is "use" or "tref");
                        continue;
                    }
                    if (value.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && local is "image" or "feImage")
                    {
                        if (CheckDataImage(e, value) is { } cleaned)
                        {
                            if (!ReferenceEquals(cleaned, value)) a.Value = cleaned;
                            continue;
                        }
                        return true;
                    }
                    // A link is never followed while drawing, and draws nothing it names.
                    if (local == "a" || value.Length == 0) continue;
                    Drop(value);
                    if (drawsItsReference) return true;
                    a.Remove();
                    continue;
                }
                if (a.Value.Contains("url(", StringComparison.OrdinalIgnoreCase)) a.Value = CleanUrls(e, a.Value);
                if (a.Name.LocalName is "transform" or "gradientTransform" or "patternTransform" && a.Name.Namespace == XNamespace.None)
                {
                    string fixedValue = NormaliseTransform(a.Value);
                    if (fixedValue != a.Value)
                    {
                        a.Value = fixedValue;
                        TransformsFixed++;
                    }
                }
            }
            if (local == "style")
            {
                string css = e.Value;
                string cleaned = CleanUrls(e, DropImports(css));
                if (cleaned != css) e.Value = cleaned;
            }
            return false;
        }

        private static readonly Regex urlPattern = new(@"url\(\s*(?:""([^""]*)""|'([^']*)'|([^)]*))\s*\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        private static readonly Regex importPattern = new(@"@import[^;]*;?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

        private string DropImports(string css) => importPattern.Replace(css, m =>
        {
            Drop(m.Value.Trim());
            return "";
        });

        // Same-file and data: addresses stay; any other url(...) becomes "none", which paints nothing.
        private string CleanUrls(XElement e, string value) => urlPattern.Replace(value, m =>
        {
            string target = (m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value).Trim();
            if (target.StartsWith('#'))
            {
                Refer(e, target[1..], anyKind: false);
                return m.Value;
            }
            if (target.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return m.Value;
            Drop(target);
            return "none";
        });

        // The address unchanged or cleaned when it may stay; null when the image goes.
        private string? CheckDataImage(XElement e, string uri)
        {
            int comma = uri.IndexOf(',');
            if (comma < 0) { Drop(uri[..Math.Min(uri.Length, 40)]); return null; }
            string meta = uri[5..comma];
            bool base64 = meta.EndsWith(";base64", StringComparison.OrdinalIgnoreCase);
            byte[] payload;
            try
            {
                payload = base64 ? Convert.FromBase64String(uri[(comma + 1)..].Trim()) : Encoding.UTF8.GetBytes(Uri.UnescapeDataString(uri[(comma + 1)..]));
            }
            catch (FormatException)
            {
                Drop("an undecodable data: image");
                return null;
            }
            if (meta.StartsWith("image/svg+xml", StringComparison.OrdinalIgnoreCase))
            {
                if (nesting + 1 > MaxNestedPictures)
                {
                    Drop("an SVG picture nested more than " + MaxNestedPictures + " deep");
                    return null;
                }
                var inner = Check(payload, nesting + 1);
                if (inner.Bytes == null)
                {
                    Drop("an SVG picture inside it: " + inner.Refusal);
                    return null;
                }
                Dropped += inner.DroppedReferences;
                FirstDropped ??= inner.FirstDropped;
                TransformsFixed += inner.TransformsFixed;
                nestedCost[e] = inner.ExpandedElements;
                return "data:image/svg+xml;base64," + Convert.ToBase64String(inner.Bytes);
            }
            if (RasterPixels(payload) is long pixels && pixels > MaxImagePixels)
            {
                Drop("a " + pixels + "-pixel data: image, more than " + MaxImagePixels);
                return null;
            }
            return uri;
        }

        /// <summary>
        /// Counts what drawing the root takes once every same-file reference is expanded where it is used, as the
        /// renderer does; null when that stays within bounds, else why not.
        /// </summary>
        public string? Expand(XElement root)
        {
            // Depth-first over children and references with an explicit stack: a chain of references as long
            // as the file allows must not overflow this stack either.
            var count = new Dictionary<XElement, long>();
            var height = new Dictionary<XElement, int>();
            var onPath = new HashSet<XElement>();
            var stack = new Stack<(XElement e, IEnumerator<XElement> next)>();
            onPath.Add(root);
            stack.Push((root, Targets(root).GetEnumerator()));
            while (stack.Count > 0)
            {
                var (e, next) = stack.Peek();
                if (next.MoveNext())
                {
                    var t = next.Current;
                    if (count.ContainsKey(t)) continue;
                    if (onPath.Contains(t)) return "a reference to '" + (t.Attribute("id")?.Value ?? t.Name.LocalName) + "' loops back on itself";
                    if (stack.Count >= MaxDepth) return "it nests more than " + MaxDepth + " levels deep through its references";
                    onPath.Add(t);
                    stack.Push((t, Targets(t).GetEnumerator()));
                    continue;
                }
                stack.Pop();
                onPath.Remove(e);
                long n = 1 + nestedCost.GetValueOrDefault(e);
                int h = 1;
                foreach (var t in Targets(e))
                {
                    n = Math.Min(n + count[t], MaxExpandedElements + 1L);
                    h = Math.Max(h, height[t] + 1);
                }
                if (n > MaxExpandedElements)
                    return "its references expand to more than " + MaxExpandedElements + " elements";
                if (h > MaxDepth) return "it nests more than " + MaxDepth + " levels deep through its references";
                count[e] = n;
                height[e] = h;
            }
            Expanded = count[root];
            return null;
        }

        private IEnumerable<XElement> Targets(XElement e)
        {
            foreach (var c in e.Elements()) yield return c;
            if (!references.TryGetValue(e, out var refs)) yield break;
            foreach (var (id, anyKind) in refs)
            {
                if (!ids.TryGetValue(id, out var named)) continue;
                var t = anyKind ? named[0] : named.FirstOrDefault(Referable);
                if (t != null) yield return t;
            }
        }
    }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Width × height from a PNG, GIF or JPEG header; null for other formats or a header that does not read.</summary>
    internal static long? RasterPixels(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[..8].SequenceEqual(PngSignature))
            return (long)BinaryPrimitives.ReadUInt32BigEndian(b[16..]) * BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        if (b.Length >= 10 && (b[..6].SequenceEqual("GIF87a"u8) || b[..6].SequenceEqual("GIF89a"u8)))
            return (long)BinaryPrimitives.ReadUInt16LittleEndian(b[6..]) * BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int at = 2;
            while (at + 9 <= b.Length && b[at] == 0xFF)
            {
                byte marker = b[at + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(b[(at + 2)..]);
                // Start-of-frame markers (all but DHT, JPG and DAC in C0–CF) carry the picture's size.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return (long)BinaryPrimitives.ReadUInt16BigEndian(b[(at + 5)..]) * BinaryPrimitives.ReadUInt16BigEndian(b[(at + 7)..]);
                if (length < 2) return null;
                at += 2 + length;
            }
        }
        return null;
    }

    /// <summary>
    /// A transform list with every number set apart: optimisers write <c>translate(-10-10)</c> or
    /// <c>scale(.5.5)</c>, where a sign or a second decimal point starts the next number, and the renderer reads
    /// only separated numbers.
    /// </summary>
    public static string NormaliseTransform(string value)
    {
        var sb = new StringBuilder(value.Length + 8);
        int i = 0;
        bool afterNumber = false;
        while (i < value.Length)
        {
            char c = value[i];
            bool startsNumber = char.IsAsciiDigit(c) || c == '.' && i + 1 < value.Length && char.IsAsciiDigit(value[i + 1])
                || (c is '+' or '-') && i + 1 < value.Length && (char.IsAsciiDigit(value[i + 1]) || value[i + 1] == '.');
            if (!startsNumber)
            {
                sb.Append(c);
                afterNumber = false;
                i++;
                continue;
            }
            if (afterNumber) sb.Append(' ');
            int start = i;
            if (value[i] is '+' or '-') i++;
            while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
            if (i < value.Length && value[i] == '.')
            {
                i++;
                while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
            }
            if (i + 1 < value.Length && value[i] is 'e' or 'E' && (char.IsAsciiDigit(value[i + 1])
                || (value[i + 1] is '+' or '-') && i + 2 < value.Length && char.IsAsciiDigit(value[i + 2])))
            {
                i += 2;
                while (i < value.Length && char.IsAsciiDigit(value[i])) i++;
            }
            sb.Append(value, start, i - start);
            afterNumber = true;
        }
        return sb.ToString();
    }

    private static string Printable(string text)
    {
        var s = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return s.Length > 120 ? s[..120] + "…" : s;
    }
}
