namespace Skitter.Platform.Drawing;

/// <summary>
/// The world's drawables, kept sorted by order (stable: equal orders draw in registration order).
/// The list is re-sorted with an insertion sort, which is linear when nothing moved.
/// </summary>
public sealed class DrawList
{
    private IDrawable[] items = new IDrawable[128];
    private long[] seq = new long[128];
    private int count;
    private long nextSeq;

    public int Count => count;

    public void Add(IDrawable d)
    {
        if (count == items.Length) { Array.Resize(ref items, count * 2); Array.Resize(ref seq, count * 2); }
        items[count] = d;
        seq[count] = nextSeq++;
        count++;
    }

    public void Remove(IDrawable d)
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i], d)) continue;
            Array.Copy(items, i + 1, items, i, count - i - 1);
            Array.Copy(seq, i + 1, seq, i, count - i - 1);
            count--;
            items[count] = null;
            return;
        }
    }

    public void Draw(IRenderer renderer, Camera camera)
    {
        Sort();
        for (int i = 0; i < count; i++) items[i].Draw(renderer, camera);
    }

    private void Sort()
    {
        for (int i = 1; i < count; i++)
        {
            var d = items[i]; var s = seq[i]; int o = d.SortingOrder;
            int j = i - 1;
            while (j >= 0 && (items[j].SortingOrder > o || (items[j].SortingOrder == o && seq[j] > s)))
            {
                items[j + 1] = items[j]; seq[j + 1] = seq[j]; j--;
            }
            items[j + 1] = d; seq[j + 1] = s;
        }
    }
}
