namespace Engine.Desktop;

/// <summary>
/// Places rectangles on square atlas pages in shelves (rows as tall as the first item put in them). The room of a
/// rectangle given back is kept for the next rectangle of exactly its size: an image freed after a scene switch and
/// made again when the scene comes back (at the same size) gets its old place, so a scene draws from the same pages on
/// every visit and takes the same draw calls; other room is not reused inside a page. A page is given back whole once nothing on
/// it is in use, which happens after a change of raster scale, when every image moves to new space. Each page belongs to one group (the texture store groups
/// images by their top asset folder, so a character's parts share pages with other characters' parts and not with
/// whatever scene art happened to be made at the same time): what is drawn together lands together, whichever order
/// the images arrive in. A page's texture covers only the part of it in use (<see cref="Page.Width"/> ×
/// <see cref="Page.Height"/>, a power of two wide and a whole number of quarter pages high) and is made larger as
/// rows are added, so a group with a few images does not hold a whole page of memory; where each image goes is the
/// same as on a page made whole from the start. Pure bookkeeping: the texture store owns the GPU side.
/// </summary>
internal sealed class AtlasPacker
{
    internal sealed class Page
    {
        public readonly int Index;
        public readonly int Size;
        public readonly string Group;
        public int Live;
        public object? Texture;
        internal readonly List<(int y, int height, int x)> Shelves = new();
        /// <summary>Room given back inside the page, for the next rectangles that fit.</summary>
        internal readonly List<(int x, int y, int w, int h)> Free = new();
        internal int NextY;

        /// <summary>The width the page's texture needs: a power of two covering every row's end, at most <see cref="Size"/>.</summary>
        public int Width { get; private set; }
        /// <summary>The height the page's texture needs: whole quarters of <see cref="Size"/> covering every row.</summary>
        public int Height { get; private set; }

        public Page(int index, int size, string group = "") { Index = index; Size = size; Group = group; }

        // Widens the texture's extent to cover the rows as they now stand.
        internal void Cover()
        {
            int right = 0;
            foreach (var s in Shelves) right = Math.Max(right, s.x);
            int w = Math.Min(Size, MinSide);
            while (w < right && w < Size) w *= 2;
            int quarter = Math.Max(1, Size / 4);
            int h = Math.Min(Size, (NextY + quarter - 1) / quarter * quarter);
            Width = Math.Max(Width, Math.Min(w, Size));
            Height = Math.Max(Height, h);
        }
    }

    /// <summary>The narrowest page texture.</summary>
    internal const int MinSide = 128;

    private readonly List<Page> pages = new();
    private int nextIndex;

    public int PageSize { get; }

    /// <summary>Largest side that goes on a page; bigger images get textures of their own.</summary>
    public int MaxItem => PageSize;

    public IReadOnlyList<Page> Pages => pages;

    public AtlasPacker(int pageSize = 2048) { PageSize = pageSize; }

    public bool Fits(int w, int h) => w <= MaxItem && h <= MaxItem;

    /// <summary>Finds room for a w×h rectangle; <paramref name="created"/> tells when a new page had to be opened.</summary>
    public (Page page, int x, int y) Allocate(int w, int h, out bool created) => Allocate(w, h, "", out created);

    /// <summary>Finds room for a w×h rectangle on a page of <paramref name="group"/>, opening one when none has room.</summary>
    public (Page page, int x, int y) Allocate(int w, int h, string group, out bool created)
    {
        if (!Fits(w, h)) throw new ArgumentException("A " + w + "×" + h + " rectangle does not go on a page.");
        created = false;
        if (TryReuse(w, h, group) is { } reused) return reused;
        foreach (var p in pages)
            if (p.Group == group && TryPlace(p, w, h, out int x, out int y)) return Covered(p, x, y);
        // Before a new page: a row much taller than the item, on a page of the group. A page fewer saves its memory,
        // and keeps together the parts a scene draws one after another.
        foreach (var p in pages)
            if (p.Group == group && TryPlaceLow(p, w, h, out int x, out int y)) return Covered(p, x, y);
        var page = new Page(nextIndex++, PageSize, group);
        pages.Add(page);
        created = true;
        TryPlace(page, w, h, out int nx, out int ny);
        return Covered(page, nx, ny);
    }

    private static (Page page, int x, int y) Covered(Page p, int x, int y)
    {
        p.Cover();
        return (p, x, y);
    }

    private static bool TryPlace(Page p, int w, int h, out int x, out int y)
    {
        if (TryPlaceLow(p, w, h, out x, out y, lowToo: false)) return true;
        if (p.NextY + h <= p.Size && w <= p.Size)
        {
            x = 0;
            y = p.NextY;
            p.Shelves.Add((p.NextY, h, w));
            p.NextY += h;
            p.Live++;
            return true;
        }
        return false;
    }

    // A shelf takes items up to its height, but (unless lowToo) not ones so much lower that most of the row is wasted.
    private static bool TryPlaceLow(Page p, int w, int h, out int x, out int y, bool lowToo = true)
    {
        for (int i = 0; i < p.Shelves.Count; i++)
        {
            var s = p.Shelves[i];
            if (h <= s.height && (lowToo || h * 2 >= s.height) && s.x + w <= p.Size)
            {
                x = s.x;
                y = s.y;
                p.Shelves[i] = (s.y, s.height, s.x + w);
                p.Live++;
                return true;
            }
        }
        x = y = 0;
        return false;
    }

    // Given-back room of the group of exactly this size. Only an exact fit: room left for an image of another size
    // would be taken by the next scene's art and the image would come back somewhere else.
    private (Page page, int x, int y)? TryReuse(int w, int h, string group)
    {
        foreach (var p in pages)
        {
            if (p.Group != group) continue;
            for (int i = 0; i < p.Free.Count; i++)
            {
                var f = p.Free[i];
                if (f.w != w || f.h != h) continue;
                p.Free.RemoveAt(i);
                p.Live++;
                return (p, f.x, f.y);
            }
        }
        return null;
    }

    /// <summary>One item on the page is no longer used; true when the page is now empty and has been dropped.</summary>
    public bool Release(Page p)
    {
        if (--p.Live > 0) return false;
        pages.Remove(p);
        return true;
    }

    /// <summary>
    /// The w×h item at (x, y) is no longer used: its room goes to the next item that fits. True when the page is now
    /// empty and has been dropped.
    /// </summary>
    public bool Release(Page p, int x, int y, int w, int h)
    {
        if (Release(p)) return true;
        p.Free.Add((x, y, w, h));
        return false;
    }
}
