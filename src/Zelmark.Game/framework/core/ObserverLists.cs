namespace brio;

/// <summary>The bookkeeping shared by the observer forms.</summary>
internal static class ObserverLists
{
    /// <summary>
    /// Registers f once. A removal of f still pending is cancelled instead; f is appended only when it is not
    /// registered yet (a pending removal of a callback that never was registered must not swallow the add).
    /// </summary>
    internal static void Add<D>(List<D> list, List<D> pending, D f) where D : Delegate
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Equals(f)) pending.RemoveAt(i);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Equals(f)) return;
        list.Add(f);
    }

    /// <summary>Applies pending removals: every equal entry goes, scanning from the end.</summary>
    internal static void ApplyRemovals<D>(List<D> list, List<D> pending) where D : Delegate
    {
        if (pending.Count == 0) return;
        for (int p = 0; p < pending.Count; p++)
        {
            var f = pending[p];
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].Equals(f)) list.RemoveAt(i);
        }
        pending.Clear();
    }
}
