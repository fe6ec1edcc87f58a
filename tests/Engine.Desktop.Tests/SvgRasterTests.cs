/*
 * Feeds small SVG documents to SvgRaster and inspects the returned RGBA bytes or the reason for
 * refusal. Raster wraps the call for most tests, and IsRed and RedCount judge the pixels; the
 * padding test calls Rasterize directly to see the border. The cases cover compact transform
 * syntax, transparency, text, references to outside files and documents that would grow too deep
 * or too large.
 */
using System.Text;
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>SVG art through the rasteriser itself (no window: Skia draws into memory).</summary>
public class SvgRasterTests
{
    private const string Open = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='20' height='20'>";

    /// <summary>
    /// Height is fixed at 20 and scale at 1, so callers vary only the width. A null result means
    /// that nothing was drawn, and problem then says why.
    /// </summary>
    private static byte[]? Raster(string svg, out string? problem, string? source = null, int width = 20)
        => SvgRaster.RasterizeSvg(Encoding.UTF8.GetBytes(svg), width, 20, 1, out _, out _, out problem, source);

    private static bool IsRed(byte[] px, int x, int y, int width = 20)
    {
        // Rows run from the top, four bytes a pixel. The width must match the one given to Raster,
        // or the index lands on another pixel.
        int i = (y * width + x) * 4;
        return px[i] > 200 && px[i + 1] < 60 && px[i + 2] < 60 && px[i + 3] > 200;
    }

    private static int RedCount(byte[] px) => Enumerable.Range(0, px.Length / 4).Count(i => px[i * 4] > 200 && px[i * 4 + 1] < 60 && px[i * 4 + 2] < 60 && px[i * 4 + 3] > 200);

    /// <summary>
    /// SVG lets a sign or a second decimal point start a new number, so "-10-10" and ".5.5" are two
    /// numbers each. Each case puts the red square in the top left quarter. In the last one, the
    /// inner transforms take y 10–20 to -10–0 and then 0–10, and the outer group mirrors x 10–20 to
    /// 0–10.
    /// </summary>
    [Theory]
    [InlineData("<rect x='10' y='10' width='10' height='10' fill='#f00' transform='translate(-10-10)'/>")]
    [InlineData("<rect x='0' y='10' width='10' height='10' fill='#f00' transform='matrix(1 0 0-1 0 20)'/>")]
    [InlineData("<rect width='20' height='20' fill='#f00' transform='scale(.5.5)'/>")]
    [InlineData("<g transform='translate(20)scale(-1 1)'><rect x='10' y='10' width='10' height='10' fill='#f00' transform='scale(1-1)translate(0-20)'/></g>")]
    public void Compact_transforms_draw_where_other_renderers_draw_them(string red)
    {
        var px = Raster(Open + "<rect width='20' height='20' fill='#00f'/>" + red + "</svg>", out var problem);
        Assert.True(px != null, problem);
        Assert.True(IsRed(px!, 2, 2), "the top left corner is not red");
        Assert.False(IsRed(px!, 17, 17), "the bottom right corner is red");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Half_transparent_art_comes_out_unpremultiplied_with_its_edge_copied_around_it(int pad)
    {
        using var px = SvgRaster.Rasterize(Encoding.UTF8.GetBytes(Open + "<rect width='20' height='20' fill='#f00' fill-opacity='0.5'/><rect width='10' height='20' fill='#00f'/></svg>"),
            20, 20, 1, pad, out int w, out int h, out var problem);
        Assert.True(px != null, problem);
        // The buffer includes the border but w and h do not: pad 2 gives rows of 24 pixels and 24
        // * 24 * 4 = 2304 bytes, with w and h still 20.
        int side = 20 + 2 * pad;
        Assert.Equal((20, 20, side * side * 4), (w, h, px!.Length));
        byte[] At(int x, int y) => px.Span.Slice((y * side + x) * 4, 4).ToArray();
        var red = At(pad + 15, pad + 10);
        // Half opacity gives alpha near 128 while red stays at full strength; premultiplied bytes
        // would show red near 128 as well.
        Assert.True(red[0] >= 254 && red[1] == 0 && red[2] == 0 && Math.Abs(red[3] - 128) <= 1, string.Join(",", red));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(pad, pad));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, At(0, 0)); // the corner of the edge repeats the corner pixel
        // The opposite corner lies in the half transparent part, so the border must copy alpha as
        // well as colour.
        Assert.Equal(red, At(side - 1, side - 1));
    }

    [Fact]
    public void Svg_text_is_drawn_with_the_games_font()
    {
        if (FontDiscovery.FindRegular(null) == null) return; // no font on this machine to draw with
        // The family name matches no font, so the letters appear only if a fallback font is used.
        var px = Raster("<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><text x='0' y='18' font-size='20' font-family='Some Font Nobody Has' fill='#f00'>WW</text></svg>", out var problem, width: 40);
        Assert.True(px != null, problem);
        Assert.True(RedCount(px!) > 50, "the text drew " + RedCount(px!) + " red pixels");
    }

    [Fact]
    public void Images_and_uses_of_other_files_are_not_read_and_are_reported_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shoppingtrip-svg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "red.png");
            using (var bitmap = new SKBitmap(4, 4))
            {
                bitmap.Erase(SKColors.Red);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(png, data.ToArray());
            }
            string other = Path.Combine(dir, "other.svg");
            File.WriteAllText(other, Open + "<rect id='r' width='20' height='20' fill='#f00'/></svg>");

            // The host is there for its log, which must exist before the art is rasterised.
            using var host = new HeadlessHost();
            var px = Raster(Open
                + "<image href='file://" + png + "' width='20' height='20'/>"
                + "<image xlink:href='" + png + "' x='0' y='0' width='20' height='20'/>"
                + "<use href='file://" + other + "#r'/><use xlink:href='" + other + "#r'/>"
                + "<rect width='20' height='20' fill='url(file://" + other + "#r)'/>"
                + "</svg>", out var problem, "Art/outside");

            Assert.True(px != null, problem);
            // Both outside files are solid red, so one red pixel would show that a reference was
            // followed.
            Assert.Equal(0, RedCount(px!));
            var lines = host.LogCapture.Entries;
            // Two images, two uses and one fill make the five references, and they must share a
            // single warning that names the source.
            Assert.True(lines.Count == 1 && lines[0].level == LogLevel.Warning && lines[0].line.Contains("Art/outside") && lines[0].line.Contains("5 references"),
                string.Join(" | ", lines.Select(l => l.line)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Both documents are well-formed XML and fail only by size. In the second, each of seven
    /// levels uses the one below ten times, so a short text would expand to 10^7 rectangles.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "10,000 nested groups", Open + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>", "levels deep" },
        { "a fan-out of uses", Open + "<defs><rect id='l0' width='1' height='1'/>"
            + string.Concat(Enumerable.Range(1, 7).Select(l => "<g id='l" + l + "'>" + string.Concat(Enumerable.Repeat("<use href='#l" + (l - 1) + "'/>", 10)) + "</g>")) + "</defs><use href='#l7'/></svg>", "expand to more than" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Art_the_rasteriser_cannot_survive_is_refused_with_a_reason(string name, string svg, string reason)
    {
        Assert.Null(Raster(svg, out var problem));
        Assert.True(problem?.Contains(reason) == true, name + ": " + problem);
    }
}
