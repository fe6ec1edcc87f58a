/*
 * Checks the pass that SVG art goes through before it is rasterised. Most tests build a small
 * document as a string, send it through `Check` and read the result: either `Bytes` is null and
 * `Refusal` says why, or `Bytes` holds the file to draw along with counts of what was changed in
 * it. The tables cover files refused outright, files accepted with nothing dropped, and files kept
 * after their outside references are removed. The last tests cover the rewriting of compact
 * transform lists, first as a plain string function and then inside a file.
 */
using System.Text;

namespace Engine.Tests.Rendering;

public class SvgSanitiserTests
{
    /// <summary>
    /// An opening tag only, so callers append the closing tag themselves. The xlink prefix is
    /// declared because rows that use `xlink:href` would otherwise not be well-formed XML.
    /// </summary>
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='20' height='20'>";

    private static SvgSanitiser.Result Check(string svg) => SvgSanitiser.Check(Encoding.UTF8.GetBytes(svg));

    private static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    // A tiny PNG header whose size says 100,000 × 100,000 pixels.
    private static readonly string HugePng = "data:image/png;base64," + Convert.ToBase64String(
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0 });

    /// <summary>
    /// The limits cover more than plain nesting. In the chain of 5,000 uses the elements are only a
    /// few levels deep, but following the references goes thousands deep. In the fan-outs each of
    /// seven levels names the one below ten times, so a tiny file grows to 10^7 shapes when drawn.
    /// Paint references such as `fill='url(#p6)'` count just like `use`, and a loop is found
    /// through either `href` or `xlink:href`.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // case, file, reason contains
        { "10,000 nested groups", Open + Repeat("<g>", 10_000) + Repeat("</g>", 10_000) + "</svg>", "levels deep" },
        { "10,000 nested svg elements", Open + Repeat("<svg>", 10_000) + Repeat("</svg>", 10_000) + "</svg>", "levels deep" },
        { "a chain of 5,000 uses, each of the one before", Open + "<g id='g0'/>" + string.Concat(Enumerable.Range(1, 5_000).Select(i => "<g id='g" + i + "'><use href='#g" + (i - 1) + "'/></g>")) + "</svg>", "through its references" },
        { "a fan-out of ten uses over seven levels (under 2 KB)", Open + "<defs><rect id='l0' width='1' height='1'/>"
            + string.Concat(Enumerable.Range(1, 7).Select(l => "<g id='l" + l + "'>" + Repeat("<use href='#l" + (l - 1) + "'/>", 10) + "</g>")) + "</defs><use href='#l7'/></svg>", "expand to more than" },
        { "a fan-out through paint references", Open + "<defs><pattern id='p0' width='1' height='1'><rect width='1' height='1'/></pattern>"
            + string.Concat(Enumerable.Range(1, 7).Select(l => "<pattern id='p" + l + "' width='1' height='1'>" + Repeat("<rect width='1' height='1' fill='url(#p" + (l - 1) + ")'/>", 10) + "</pattern>")) + "</defs><rect width='9' height='9' fill='url(#p7)'/></svg>", "expand to more than" },
        { "a use of its own group", Open + "<g id='a'><rect width='1' height='1'/><use href='#a'/></g></svg>", "loops back" },
        { "two gradients naming each other", Open + "<linearGradient id='a' href='#b'/><linearGradient id='b' xlink:href='#a'/><rect width='1' height='1' fill='url(#a)'/></svg>", "loops back" },
        { "not XML", "<svg width='10' height=", "not well-formed" },
        { "a root that only draws another file", "<use href='other.svg'/>", "from outside the file" },
        { "an entity from a document type", "<!DOCTYPE svg [<!ENTITY big 'x'>]>" + Open + "<text>&big;</text></svg>", "not well-formed" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Art_too_deep_too_wide_or_looping_is_refused_before_the_rasteriser_sees_it(string name, string svg, string reason)
    {
        var result = Check(svg);
        Assert.Null(result.Bytes);
        // Comparing with true makes a missing refusal fail with the case name and not with a null
        // reference.
        Assert.True(result.Refusal?.Contains(reason) == true, name + ": " + result.Refusal);
    }

    /// <summary>
    /// These rows mark the near side of the limits: 150 levels and 500 uses of one symbol pass. A
    /// dangling `#nothing` is harmless and not counted as dropped, and neither is the web address
    /// in an `a` element, which is a link and not content to load. In the shared id row the path's
    /// fill names an id that the path itself also carries, and this must not be taken for a loop.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "150 nested groups", Open + Repeat("<g>", 150) + "<rect width='1' height='1'/>" + Repeat("</g>", 150) + "</svg>" },
        { "a symbol used 500 times", Open + "<symbol id='s'><rect width='1' height='1'/></symbol>" + Repeat("<use href='#s'/>", 500) + "</svg>" },
        { "a use of an element that is not there", Open + "<use href='#nothing'/></svg>" },
        { "a shape and its gradient sharing one id", Open + "<path id='x' d='M0 0h9v9z' fill='url(#x)'/><linearGradient id='x' href='#y'/><linearGradient id='y'/></svg>" },
        { "a link to a web page", Open + "<a href='https://example.org/'><rect width='1' height='1'/></a></svg>" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Ordinary_art_passes_unchanged_in_meaning(string name, string svg)
    {
        var result = Check(svg);
        // The refusal goes into the message, so a row that is wrongly refused shows the reason.
        Assert.True(result.Bytes != null, name + ": " + result.Refusal);
        Assert.Equal(0, result.DroppedReferences);
    }

    /// <summary>
    /// Only the offending reference goes, and the rest of the picture stays. A paint that points
    /// outside becomes `none`, while one such as `url(#g)` is kept as written. The style sheet row
    /// counts 2, one for the import and one for the fill. `xml:base` has to go because it would
    /// turn the local `#a` into an address on another server. In the nested SVG row the count of 1
    /// comes from the picture inside the data image, whose outer element remains.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Outside => new()
    {
        // case, content, references dropped, texts that must remain
        { "an image from a web server", "<image href='http://example.invalid/a.png' width='5' height='5'/><rect id='r' width='1' height='1'/>", 1, new[] { "<rect id=\"r\"" } },
        { "an image from a file address", "<image xlink:href='file:///dev/zero' width='5' height='5'/>", 1, new string[0] },
        { "an image from an absolute path", "<image href='/dev/zero' width='5' height='5'/>", 1, new string[0] },
        { "an image from a relative path", "<image href='icon.png' width='5' height='5'/>", 1, new string[0] },
        { "a use of another file", "<use href='other.svg#a'/><use href='#a'/><rect id='a' width='1' height='1'/>", 1, new[] { "href=\"#a\"" } },
        { "a paint from another file", "<rect width='1' height='1' fill='url(http://example.invalid/p.svg#g)' stroke='url(#g)'/><linearGradient id='g'/>", 1, new[] { "fill=\"none\"", "stroke=\"url(#g)\"" } },
        { "a paint in a style attribute", "<rect width='1' height='1' style=\"fill:url('file:///etc/passwd#g'); stroke: url( #g )\"/><linearGradient id='g'/>", 1, new[] { "fill:none", "url( #g )" } },
        { "a style sheet that imports and points out", "<style>@import url(http://example.invalid/a.css); rect { fill: url(\"https://example.invalid/#g\"); clip-path: url(#c) }</style><clipPath id='c'/>", 2, new[] { "fill: none", "url(#c)" } },
        { "a gradient that inherits from another file", "<linearGradient id='g' href='http://example.invalid/g.svg#h'><stop offset='1'/></linearGradient>", 1, new[] { "<linearGradient id=\"g\"><stop" } },
        { "a base address", "<g xml:base='http://example.invalid/'><use href='#a'/></g><rect id='a' width='1' height='1'/>", 1, new[] { "href=\"#a\"" } },
        { "a data image stays", "<image href='data:image/png;base64,iVBORw0KGgo=' width='5' height='5'/>", 0, new[] { "data:image/png;base64,iVBORw0KGgo=" } },
        { "a data image claiming 100,000 × 100,000 pixels goes", "<image href='" + HugePng + "' width='5' height='5'/>", 1, new string[0] },
        { "an SVG picture inside a data image is checked too", "<image width='5' height='5' href='data:image/svg+xml;base64,"
            + Convert.ToBase64String(Encoding.UTF8.GetBytes(Open + "<image href='http://example.invalid/x.png'/></svg>")) + "'/>", 1, new[] { "data:image/svg+xml;base64," } },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void References_to_outside_the_file_are_left_out_and_counted(string name, string content, int dropped, string[] kept)
    {
        // The rows hold only the content, so the shared root element is put around it here.
        var result = Check(Open + content + "</svg>");
        Assert.True(result.Bytes != null, name + ": " + result.Refusal);
        // The namespace names are addresses too, but nothing is ever fetched from them.
        string text = Encoding.UTF8.GetString(result.Bytes!).Replace("http://www.w3.org/2000/svg", "").Replace("http://www.w3.org/1999/xlink", "");
        Assert.True(dropped == result.DroppedReferences, name + ": " + result.DroppedReferences + " dropped in " + text);
        // This list is checked for all rows, whatever the row itself tests, so content meant to be
        // kept must not contain these texts.
        foreach (var bad in new[] { "http:", "https:", "file:", "/dev/zero", "icon.png", "other.svg", "@import", "xml:base" })
            Assert.DoesNotContain(bad, text);
        // The expected texts use double quotes although the input mostly uses single ones, because
        // the file is written out anew.
        foreach (var k in kept) Assert.True(text.Contains(k), name + ": '" + k + "' missing from " + text);
        // The note goes with the count: it is present when something was dropped and null
        // otherwise.
        if (dropped > 0) Assert.NotNull(result.Note);
        else Assert.Null(result.Note);
    }

    /// <summary>
    /// A new number starts at a sign that follows a digit, or at a second decimal point, and a
    /// space goes in there. The sign in `1e-5` belongs to the exponent, so only the later minus
    /// splits. An exponent has no fraction, so `1E+2.5` reads as 1E+2 and .5. A list that already
    /// has separators must come back character for character, odd spacing included.
    /// </summary>
    [Theory]
    [InlineData("translate(-10-10)", "translate(-10 -10)")]
    [InlineData("scale(1-1)", "scale(1 -1)")]
    [InlineData("scale(.5.5)", "scale(.5 .5)")]
    [InlineData("matrix(1 0 0-1 0 24)", "matrix(1 0 0 -1 0 24)")]
    [InlineData("rotate(45-5.5-5)", "rotate(45 -5.5 -5)")]
    [InlineData("translate(1e-5-3)", "translate(1e-5 -3)")]
    [InlineData("translate(1E+2.5)", "translate(1E+2 .5)")]
    [InlineData("matrix(1,0,0,1,0,0) translate( 3 , -4 )", "matrix(1,0,0,1,0,0) translate( 3 , -4 )")]
    public void Compact_transforms_get_separators(string value, string expected)
        => Assert.Equal(expected, SvgSanitiser.NormaliseTransform(value));

    [Fact]
    public void Compact_transforms_are_rewritten_in_the_file()
    {
        // Three transforms go in, but `scale(2)` needs no change, so the count is 2. It covers
        // `gradientTransform` as well as `transform`.
        var result = Check(Open + "<g transform='translate(-10-10)'><rect width='1' height='1' transform='scale(2)'/></g><linearGradient id='g' gradientTransform='scale(1-1)'/></svg>");
        string text = Encoding.UTF8.GetString(result.Bytes!);
        Assert.Contains("transform=\"translate(-10 -10)\"", text);
        Assert.Contains("gradientTransform=\"scale(1 -1)\"", text);
        Assert.Equal(2, result.TransformsFixed);
    }
}
