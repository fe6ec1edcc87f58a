/// <summary>The game's shared vocabulary. The numbers are part of the scene data and must not change.</summary>
public static class EnumsOfGame
{
    public enum Department
    {
        Main = 0,
        FruitAndVegetable = 1,
        CheeseAndMeat = 2,
        Road = 3,
    }

    public enum GameMode
    {
        Hard = 0,
        Easy = 1,
    }

    public enum TypeProduct
    {
        Meat = 0,
        Cheese = 1,
        Vegetables = 2,
        Fruits = 3,
        Other = 4,
    }
}
