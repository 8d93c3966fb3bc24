using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// The live scene and its frame loop. One world is current per process (the game's statics assume it);
/// tests make a fresh one with <see cref="Reset"/>.
/// Frame order: time, input, fixed steps, Start, Update, routines, LateUpdate, (the render list, when read), end-of-frame routines, destroys.
/// </summary>
public sealed class World
{
    static World? current;
    public static World Current => current ??= new World();

    /// <summary>Drops the current world and every object in it and starts an empty one, with the rest of the
    /// engine's process-wide state back to a fresh start (<see cref="EngineStatics"/>).</summary>
    public static World Reset()
    {
        EngineStatics.Reset();
        return Current;
    }

    internal static void ResetStatics()
    {
        current = new World();
        Application.DropQuitting();
    }

    readonly List<SceneObject> roots = new();
    // One list a per-frame call, holding only the behaviours whose class overrides it, in registration order:
    // most behaviours (renderers, lines, widgets) override none, and a frame need not visit them three times.
    readonly HookList updates = new(), lateUpdates = new(), fixedUpdates = new();
    List<Behaviour> pendingStart = new();
    List<Behaviour> startBatch = new();
    readonly List<object> destroyQueue = new();
    float fixedAccumulator;

    public RoutineRunner Routines { get; } = new();
    public IReadOnlyList<SceneObject> Roots => roots;
    readonly RenderList renderList = new();
    /// <summary>The last frame's updates ran and its render list is not built yet.</summary>
    bool renderPending;

    /// <summary>
    /// What the last frame draws: built on first read after the frame's updates, from the state the world is in
    /// then (a window reads it before the frame ends; a headless run only when something asks).
    /// </summary>
    public RenderList RenderList
    {
        get
        {
            if (renderPending) BuildRenderList();
            return renderList;
        }
    }

    void BuildRenderList()
    {
        renderPending = false;
        try { CollectRender?.Invoke(renderList); } catch (Exception e) { ExceptionSink.Report("render collect", null, e); }
        // Immediate draws queued after the frame's updates belong to the next frame.
        Graphics.EndFrameQueue();
    }

    /// <summary>Fills the render list when it is built, after the frame's LateUpdate (the engine's renderers register here).</summary>
    public event Action<RenderList>? CollectRender;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(Behaviour b)
    {
        b.registered = true;
        var hooks = BehaviourHooks.Of(b);
        if ((hooks & BehaviourHooks.Update) != 0) b.updateSlot = updates.Add(b);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) b.lateSlot = lateUpdates.Add(b);
        if ((hooks & BehaviourHooks.FixedUpdate) != 0) b.fixedSlot = fixedUpdates.Add(b);
        if (!b.started) pendingStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        b.registered = false;
        updates.Remove(b, ref b.updateSlot);
        lateUpdates.Remove(b, ref b.lateSlot);
        fixedUpdates.Remove(b, ref b.fixedSlot);
    }

    internal void QueueDestroy(object o) => destroyQueue.Add(o);

    /// <summary>Runs one frame with the given unscaled frame time in seconds; its render list is built when first read.</summary>
    public void Frame(float unscaledDelta, double realTime)
    {
        if (renderPending)
        {
            // Nobody read the last frame's list: its immediate draws go nowhere.
            renderPending = false;
            Graphics.DropFrameQueue();
        }
        renderList.ClearForFrame();
        Time.BeginFrame(unscaledDelta, realTime);
        Input.BeginFrame();
        FixedSteps();
        RunStarts();
        var list = updates.items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.started) continue;
            try { b.Update(); } catch (Exception e) { ExceptionSink.Report("Update", b, e); }
        }
        Routines.Tick(RoutineRunner.Phase.AfterUpdate);
        list = lateUpdates.items;
        n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.started) continue;
            try { b.LateUpdate(); } catch (Exception e) { ExceptionSink.Report("LateUpdate", b, e); }
        }
        renderList.ScreenSize = new Vector2(Screen.Width, Screen.Height);
        Graphics.MarkFrameQueue();
        renderPending = true;
    }

    /// <summary>After the host drew the frame: end-of-frame routines, deferred destroys, list upkeep.</summary>
    public void EndFrame()
    {
        Routines.Tick(RoutineRunner.Phase.EndOfFrame);
        FlushDestroys();
        Compact();
    }

    void FixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && steps < 5)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            var list = fixedUpdates.items;
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b == null || !b.started) continue;
                try { b.FixedUpdate(); } catch (Exception e) { ExceptionSink.Report("FixedUpdate", b, e); }
            }
        }
        if (steps == 5) fixedAccumulator = 0;
    }

    void RunStarts()
    {
        // Start may create objects that need Start too; a behaviour disabled before its Start is
        // queued again when it is enabled.
        for (int guard = 0; guard < 100 && pendingStart.Count > 0; guard++)
        {
            // Swap in the spare list: what Start queues goes to the other one, and nothing is copied.
            var batch = pendingStart;
            pendingStart = startBatch;
            startBatch = batch;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                if (b.started || b.destroyed || !b.registered) continue;
                b.started = true;
                try { b.Start(); } catch (Exception e) { ExceptionSink.Report("Start", b, e); }
            }
            batch.Clear();
        }
    }

    public void FlushDestroys()
    {
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 10)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is SceneObject so) Lifecycle.DestroyNow(so);
                else if (o is Component c) Lifecycle.DestroyComponentNow(c);
            }
        }
    }

    void Compact()
    {
        updates.Compact(static b => ref b.updateSlot);
        lateUpdates.Compact(static b => ref b.lateSlot);
        fixedUpdates.Compact(static b => ref b.fixedSlot);
    }

    /// <summary>Behaviours in registration order; a removed one leaves a gap until the end of the frame.</summary>
    sealed class HookList
    {
        public readonly List<Behaviour?> items = new();
        int gaps;

        public int Add(Behaviour b)
        {
            items.Add(b);
            return items.Count - 1;
        }

        public void Remove(Behaviour b, ref int slot)
        {
            if (slot >= 0 && slot < items.Count && items[slot] == b)
            {
                items[slot] = null;
                gaps++;
            }
            slot = -1;
        }

        public delegate ref int SlotOf(Behaviour b);

        public void Compact(SlotOf slotOf)
        {
            if (gaps < 64 && gaps * 4 < items.Count) return;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b == null) continue;
                slotOf(b) = w;
                items[w++] = b;
            }
            items.RemoveRange(w, items.Count - w);
            gaps = 0;
        }
    }

    /// <summary>Destroys every root that is not persistent, then runs the builder of the next scene.</summary>
    public void LoadScene(Action? build = null)
    {
        foreach (var r in roots.ToArray())
            if (!r.persistent) Lifecycle.DestroyNow(r);
        build?.Invoke();
    }

    internal SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
                if (r.Name == parts[0] && r.ActiveInHierarchy)
                    return parts.Length == 1 ? r : r.Transform.Find(parts[1])?.SceneObject;
            return null;
        }
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.sceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }
}
