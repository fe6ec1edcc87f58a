using System.Numerics;
using Engine;

/// <summary>A shelf as the generator sees it: its places and the goods on them.</summary>
public class Shelf
{
    public enum ShelfType { Random = 0, Garden = 1, Bottles = 2, Toys = 3, Shoes = 4, Other = 5 }

    private readonly Transform _transform;
    public Transform transform => _transform;
    public ShelfType type;
    public Transform[] places = Array.Empty<Transform>();
    public List<GoodController> goods = new();

    public Shelf(Transform transform, ShelfType kind)
    {
        _transform = transform;
        type = kind;
    }
}
