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

    /// <summary>Unregisters f: at once, or while the list is being called only recorded for the next change.</summary>
    internal static void Remove<D>(bool locked, List<D> list, List<D> pending, D f) where D : Delegate
    {
        if (locked) pending.Add(f);
        else list.Remove(f);
    }

    /// <summary>
    /// Calls every callback newest first with args. A change from inside one of the callbacks only calls the
    /// list again; the outer walk applies the removals recorded meanwhile, at its start.
    /// </summary>
    internal static void Notify<D, A>(ref bool locked, List<D> list, List<D> pending, A args, Action<D, A> call) where D : Delegate
    {
        bool outer = !locked;
        locked = true;
        try
        {
            if (outer) ApplyRemovals(list, pending);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // Clear from inside a callback may have shortened the list under us.
                if (i >= list.Count) continue;
                call(list[i], args);
            }
        }
        finally
        {
            if (outer) locked = false;
        }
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
