using System.Numerics;
using Engine;

/// <summary>An object standing on a shelf; no behaviour of its own.</summary>
public class ShelvesObject : Behaviour
{
    public ShelveController? parentShelve { get; set; }
    private Transform? _originPlaceHolder;
    public Transform? originPlaceHolder => _originPlaceHolder;
    private SpriteRenderer? _spriteRenderer;
    public SpriteRenderer? spriteRenderer => _spriteRenderer;

    protected override void Awake()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _originPlaceHolder = Transform.Parent;
    }
}
