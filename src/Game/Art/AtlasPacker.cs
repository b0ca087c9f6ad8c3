namespace Emberfist.Art;

public readonly record struct AtlasSlot(int Page, int X, int Y, int Width, int Height);

public readonly record struct AtlasPage(int Width, int Height);

/// <summary>
/// Shelf packer: tallest first, left to right along shelves, a new page when one is full. Each picture keeps
/// <see cref="Padding"/> px of gutter that <see cref="Blit"/> fills with its edge pixels, so bilinear sampling
/// at a sprite's border never reaches a neighbour.
/// </summary>
public sealed class AtlasPacker(int maxSize = 2048, int padding = 2)
{
    public int MaxSize { get; } = maxSize;
    public int Padding { get; } = padding;

    public (AtlasSlot[] Slots, List<AtlasPage> Pages) Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var slots = new AtlasSlot[sizes.Count];
        var pages = new List<AtlasPage>();
        if (sizes.Count == 0) return (slots, pages);
        var p2 = Padding * 2;
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            if (w + p2 > MaxSize || h + p2 > MaxSize) throw new ArgumentException($"A {w}x{h} picture does not fit a {MaxSize} px atlas.");
            area += (long)(w + p2) * (h + p2);
            widest = Math.Max(widest, w + p2);
        }
        // Aim for a roughly square page: a long strip wastes nothing but is awkward to look at and to upload.
        var pageW = Math.Clamp(RoundUp((int)MathF.Ceiling(MathF.Sqrt(area * 1.12f)), 4), widest, MaxSize);

        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();

        // Shelves of the open page: (y, height, used width).
        var shelves = new List<(int Y, int H, int Used)>();
        int pageIndex = 0, pageUsedW = 0, pageUsedH = 0;
        foreach (var i in order)
        {
            int w = sizes[i].Width + p2, h = sizes[i].Height + p2;
            var placed = false;
            for (var s = 0; s < shelves.Count && !placed; s++)
            {
                var sh = shelves[s];
                if (h > sh.H || sh.Used + w > pageW) continue;
                slots[i] = new AtlasSlot(pageIndex, sh.Used + Padding, sh.Y + Padding, sizes[i].Width, sizes[i].Height);
                shelves[s] = sh with { Used = sh.Used + w };
                pageUsedW = Math.Max(pageUsedW, sh.Used + w);
                placed = true;
            }
            if (placed) continue;
            var top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].H;
            if (top + h > MaxSize)
            {
                pages.Add(new AtlasPage(RoundUp(pageUsedW, 4), RoundUp(pageUsedH, 4)));
                pageIndex++;
                shelves.Clear();
                pageUsedW = pageUsedH = 0;
                top = 0;
            }
            shelves.Add((top, h, w));
            slots[i] = new AtlasSlot(pageIndex, Padding, top + Padding, sizes[i].Width, sizes[i].Height);
            pageUsedW = Math.Max(pageUsedW, w);
            pageUsedH = top + h;
        }
        pages.Add(new AtlasPage(RoundUp(pageUsedW, 4), RoundUp(pageUsedH, 4)));
        return (slots, pages);
    }

    /// <summary>Copies RGBA8 rows into the page at the slot and extrudes the edge pixels into the gutter.</summary>
    public void Blit(byte[] page, int pageWidth, int pageHeight, AtlasSlot slot, byte[] src)
    {
        for (var y = 0; y < slot.Height; y++)
            Buffer.BlockCopy(src, y * slot.Width * 4, page, ((slot.Y + y) * pageWidth + slot.X) * 4, slot.Width * 4);
        Extrude(page, pageWidth, pageHeight, slot);
    }

    /// <summary>Repeats a placed picture's edge pixels into its gutter.</summary>
    public void Extrude(byte[] page, int pageWidth, int pageHeight, AtlasSlot slot)
    {
        int w = slot.Width, h = slot.Height, pitch = pageWidth * 4;
        var pad = Padding;
        for (var y = 0; y < h; y++)
        {
            var row = (slot.Y + y) * pitch;
            var left = row + slot.X * 4;
            var right = row + (slot.X + w - 1) * 4;
            for (var k = 1; k <= pad; k++)
            {
                if (slot.X - k >= 0) Buffer.BlockCopy(page, left, page, left - k * 4, 4);
                if (slot.X + w - 1 + k < pageWidth) Buffer.BlockCopy(page, right, page, right + k * 4, 4);
            }
        }
        var x0 = Math.Max(slot.X - pad, 0);
        var x1 = Math.Min(slot.X + w + pad, pageWidth);
        for (var k = 1; k <= pad; k++)
        {
            if (slot.Y - k >= 0)
                Buffer.BlockCopy(page, (slot.Y * pageWidth + x0) * 4, page, ((slot.Y - k) * pageWidth + x0) * 4, (x1 - x0) * 4);
            if (slot.Y + h - 1 + k < pageHeight)
                Buffer.BlockCopy(page, ((slot.Y + h - 1) * pageWidth + x0) * 4, page, ((slot.Y + h - 1 + k) * pageWidth + x0) * 4, (x1 - x0) * 4);
        }
    }

    private static int RoundUp(int v, int m) => Math.Max(m, (v + m - 1) / m * m);
}
