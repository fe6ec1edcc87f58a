using System.Numerics;
using Engine;

/// <summary>A paint splat: one of its sprites, in a random colour, turned by a random whole angle.</summary>
public class Splatter : Behaviour
{
    public List<Sprite> sprites = new();
    public SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (spriteRenderer == null) return;
        if (sprites.Count > 0) spriteRenderer.Sprite = sprites[Rng.Range(0, sprites.Count)];
        spriteRenderer.Color = new Color(Rng.Range(0f, 1f), Rng.Range(0f, 1f), Rng.Range(0f, 1f), 1f);
        Transform.LocalEulerAngles = new Vector3(0, 0, Rng.Range(0, 360));
    }
}
