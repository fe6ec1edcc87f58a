using Engine;

/// <summary>Turns the book on the same object to its next spread by itself (ignored while a turn runs and at the last spread).</summary>
public sealed class AutoFlip : Behaviour
{
    public void FlipRightPage() => Object.GetComponent<PageBook>()?.FlipRight();
}
