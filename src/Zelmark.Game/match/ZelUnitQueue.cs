using System.Collections;

namespace Zelmark.Game.Match;

/// <summary>
/// The units heading for one building, in the order they set out, with constant-time add and remove. Each
/// unit is also threaded on a chain of the units from the same source building, so the front of the stream
/// from a given building is found without walking every unit on its way here.
/// </summary>
public sealed class ZelUnitQueue : IReadOnlyCollection<ZelPlayer>
{
    ZelPlayer? head, tail;
    ZelPlayer?[] fromHead = Array.Empty<ZelPlayer?>();
    ZelPlayer?[] fromTail = Array.Empty<ZelPlayer?>();

    public int Count { get; private set; }

    /// <summary>Appends p, which must have its source set and be in no queue.</summary>
    public void Add(ZelPlayer p)
    {
        if (p.queue != null) p.queue.Remove(p);
        int src = p.from!.id;
        if (src >= fromHead.Length)
        {
            int n = Math.Max(src + 1, fromHead.Length * 2);
            Array.Resize(ref fromHead, n);
            Array.Resize(ref fromTail, n);
        }
        p.queue = this;
        p.queueFrom = src;
        p.qPrev = tail;
        p.qNext = null;
        if (tail != null) tail.qNext = p; else head = p;
        tail = p;
        p.sPrev = fromTail[src];
        p.sNext = null;
        if (fromTail[src] is { } t) t.sNext = p; else fromHead[src] = p;
        fromTail[src] = p;
        Count++;
    }

    public bool Remove(ZelPlayer p)
    {
        if (p.queue != this) return false;
        if (p.qPrev != null) p.qPrev.qNext = p.qNext; else head = p.qNext;
        if (p.qNext != null) p.qNext.qPrev = p.qPrev; else tail = p.qPrev;
        int src = p.queueFrom;
        if (p.sPrev != null) p.sPrev.sNext = p.sNext; else fromHead[src] = p.sNext;
        if (p.sNext != null) p.sNext.sPrev = p.sPrev; else fromTail[src] = p.sPrev;
        p.queue = null;
        p.qPrev = p.qNext = p.sPrev = p.sNext = null;
        Count--;
        return true;
    }

    public bool Contains(ZelPlayer p) => p.queue == this;

    /// <summary>The first unit, in set-out order, that left from the building with this id; the next is its <see cref="ZelPlayer.NextFromSameSource"/>.</summary>
    public ZelPlayer? FirstFrom(int source) => (uint)source < (uint)fromHead.Length ? fromHead[source] : null;

    public void Clear()
    {
        for (var p = head; p != null;)
        {
            var n = p.qNext;
            p.queue = null;
            p.qPrev = p.qNext = p.sPrev = p.sNext = null;
            p = n;
        }
        head = tail = null;
        Array.Clear(fromHead);
        Array.Clear(fromTail);
        Count = 0;
    }

    public Enumerator GetEnumerator() => new(head);
    IEnumerator<ZelPlayer> IEnumerable<ZelPlayer>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the queue in set-out order without garbage; the current unit may be removed during the walk.</summary>
    public struct Enumerator : IEnumerator<ZelPlayer>
    {
        ZelPlayer? next;
        ZelPlayer? cur;
        internal Enumerator(ZelPlayer? head) { next = head; cur = null; }
        public ZelPlayer Current => cur!;
        object IEnumerator.Current => cur!;
        public bool MoveNext()
        {
            cur = next;
            next = cur?.qNext;
            return cur != null;
        }
        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }
}
