/*
 * Checks how ProductsController keeps one live catalogue and looks sprites up in it, and how
 * ProductCatalogue turns JSON text into departments, groups and sprites. Each test starts a
 * headless host first and reads errors from that host's log. The parse tests pass a resolver that
 * knows only the path "good", so whatever survives parsing can hold only that one sprite. Bad
 * input has to show up as logged errors and a shorter result, not as an exception.
 */
using Engine;

namespace Game.Tests.Foundation;

public class CatalogueTests
{
    [Fact]
    public void The_first_catalogue_stays_in_charge_across_scene_loads_and_a_later_copy_gives_up_only_its_component()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        var first = GameRun.InstallCatalogue(data);
        host.Step();
        host.LoadScene("Other");
        Assert.True(first.IsAlive());
        Assert.Same(first, ProductsController.Instance);

        // The extra object has to outlive its extra controller: after one step the component is
        // gone, but the object is still alive in the active scene and Instance has not moved.
        var copy = new SceneObject("SceneCopy");
        copy.AddComponent<ProductsController>();
        host.Step();
        Assert.True(copy.IsAlive());
        Assert.Null(copy.GetComponent<ProductsController>());
        Assert.Same(copy.Scene, Scenes.Active);
        Assert.Same(first, ProductsController.Instance);
    }

    [Fact]
    public void Lookups_by_department_and_by_type_take_the_first_match_or_give_none()
    {
        using var host = GameRun.Start();
        var data = new GameRun.CatalogueData();
        var c = GameRun.InstallCatalogue(data);
        // Assert.Same means the lookup hands back the stored list itself, so a caller that edits
        // the result edits the catalogue.
        Assert.Same(data.Cheese, c.GetSpritesByType(EnumsOfGame.TypeProduct.Cheese));
        Assert.Same(data.Vegetables, c.GetSpritesByType(EnumsOfGame.TypeProduct.Vegetables));
        Assert.Equal(2, c.GetSpritesByDepartament(EnumsOfGame.Department.FruitAndVegetable)!.Count);
        Assert.Null(c.GetSpritesByDepartament(EnumsOfGame.Department.Road));
        // The first entry holds the only group of type Other, so taking it out leaves nothing to
        // match and the lookup gives null.
        c.products.RemoveAt(0);
        Assert.Null(c.GetSpritesByType(EnumsOfGame.TypeProduct.Other));
    }

    /// <summary>
    /// Each row pairs bad JSON with a piece of the expected error, going one level deeper each
    /// time: the text, the root, the department, the group type, the sprites. In the last row
    /// "nope" resolves to null and 3 is not a string.
    /// </summary>
    public static TheoryData<string, string> BrokenData => new()
    {
        { "{ not json", "is malformed" },
        { "{\"department\": \"Main\"}", "must be a list of departments" },
        { "[{\"department\": \"Shop\", \"productsSprite\": []}]", "without a known department" },
        { "[{\"department\": \"Main\", \"productsSprite\": [{\"type\": \"Toys\", \"sprites\": [\"a\"]}]}]", "without a known type" },
        { "[{\"department\": \"Main\", \"productsSprite\": [{\"type\": \"Other\", \"sprites\": [\"nope\", 3]}]}]", "is missing and left out" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Broken_catalogue_data_is_reported_and_left_out(string json, string message)
    {
        using var host = GameRun.Start();
        var good = GameRun.MakeSprite("good", 1, 1);
        var products = ProductCatalogue.Parse(json, "test", p => p == "good" ? good : null);
        Assert.True(host.LogCapture.Count(LogLevel.Error, message) >= 1, "expected: " + message);
        Assert.DoesNotContain(products.SelectMany(p => p.productsSprite).SelectMany(g => g.sprites), s => s != good);
    }

    [Fact]
    public void Half_a_surrogate_pair_costs_only_the_entry_that_holds_it()
    {
        using var host = GameRun.Start();
        var good = GameRun.MakeSprite("good", 1, 1);
        const string json = """
            [{"department": "Main", "productsSprite": [{"type": "Other", "sprites": ["good", "\ud83d", "good"]}, {"type": "\udc00", "sprites": ["good"]}]},
             {"department": "\ud83dMain", "productsSprite": []},
             {"department": "Road", "productsSprite": [{"type": "Other", "sprites": ["good"]}]}]
            """;

        var products = ProductCatalogue.Parse(json, "test", p => p == "good" ? good : null);

        Assert.Equal(new[] { EnumsOfGame.Department.Main, EnumsOfGame.Department.Road }, products.Select(p => p.department));
        // "good" stands on both sides of the broken name, so two sprites remain; Single also
        // proves that the group with the broken type was dropped.
        Assert.Equal(2, products[0].productsSprite.Single().sprites.Count);
        Assert.Single(products[1].productsSprite.Single().sprites);
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "sprite '\"\\ud83d\"' of Main/Other is missing"));
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "a group of Main without a known type"));
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "an entry without a known department"));
        // One error each for the sprite, the group and the department makes three, so nothing else
        // was reported.
        Assert.Equal(3, host.LogCapture.Entries.Count(e => e.level == LogLevel.Error));
    }

    [Fact]
    public void A_missing_catalogue_file_gives_an_empty_catalogue_and_one_line()
    {
        using var host = GameRun.Start(assets: new MemoryAssetSource());
        Assert.Empty(ProductCatalogue.Load());
        Assert.Equal(1, host.LogCapture.Count(LogLevel.Error, "is missing; the catalogue is empty"));
    }
}
