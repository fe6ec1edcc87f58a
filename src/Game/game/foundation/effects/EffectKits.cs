using System.Numerics;
using Engine;

/// <summary>
/// The two end points of a shooter's aiming line. The engine draws no lines, so the points are kept for whoever
/// shows them.
/// </summary>
public class ShotLine : Behaviour
{
    public Vector3[] positions = { Vector3.Zero, Vector3.Zero };

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < positions.Length) positions[index] = position;
    }
}

/// <summary>
/// Aims at the pointer and, on a press, casts a ray from itself toward it; where the ray hits, a copy of the
/// splat template lands.
/// </summary>
public class Shooter : Behaviour, IUpdate
{
    public Splatter? splatter;
    public ShotLine? lineRenderer;

    protected override void Awake() => lineRenderer = GetComponent<ShotLine>();

    public void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var world = camera.ScreenToWorld(Input.MousePosition);
        var point = new Vector3(world.X, world.Y, 0);
        lineRenderer?.SetPosition(1, point);
        if (!Input.GetMouseButtonDown(0)) return;
        var from = new Vector2(Transform.Position.X, Transform.Position.Y);
        var direction = new Vector2(point.X, point.Y) - from;
        if (direction == Vector2.Zero) return;
        var hit = Physics2D.Raycast(from, Vector2.Normalize(direction));
        if (!hit || splatter == null) return;
        SceneObject.Instantiate(splatter.Object, new Vector3(hit.Point, 0), Quaternion.Identity);
    }
}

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

/// <summary>A two-state apparatus button: the first sprite while on, the second while off.</summary>
public class ApparatusBase : Behaviour
{
    public SpriteRenderer? spriteCommponenBtn;
    public Sprite?[] spritesBtn = new Sprite?[2];
    public bool _isEnabled;
    public bool _isBtnDown;

    public void On()
    {
        Show(0);
        _isEnabled = true;
    }

    public void Off()
    {
        Show(1);
        _isEnabled = false;
    }

    public void TapBtn_OnOff()
    {
        if (_isEnabled) Off();
        else On();
    }

    private void Show(int index)
    {
        if (spriteCommponenBtn != null && index < spritesBtn.Length) spriteCommponenBtn.Sprite = spritesBtn[index];
    }
}

/// <summary>An empty controller base.</summary>
public class BaseController : Behaviour
{
    public SceneObject? self;

    public virtual void Init() { }

    public virtual void Process() { }

    public virtual void Release() { }
}

/// <summary>Marks a paper bag.</summary>
public class PaperBag : Behaviour, IUpdate
{
    protected override void Start() { }

    public void Update() { }
}

/// <summary>Marks a parrot sorting spot.</summary>
public class PerrotSortShang : Behaviour { }

/// <summary>Marks a place.</summary>
public class Place : Behaviour { }
