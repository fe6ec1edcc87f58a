using Engine;

/// <summary>Fits the box collider of its object to the object's sprite; scene data binds it.</summary>
public class AdjustCollider : Behaviour
{
    public void adjustColliderSize()
    {
        var box = GetComponent<BoxCollider>();
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (box == null || sprite == null)
        {
            Log.Warning("AdjustCollider on '" + Name + "' needs a box collider and a sprite.");
            return;
        }
        var size = sprite.Bounds.Size;
        box.Size = new System.Numerics.Vector2(size.X, size.Y);
        box.Offset = System.Numerics.Vector2.Zero;
    }
}
