/*
 * Orders pairs as a binary tree laid out in two parallel arrays, with the children of slot i at 2i
 * + 1 and 2i + 2 and no key below its parent's.
 */
namespace Korvane.Platform.Navigation;

/// <summary>A binary heap of (key, item) pairs, smallest key on top; grows once and is reused.</summary>
internal sealed class MinHeap
{
    private float[] keys;
    private int[] items;

    public MinHeap(int capacity = 1024)
    {
        keys = new float[capacity];
        items = new int[capacity];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int item)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, keys.Length * 2);
            Array.Resize(ref items, items.Length * 2);
        }
        int i = Count++;
        // Larger parents slide down into the hole, so the new pair is written once; from slot 4
        // the parent is slot 1.
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (keys[up] <= key) break;
            keys[i] = keys[up];
            items[i] = items[up];
            i = up;
        }
        keys[i] = key;
        items[i] = item;
    }

    /// <summary>
    /// Needs Count above zero; the last pair refills the hole left at the root.
    /// </summary>
    public int Pop()
    {
        int top = items[0];
        int last = --Count;
        if (last == 0) return top;
        float key = keys[last];
        int item = items[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            // Follows the smaller child, so the key moved up stays no larger than its sibling's.
            if (child + 1 < last && keys[child + 1] < keys[child]) child++;
            if (keys[child] >= key) break;
            keys[i] = keys[child];
            items[i] = items[child];
            i = child;
        }
        keys[i] = key;
        items[i] = item;
        return top;
    }
}
