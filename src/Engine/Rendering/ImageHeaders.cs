/*
 * Works out the pixel size of PNG and SVG images from their bytes, without decoding or drawing
 * them. The PNG path checks fixed offsets at the start of the data; the SVG path runs an XML
 * reader only as far as the first element, then combines its length attributes with its viewBox
 * through two small parsers. A separate SVG reader fetches an optional pivot from that same
 * element. The size readers report failure by returning false with a reason in the problem text,
 * while the pivot reader and the length parsers return null. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Engine;

/// <summary>Reads image sizes from file headers in managed code, so world sizes never depend on a native decoder.</summary>
public static class ImageHeaders
{
    /// <summary>CSS pixels per inch, which SVG lengths in physical units are converted at.</summary>
    public const float Dpi = 96f;

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out Vector2 size, out string? problem)
    {
        size = default;
        ReadOnlySpan<byte> signature = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        // 24 bytes cover all that is read below: signature (0–7), chunk length (8–11), chunk type
        // (12–15), width (16–19) and height (20–23). The length test must come first, since
        // slicing shorter data would throw.
        if (data.Length < 24 || !data[..8].SequenceEqual(signature))
        {
            problem = "not a PNG file";
            return false;
        }
        if (data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R')
        {
            problem = "the PNG has no IHDR chunk first";
            return false;
        }
        // PNG stores integers big-endian, so bytes 00 00 01 40 give 320. A top byte of 0x80 or
        // more makes the int negative; the cast to uint turns it into a value above int.MaxValue,
        // which the range check then refuses.
        uint w = (uint)(data[16] << 24 | data[17] << 16 | data[18] << 8 | data[19]);
        uint h = (uint)(data[20] << 24 | data[21] << 16 | data[22] << 8 | data[23]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            problem = "the PNG header gives a size of " + w + "×" + h;
            return false;
        }
        size = new Vector2(w, h);
        problem = null;
        return true;
    }

    /// <summary>
    /// The size of an SVG's root element in pixels: <c>width</c>/<c>height</c> in px (or unitless), pt, pc, mm, cm or
    /// in, at 96 dpi; a missing or relative one (%, em) comes from the <c>viewBox</c>, keeping its aspect when the
    /// other is known. No DTD or external entity is ever read.
    /// </summary>
    public static bool TryReadSvgSize(byte[] data, out Vector2 size, out string? problem)
    {
        size = default;
        string? width = null, height = null, viewBox = null;
        try
        {
            // Ignore skips a DOCTYPE, which many SVG files carry, where the reader's default
            // setting would throw on it. The null resolver keeps the reader from fetching anything
            // external.
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
                MaxCharactersFromEntities = 1024,
            };
            using var reader = XmlReader.Create(new MemoryStream(data), settings);
            while (reader.Read())
            {
                // Passes over the XML declaration and whitespace. The first element decides the
                // outcome, so malformed XML after the root's start tag goes unnoticed.
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg")
                {
                    problem = "the root element is <" + reader.LocalName + ">, not <svg>";
                    return false;
                }
                width = reader.GetAttribute("width");
                height = reader.GetAttribute("height");
                viewBox = reader.GetAttribute("viewBox");
                break;
            }
        }
        catch (XmlException e)
        {
            problem = "the XML is malformed (" + e.Message + ")";
            return false;
        }
        if (width == null && height == null && viewBox == null)
        {
            problem = "no <svg> element with a width, height or viewBox";
            return false;
        }

        // Null here means missing, relative, unreadable or not above 0, and each of these falls
        // back to the viewBox in the same way.
        float? w = ParseLength(width), h = ParseLength(height);
        Vector2? box = ParseViewBox(viewBox);
        if (w is float ww && h is float hh) size = new Vector2(ww, hh);
        else if (box is Vector2 b)
        {
            // With width="200" and viewBox "0 0 100 50" the height becomes 200 * 50 / 100 = 100.
            // ParseViewBox only returns sides above 0, so the division is never by zero.
            if (w is float onlyW) size = new Vector2(onlyW, onlyW * b.Y / b.X);
            else if (h is float onlyH) size = new Vector2(onlyH * b.X / b.Y, onlyH);
            else size = b;
        }
        else
        {
            problem = "width and height are not absolute lengths and there is no usable viewBox";
            return false;
        }
        // Still needed after the parsers' own checks: a huge length can become infinite when
        // narrowed to float, and scaling by the aspect can overflow or reach 0. The negated form
        // also refuses NaN. On this failure size keeps the refused value, so callers must go by
        // the return value.
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)))
        {
            problem = "the size comes out as " + size.X.ToString(CultureInfo.InvariantCulture) + "×" + size.Y.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        problem = null;
        return true;
    }

    /// <summary>The normalised pivot an SVG names on its root element as data-pivot="x y"; null when absent or unreadable.</summary>
    public static Vector2? TryReadSvgPivot(byte[] data)
    {
        // Unlike the size reader, this accepts a root element of any name.
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
            using var reader = XmlReader.Create(new MemoryStream(data), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                var text = reader.GetAttribute("data-pivot");
                if (text == null) return null;
                var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                // "0.5, 0" splits into two parts and gives (0.5, 0). Values outside 0–1 are
                // accepted; only a wrong count, unparsable text or a non-finite number is refused,
                // and that is logged, while an absent attribute is silent.
                if (parts.Length == 2
                    && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    && float.IsFinite(x) && float.IsFinite(y))
                    return new Vector2(x, y);
                Log.Warning("Ignoring an unreadable data-pivot \"" + text + "\" on an SVG root.");
                return null;
            }
        }
        catch (XmlException) { }
        // Reached when the XML is malformed before or in the root tag; the pivot then counts as
        // absent, with no log line.
        return null;
    }

    /// <summary>An absolute SVG length in pixels; null for a missing, relative or unreadable one.</summary>
    public static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        // Strips trailing ASCII letters as the unit: "12pt" splits into "12" and "pt", giving 12 *
        // 96 / 72 = 16. "1e3" ends in a digit, so it stays whole and reads as 1000. "50%" has no
        // letter to strip, counts as unitless, and then fails to parse as a number.
        int end = s.Length;
        while (end > 0 && char.IsAsciiLetter(s[end - 1])) end--;
        string unit = s[end..].ToLowerInvariant();
        float factor = unit switch
        {
            "" or "px" => 1f,
            "pt" => Dpi / 72f,
            "pc" => Dpi / 6f,
            "mm" => Dpi / 25.4f,
            "cm" => Dpi / 2.54f,
            "in" => Dpi,
            _ => float.NaN,
        };
        // NaN marks an unknown unit, which is how "2em" ends up null.
        if (float.IsNaN(factor)) return null;
        if (!double.TryParse(s[..end].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) return null;
        double px = v * factor;
        return px > 0 && double.IsFinite(px) ? (float)px : null;
    }

    /// <summary>
    /// Width and height of a viewBox, or null when unusable. The first two numbers, its origin,
    /// must be present but are not parsed, as they do not affect the size: "0 0 24 12" gives (24,
    /// 12).
    /// </summary>
    private static Vector2? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float w)) return null;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float h)) return null;
        return w > 0 && h > 0 && float.IsFinite(w) && float.IsFinite(h) ? new Vector2(w, h) : null;
    }
}
