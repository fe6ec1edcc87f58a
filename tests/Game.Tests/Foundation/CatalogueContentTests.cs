using System.Globalization;
using Engine;

namespace Game.Tests.Foundation;

/// <summary>
/// The shipped product catalogue against the limits the game's scenes set on it: its departments and groups, each
/// product's art at its exact world size, and the sizes the scales and the bags compute with.
/// </summary>
public class CatalogueContentTests
{
    // Department, group type, then "name w h" for each product, in catalogue order.
    private static readonly (EnumsOfGame.Department dep, EnumsOfGame.TypeProduct type, string products)[] Expected =
    {
        (EnumsOfGame.Department.Main, EnumsOfGame.TypeProduct.Other,
            "WateringCan 1.5 1.2, FlowerPot 1.0 1.1, GardenGloves 1.0 1.2, SeedPacket 0.8 1.1, Rake 0.6 1.9, Shovel 0.6 1.8, " +
            "GardenHose 1.3 1.1, Bucket 1.1 1.1, TeddyBear 1.2 1.3, Ball 1.1 1.1, ToyCar 1.4 0.9, Doll 0.8 1.5, Blocks 1.2 1.0, " +
            "Kite 1.5 1.8, RubberDuck 0.9 0.9, ToyTrain 1.6 0.9, Drum 1.1 1.0, StackingRings 0.9 1.3, Crayons 1.0 1.1, Milk 0.6 1.5, " +
            "Water 0.5 1.6, OrangeJuice 0.6 1.4, AppleJuice 0.6 1.4, Lemonade 0.5 1.6, Kefir 0.6 1.4, SunflowerOil 0.5 1.7, " +
            "Ketchup 0.5 1.3, Shampoo 0.6 1.3, DishSoap 0.5 1.4, TomatoJuice 0.6 1.4, DrinkingYogurt 0.5 1.3, Bread 1.4 0.9, " +
            "Cookies 1.2 0.9, Cereal 1.0 1.4, Pasta 0.9 1.3, Eggs 1.3 0.7, Tea 1.0 0.9, Chocolate 1.3 0.6, Slippers 1.3 0.7, " +
            "RainBoots 1.2 1.4, Sneakers 1.4 0.8, Sandals 1.3 0.6, Socks 0.9 1.2, WinterBoots 1.2 1.5, FlipFlops 1.2 0.6"),
        (EnumsOfGame.Department.CheeseAndMeat, EnumsOfGame.TypeProduct.Meat,
            "Ham 1.2 0.8, Salami 1.2 0.8, Bologna 1.2 0.8, SmokedSausage 1.2 0.8, Bacon 1.2 0.8, TurkeyBreast 1.2 0.8, " +
            "ChickenRoll 1.2 0.8, Pepperoni 1.2 0.8, RoastBeef 1.2 0.8"),
        (EnumsOfGame.Department.CheeseAndMeat, EnumsOfGame.TypeProduct.Cheese,
            "Cheddar 1.2 0.8, Gouda 1.2 0.8, Edam 1.2 0.8, SwissCheese 1.2 0.8, Mozzarella 1.2 0.8, Brie 1.2 0.8, " +
            "Parmesan 1.2 0.8, BlueCheese 1.2 0.8, SmokedCheese 1.2 0.8"),
        (EnumsOfGame.Department.FruitAndVegetable, EnumsOfGame.TypeProduct.Fruits,
            "Apple 0.9 0.95, Pear 0.85 1.2, Banana 1.4 0.8, Orange 1.0 1.05, Lemon 0.9 0.7, Peach 0.95 0.9, Grapes 1.0 1.3, Watermelon 1.8 1.5"),
        (EnumsOfGame.Department.FruitAndVegetable, EnumsOfGame.TypeProduct.Vegetables,
            "Tomato 0.9 0.85, Cucumber 1.5 0.6, Carrot 1.4 0.45, Potato 1.0 0.8, Onion 0.85 1.0, Cabbage 1.3 1.25, BellPepper 0.95 1.1, Beetroot 1.0 1.15"),
    };

    private static List<ProductsController.ProductsType> Shipped(HeadlessHost host)
    {
        var products = ProductCatalogue.Load();
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
        return products;
    }

    [Fact]
    public void The_catalogue_has_every_product_in_its_group_with_its_art_at_its_exact_size()
    {
        using var host = GameRun.Start();
        var products = Shipped(host);
        var groups = products.SelectMany(p => p.productsSprite.Select(g => (p.department, g))).ToList();
        Assert.Equal(Expected.Select(e => (e.dep, e.type)), groups.Select(g => (g.department, g.g.type)));
        for (int i = 0; i < Expected.Length; i++)
        {
            var want = Expected[i].products.Split(", ").Select(s => s.Split(' ')).ToArray();
            var sprites = groups[i].g.sprites;
            Assert.Equal(want.Select(w => w[0]), sprites.Select(s => s.Name));
            for (int j = 0; j < want.Length; j++)
            {
                var size = sprites[j].WorldSize;
                float w = float.Parse(want[j][1], CultureInfo.InvariantCulture), h = float.Parse(want[j][2], CultureInfo.InvariantCulture);
                Assert.False(sprites[j].IsPlaceholder, sprites[j].Name + " has no art");
                Assert.True(Math.Abs(size.X - w) < 1e-3 && Math.Abs(size.Y - h) < 1e-3,
                    sprites[j].Name + " is " + size.X + " x " + size.Y + ", not " + w + " x " + h);
            }
        }
    }

