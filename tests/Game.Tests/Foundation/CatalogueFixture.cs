using Engine;

namespace Game.Tests.Foundation;

/// <summary>A small product catalogue made in code: sprites of exact world sizes and no art behind them.</summary>
public static class CatalogueFixture
{
    public static Sprite MakeSprite(string name, float w, float h)
        => Sprite.Create(name, new SpriteTexture("Art/test/" + name + ".svg", SpriteImageKind.Svg, w * 100, h * 100, () => null));

    /// <summary>Six main goods; two meat and two cheese products; three fruits and three vegetables.</summary>
    public sealed class Data
    {
        public readonly List<Sprite> Main = Enumerable.Range(0, 6).Select(i => MakeSprite("Good" + i, 1, 1)).ToList();
        public readonly List<Sprite> Meat = new() { MakeSprite("Ham", 1.2f, 0.8f), MakeSprite("Salami", 1.2f, 0.8f) };
        public readonly List<Sprite> Cheese = new() { MakeSprite("Gouda", 1.2f, 0.8f), MakeSprite("Brie", 1.2f, 0.8f) };
        // Weights 1, 2 and 3 before the random factor.
        public readonly List<Sprite> Fruits = new() { MakeSprite("Apple", 0.9f, 0.95f), MakeSprite("Pear", 0.85f, 1.2f), MakeSprite("Melon", 1.8f, 1.5f) };
        public readonly List<Sprite> Vegetables = new() { MakeSprite("Carrot", 1.4f, 0.45f), MakeSprite("Cabbage", 1.3f, 1.25f), MakeSprite("Pumpkin", 1.6f, 1.6f) };

        public List<ProductsController.ProductsType> Products() => new()
        {
            new() { department = EnumsOfGame.Department.Main, productsSprite = new() { Group(EnumsOfGame.TypeProduct.Other, Main) } },
            new()
            {
                department = EnumsOfGame.Department.CheeseAndMeat,
                productsSprite = new() { Group(EnumsOfGame.TypeProduct.Meat, Meat), Group(EnumsOfGame.TypeProduct.Cheese, Cheese) },
            },
            new()
            {
                department = EnumsOfGame.Department.FruitAndVegetable,
                productsSprite = new() { Group(EnumsOfGame.TypeProduct.Fruits, Fruits), Group(EnumsOfGame.TypeProduct.Vegetables, Vegetables) },
            },
        };

        private static ProductsController.ProductsSprite Group(EnumsOfGame.TypeProduct type, List<Sprite> sprites)
            => new() { type = type, sprites = sprites };
    }

    /// <summary>A live catalogue object holding the data (the first one made in the run stays in charge).</summary>
    public static ProductsController Install(Data data)
    {
        var c = new SceneObject("Catalogue").AddComponent<ProductsController>();
        c.products = data.Products();
        return c;
    }

    public static int WeightOf(Sprite s) => (int)MathF.Floor(s.WorldSize.X + s.WorldSize.Y + 1e-4f);
}
