using System.Text.Json;
using Engine;

/// <summary>
/// The catalogue's authored data, kept as a file so the art and the content test read the same list:
/// <c>[{"department": "Main", "productsSprite": [{"type": "Other", "sprites": ["goods/WateringCan", …]}]}, …]</c>,
/// sprites named by their path below <c>Art/</c>. Broken entries are reported one line each and left out; a missing
/// or unreadable file gives an empty catalogue.
/// </summary>
public static class ProductCatalogue
{
    /// <summary>The catalogue the game ships, below the asset root.</summary>
    public const string DataPath = "Layout/catalogue";
    public const string ArtFolder = "Art/";
    public const string ObjectName = "ProductsController";

    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Makes the catalogue object with the shipped data. When a catalogue already lives, the new copy drops its
    /// component as the catalogue rule says, and the data is not read again.
    /// </summary>
    public static SceneObject CreateObject()
    {
        var go = new SceneObject(ObjectName);
        var existing = ProductsController.Instance;
        var c = go.AddComponent<ProductsController>();
        if (existing == null)
        {
            // The pictures are read for their sizes here; the scenes that show them have them made in their preload.
            using (EngineContext.Current.Assets.WithoutEarlyRasters()) c.products = Load();
            ProductsController.Claim(c);
        }
        return go;
    }

    public static List<ProductsController.ProductsType> Load(string path = DataPath)
    {
        var asset = EngineContext.Current.Assets.LoadFile<TextAsset>(path);
        if (asset == null)
        {
            Log.Error("Product catalogue '" + path + "' is missing; the catalogue is empty.");
            return new();
        }
        return Parse(asset.Text, path, p => EngineContext.Current.Assets.LoadFile<Sprite>(ArtFolder + p));
    }

    /// <summary>
    /// Starts loading the shipped catalogue's sprites on a worker (the catalogue is read there too), so that
    /// <see cref="Load"/> in the first scene finds them loaded: for start-up, while the window opens. The sprites
    /// and the log lines are those of loading them in <see cref="Load"/>.
    /// </summary>
    public static void Prefetch(AssetStore assets)
    {
        var source = assets.Source;
        assets.PrefetchFiles<Sprite>("The product catalogue's sprites", () =>
        {
            var bytes = source.Read(DataPath + ".json");
            return bytes == null ? Array.Empty<string>() : SpritePaths(new TextAsset(DataPath, bytes).Text);
        });
    }

    /// <summary>The sprites (paths under the asset root) <see cref="Parse"/> asks for, in its order; nothing is reported.</summary>
    public static List<string> SpritePaths(string json)
    {
        var paths = new List<string>();
        Parse(json, DataPath, p => { paths.Add(ArtFolder + p); return null; }, report: _ => { });
        return paths;
    }

    /// <summary>
    /// Reads catalogue data; <paramref name="loadSprite"/> turns a sprite path into a sprite (null when missing).
    /// Broken entries go to <paramref name="report"/> (the error log unless given).
    /// </summary>
    public static List<ProductsController.ProductsType> Parse(string json, string name, Func<string, Sprite?> loadSprite, Action<string>? report = null)
    {
        report ??= Log.Error;
        var result = new List<ProductsController.ProductsType>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            report("Product catalogue '" + name + "' is malformed (" + e.Message + "); the catalogue is empty.");
            return result;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                report("Product catalogue '" + name + "' must be a list of departments; the catalogue is empty.");
                return result;
            }
            foreach (var d in doc.RootElement.EnumerateArray())
            {
                if (!TryEnum(d, "department", out EnumsOfGame.Department dep))
                {
                    report("Product catalogue '" + name + "': an entry without a known department is left out.");
                    continue;
                }
                var entry = new ProductsController.ProductsType { department = dep };
                if (d.TryGetProperty("productsSprite", out var groups) && groups.ValueKind == JsonValueKind.Array)
                {
                    foreach (var g in groups.EnumerateArray())
                    {
                        if (!TryEnum(g, "type", out EnumsOfGame.TypeProduct type))
                        {
                            report("Product catalogue '" + name + "': a group of " + dep + " without a known type is left out.");
                            continue;
                        }
                        var group = new ProductsController.ProductsSprite { type = type };
                        if (g.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
                        {
                            foreach (var s in sprites.EnumerateArray())
                            {
                                // A text holding half a surrogate pair has no string form: only that entry is lost.
                                string? p = JsonText.TryGetString(s, out var text) ? text : null;
                                var sprite = string.IsNullOrEmpty(p) ? null : loadSprite(p);
                                if (sprite == null)
                                {
                                    report("Product catalogue '" + name + "': sprite '" + (p ?? s.GetRawText()) + "' of " + dep + "/" + type + " is missing and left out.");
                                    continue;
                                }
                                group.sprites.Add(sprite);
                            }
                        }
                        entry.productsSprite.Add(group);
                    }
                }
                result.Add(entry);
            }
        }
        return result;
    }

    private static bool TryEnum<T>(JsonElement e, string property, out T value) where T : struct, Enum
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var v)) return false;
        if (v.ValueKind == JsonValueKind.String)
            return JsonText.TryGetString(v, out var text) && Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(typeof(T), n))
        {
            value = (T)Enum.ToObject(typeof(T), n);
            return true;
        }
        return false;
    }
}