    // The start loads the catalogue's sprites on a worker while the window opens; the first scene's catalogue must be
    // the one it would have loaded itself, each sprite the asset store's own object for its path.
    [Fact]
    public void The_shipped_catalogue_loaded_ahead_on_a_worker_is_the_one_loaded_in_place()
    {
        static string Describe(List<ProductsController.ProductsType> ps) => string.Join("; ", ps.SelectMany(p => p.productsSprite.Select(g =>
            p.department + "/" + g.type + ": " + string.Join(", ", g.sprites.Select(s => s.Name + " " + s.Rect + " " + s.Pivot + " " + s.PixelsPerUnit)))));
        string inPlace;
        using (var host = GameRun.Start()) inPlace = Describe(ProductCatalogue.Load());

        using var ahead = GameRun.Start(beforeStart: ctx => ProductCatalogue.Prefetch(ctx.Assets));
        var products = ProductCatalogue.Load();
        Assert.Equal(inPlace, Describe(products));
        var paths = ProductCatalogue.SpritePaths(ahead.Context.Assets.LoadFile<TextAsset>(ProductCatalogue.DataPath)!.Text);
        var sprites = products.SelectMany(p => p.productsSprite).SelectMany(g => g.sprites).ToList();
        Assert.Equal(sprites.Count, paths.Count);
        for (int i = 0; i < paths.Count; i++) Assert.Same(sprites[i], ahead.Context.Assets.LoadFile<Sprite>(paths[i]));
        Assert.DoesNotContain(ahead.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void The_catalogue_meets_the_limits_of_the_shopping_list_the_scales_and_the_bags()
    {
        using var host = GameRun.Start();
        var products = Shipped(host);
        var c = new SceneObject("Catalogue").AddComponent<ProductsController>();
        c.products = products;

        // The aisle's five goods come from the first main group, which needs one more than it gives.
        var main = c.GetSpritesByDepartament(EnumsOfGame.Department.Main)!;
        Assert.True(main[0].sprites.Count >= GameTaskController.MainTaskCount + 1);

        // One meat and one cheese group, meat first, none empty: the slicer waits for exactly those two.
        var deli = c.GetSpritesByDepartament(EnumsOfGame.Department.CheeseAndMeat)!;
        Assert.Equal(new[] { EnumsOfGame.TypeProduct.Meat, EnumsOfGame.TypeProduct.Cheese }, deli.Select(g => g.type));
        Assert.All(deli, g => Assert.NotEmpty(g.sprites));

        // Fruits then vegetables; the scales ask for the whole part of width + height, which must be a real weight
        // and not sit on a whole number where rounding of the art could tip it.
        var fv = c.GetSpritesByDepartament(EnumsOfGame.Department.FruitAndVegetable)!;
        Assert.Equal(new[] { EnumsOfGame.TypeProduct.Fruits, EnumsOfGame.TypeProduct.Vegetables }, fv.Select(g => g.type));
        foreach (var s in fv.SelectMany(g => g.sprites))
        {
            float sum = s.WorldSize.X + s.WorldSize.Y;
            Assert.InRange(sum, 1.1f, 3.9f);
            Assert.True(Math.Abs(sum - MathF.Round(sum)) >= 0.05f - 1e-4f, s.Name + ": w + h " + sum + " is too near a whole number");
        }

        // The bag size of a main good rounds (w + h) / 2 half to even; keep it clear of the halves.
        foreach (var s in main[0].sprites)
        {
            float mean = (s.WorldSize.X + s.WorldSize.Y) / 2;
            Assert.True(mean >= 0.6f, s.Name);
            float toHalf = Math.Abs(mean - (MathF.Floor(mean) + 0.5f));
            Assert.True(toHalf >= 0.05f - 1e-4f, s.Name + ": (w + h) / 2 = " + mean + " is too near a half");
        }

        // Every discount-book page type finds more than six products.
        foreach (var type in new[] { EnumsOfGame.TypeProduct.Other, EnumsOfGame.TypeProduct.Fruits, EnumsOfGame.TypeProduct.Vegetables,
                     EnumsOfGame.TypeProduct.Meat, EnumsOfGame.TypeProduct.Cheese })
            Assert.True(c.GetSpritesByType(type)!.Count > 6, type.ToString());

        // A product is its sprite's name: no two alike, ignoring case, and none shadowing an effect sound.
        var names = products.SelectMany(p => p.productsSprite).SelectMany(g => g.sprites).Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        var effects = Assets.LoadAll<AudioClip>("Sounds/NonLanguage").Select(a => a.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.NotEmpty(effects);
        Assert.DoesNotContain(names, effects.Contains);
    }

    [Fact]
    public void The_first_scene_makes_the_catalogue_so_the_list_is_built_before_any_scene_asks()
    {
        using var host = GameRun.StartGame();
        Assert.NotNull(ProductsController.Instance);
        Assert.Equal(5, GameTaskController.GetTaskByDepartment<Sprite>(EnumsOfGame.Department.Main)!.Count);
        Assert.Equal(2, GameTaskController.meatAndCheeseDepartmentTask.Count);
        Assert.Equal(2, GameTaskController.vegetablesAndFruitsDepartmentTask.Count);
        Assert.All(GameTaskController.vegetablesAndFruitsDepartmentTask, t => Assert.InRange(t.count, 1, 6));
    }
}
