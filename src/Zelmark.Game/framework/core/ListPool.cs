/*
 * Keeps one shared pool per element type, replaced by an empty one when FrameworkStatics runs its
 * resets.
 */
namespace brio;

/// <summary>Recycled lists; a released list comes back empty.</summary>
public static class ListPool<T>
{
    public static ObjectPool<List<T>> s_ListPool = NewPool();

    static ListPool() => FrameworkStatics.OnReset(() => s_ListPool = NewPool());

    /// <summary>
    /// Clearing on release lets go of the elements while the list is parked.
    /// </summary>
    static ObjectPool<List<T>> NewPool() => new(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
