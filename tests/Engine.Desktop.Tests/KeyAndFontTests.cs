/*
 * Checks two lookups of the desktop engine: engine keys to raylib keys, and the choice of a font
 * file. The key tests pair chosen examples with a sweep of the whole enum for keys left unmapped
 * or sharing a target. The font test passes in the fontconfig answer, the existing files and the
 * known paths, so its result does not depend on the fonts installed on the machine.
 */
using Raylib_cs;

namespace Engine.Desktop.Tests;

public class KeyMappingTests
{
    /// <summary>
    /// F13 and F15 are written as numbers that continue from raylib's F12, which is 301.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.F13, (KeyboardKey)302)]
    [InlineData(KeyCode.F15, (KeyboardKey)304)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.PageDown, KeyboardKey.PageDown)]
    [InlineData(KeyCode.RightShift, KeyboardKey.RightShift)]
    [InlineData(KeyCode.LeftAlt, KeyboardKey.LeftAlt)]
    [InlineData(KeyCode.None, KeyboardKey.Null)]
    public void Range_ends_and_renamed_keys_map_to_the_right_raylib_key(KeyCode key, KeyboardKey expected)
        => Assert.Equal(expected, RaylibKeys.ToRaylib(key));

    [Fact]
    public void Every_engine_key_has_a_raylib_key_of_its_own()
    {
        // None is left out because it maps to Null, which counts as unmapped below. Distinct drops
        // enum names that share a value, which would otherwise look like two keys on one raylib
        // key.
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().ToArray();
        var unmapped = keys.Where(k => RaylibKeys.ToRaylib(k) == KeyboardKey.Null).ToArray();
        Assert.True(unmapped.Length == 0, "No raylib key for: " + string.Join(", ", unmapped));
        var shared = keys.GroupBy(RaylibKeys.ToRaylib).Where(g => g.Count() > 1).Select(g => string.Join("/", g)).ToArray();
        Assert.True(shared.Length == 0, "Keys sharing a raylib key: " + string.Join(", ", shared));
    }
}

public class FontLocatorTests
{
    private static readonly string[] known = { "/known/DejaVuSans.ttf" };

    /// <summary>
    /// The first usable candidate wins. A line end after fontconfig's path is tolerated, a .pfb
    /// file is passed over even though it exists, and null comes back when no candidate exists.
    /// </summary>
    [Theory]
    [InlineData("/fonts/mine.ttf", "/fc/DejaVuSans.ttf", new[] { "/fonts/mine.ttf", "/fc/DejaVuSans.ttf" }, "/fonts/mine.ttf")]
    [InlineData("/fonts/missing.ttf", "/fc/DejaVuSans.ttf", new[] { "/fc/DejaVuSans.ttf" }, "/fc/DejaVuSans.ttf")]
    [InlineData(null, "/fc/DejaVuSans.ttf\n", new[] { "/fc/DejaVuSans.ttf" }, "/fc/DejaVuSans.ttf")]
    [InlineData(null, "/fc/n019003l.pfb", new[] { "/fc/n019003l.pfb", "/known/DejaVuSans.ttf" }, "/known/DejaVuSans.ttf")]
    [InlineData(null, "/fc/gone.ttf", new[] { "/known/DejaVuSans.ttf" }, "/known/DejaVuSans.ttf")]
    [InlineData(null, null, new[] { "/known/DejaVuSans.ttf" }, "/known/DejaVuSans.ttf")]
    [InlineData(null, null, new string[0], null)]
    public void Setting_then_fontconfig_then_known_paths(string? configured, string? fontconfig, string[] existing, string? expected)
    {
        // The list's Contains stands in for the file-exists check, so no disk is touched for these
        // paths.
        var found = FontLocator.Find(configured, () => fontconfig, existing.Contains, known);
        Assert.Equal(expected, found);
    }
}
