using Engine;

// Packs asset folders into bundles and writes the manifest bundle of a build.
//   bundler pack <folder> <bundle file> [name]
//   bundler build <source root> <output folder> <manifest name>
// "build" packs every sub-folder of the source root into a bundle named like it, then the manifest bundle that
// lists them, and prints each bundle's name, version hash, CRC-32 and size.

if (args.Length >= 3 && args[0] == "pack")
{
    return Run(() =>
    {
        var e = BundlePacker.PackFolder(args[1], args[2], args.Length > 3 ? args[3] : null);
        Print(e);
    });
}
if (args.Length == 4 && args[0] == "build")
{
    return Run(() =>
    {
        foreach (var e in BundlePacker.PackBuild(args[1], args[2], args[3])) Print(e);
        Console.WriteLine("manifest: " + Path.Combine(args[2], args[3]));
    });
}
Console.Error.WriteLine("usage: bundler pack <folder> <bundle file> [name]");
Console.Error.WriteLine("       bundler build <source root> <output folder> <manifest name>");
return 2;

static void Print(BundleManifestEntry e)
    => Console.WriteLine(e.name + "  hash " + e.hash + "  crc " + e.crc + "  " + e.size + " bytes");

static int Run(Action work)
{
    try
    {
        work();
        return 0;
    }
    catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("bundler: " + e.Message);
        return 1;
    }
}
