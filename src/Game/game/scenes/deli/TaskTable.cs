using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The task board of a counter: one entry per product of the list, each an image (child 0), a text (child 1) and
/// a tick (child 2) shown once the product is done.
/// </summary>
public sealed class TaskTable : Behaviour
{
    public List<Transform> entries = new();

    /// <summary>Fills entry <paramref name="index"/>; <paramref name="name"/> names its object (the goods it stands for).</summary>
    public void Fill(int index, Sprite? sprite, string text, string? name = null)
    {
        if (index < 0 || index >= entries.Count) return;
        var e = entries[index];
        if (name != null) e.Object.Name = name;
        if (e.Children.Count > 0 && e.Children[0].Object.GetComponent<SpriteRenderer>() is { } image) image.Sprite = sprite;
        if (e.Children.Count > 1 && e.Children[1].Object.GetComponent<TextRenderer>() is { } label) label.Text = text;
        if (e.Children.Count > 2) e.Children[2].Object.SetActive(false);
    }

    public void Tick(int index)
    {
        if (index < 0 || index >= entries.Count || entries[index].Children.Count < 3) return;
        var tick = entries[index].Children[2];
        tick.Object.SetActive(true);
        tick.LocalScale = Vector3.Zero;
        tick.DoScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetTarget(tick);
    }

    /// <summary>Each entry grows in from nothing, one after another: entry i after <paramref name="first"/> + i × <paramref name="step"/> seconds.</summary>
    public void GrowIn(float first, float step)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            Tween.KillOf(e);
            e.LocalScale = Vector3.Zero;
            e.DoScale(Vector3.One, 0.5f).SetDelay(first + i * step).SetEase(Ease.OutBack).SetTarget(e);
        }
    }

    public bool IsTicked(int index) => index >= 0 && index < entries.Count && entries[index].Children.Count > 2
                                       && entries[index].Children[2].Object.ActiveSelf;

    /// <summary>Builds a board of <paramref name="count"/> entries on the board sprite.</summary>
    public static TaskTable Build(Transform parent, Vector3 at, int count)
    {
        var board = DeliKit.Sprite("TaskBoard", "Art/scenes/MeatAndCheeseDepartmentScene/TaskBoard", at, 30, parent);
        var table = board.Object.AddComponent<TaskTable>();
        for (int i = 0; i < count; i++)
        {
            var entry = DeliKit.Child("Entry" + i, board.Transform, new Vector3(-1.1f + i * 2.2f, 0, -0.1f));
            DeliKit.Sprite("Image", (Sprite?)null, new Vector3(-0.35f, 0, 0), 31, entry.Transform, 0.7f);
            var text = DeliKit.Child("Text", entry.Transform, new Vector3(0.55f, 0, 0)).AddComponent<TextRenderer>();
            text.Size = 0.5f;
            text.Color = new Color(0.25f, 0.16f, 0.1f);
            text.Alignment = TextAnchor.MiddleCenter;
            text.SortingOrder = 32;
            var tick = DeliKit.Sprite("Tick", "Art/ui/TickMark", new Vector3(0.2f, -0.2f, -0.1f), 33, entry.Transform);
            tick.Object.SetActive(false);
            table.entries.Add(entry.Transform);
        }
        return table;
    }
}
