/*
 * Runs the component callbacks when objects are activated, deactivated or destroyed. Activate goes
 * from an object's components down to its children, while Deactivate and DestroyTree take the
 * children first. The awoken flag limits Awake to one run, and registered pairs OnEnable with
 * OnDisable, so a repeated visit does nothing. Exceptions from callbacks go to ExceptionSink, and
 * the walk continues.
 */
namespace Zelmark.Engine;

/// <summary>The order of the component callbacks: Awake, OnEnable, (Start before the first Update), OnDisable, OnDestroy.</summary>
internal static class Lifecycle
{
    /// <summary>The object became active in hierarchy: wake and enable its subtree (children that are themselves active).</summary>
    internal static void Activate(SceneObject o)
    {
        // Snapshot: Awake may add components or children. Pooled snapshots keep show/hide free of garbage.
        var comps = Snapshot(o.components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                var c = comps[i];
                // Tested again for each component, because an earlier Awake or OnEnable may have
                // destroyed this one or switched the object off.
                if (!c.destroyed && o.activeSelf && o.ActiveInHierarchy) ActivateComponent(c);
            }
        }
        finally { Release(comps); }
        if (o.Transform.children.Count == 0) return;
        // Taken after the components ran, so children they added are included; those already awake
        // and registered are not called twice.
        var children = Snapshot(o.Transform.children, out int nch);
        try
        {
            for (int i = 0; i < nch; i++)
            {
                var child = children[i];
                if (child.sceneObject.activeSelf && !child.sceneObject.destroyed && o.ActiveInHierarchy) Activate(child.sceneObject);
            }
        }
        finally { Release(children); }
    }

    static T[] Snapshot<T>(List<T> list, out int count) where T : class
    {
        count = list.Count;
        // The rented array may be longer than the list, so callers must loop to count, not to its
        // length.
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(a);
        return a;
    }

    static void Release<T>(T[] a) where T : class => System.Buffers.ArrayPool<T>.Shared.Return(a, clearArray: true);

    internal static void ActivateComponent(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call, so an Awake that switches its object off and on is not entered
            // again, and one that throws is not retried.
            c.awoken = true;
            try { c.Awake(); } catch (Exception e) { ExceptionSink.Report("Awake", c, e); }
        }
        // Read after Awake, which may have set Enabled to false or destroyed the behaviour.
        if (c is Behaviour b && b.Enabled && !b.destroyed && c.sceneObject.IsLiveActive) EnableBehaviour(b);
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.registered) return;
        World.Current.Register(b);
        try { b.OnEnable(); } catch (Exception e) { ExceptionSink.Report("OnEnable", b, e); }
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.registered) return;
        World.Current.Unregister(b);
        try { b.OnDisable(); } catch (Exception e) { ExceptionSink.Report("OnDisable", b, e); }
    }

    /// <summary>The object stopped being active in hierarchy: disable its subtree and stop its routines.</summary>
    internal static void Deactivate(SceneObject o)
    {
        if (o.Transform.children.Count > 0)
        {
            var children = Snapshot(o.Transform.children, out int nch);
            try
            {
                // A child that is inactive itself was already put to sleep with its subtree.
                for (int i = 0; i < nch; i++)
                    if (children[i].sceneObject.activeSelf) Deactivate(children[i].sceneObject);
            }
            finally { Release(children); }
        }
        var comps = Snapshot(o.components, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
                if (comps[i] is Behaviour b)
                {
                    DisableBehaviour(b);
                    // Stops routines of disabled behaviours too: setting Enabled to false leaves
                    // them running, deactivating the object does not.
                    World.Current.Routines.StopAll(b);
                }
        }
        finally { Release(comps); }
    }

    internal static void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        if (!o.isTemplate && o.ActiveInHierarchy) Deactivate(o);
        // OnDisable has run across the whole subtree before the first OnDestroy. The parent link
        // is cut afterwards, so OnDestroy can still reach the parent.
        DestroyTree(o);
        var t = o.Transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else if (!o.isTemplate) World.Current.RemoveRoot(o);
        t.parent = null;
    }

    static void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.children.ToArray()) DestroyTree(child.sceneObject);
        foreach (var c in o.components.ToArray())
        {
            // Needed again after Deactivate: the object still counts as active there, so a later
            // OnDisable in the tree could start a routine on it.
            if (c is Behaviour b) World.Current.Routines.StopAll(b);
            if (c.awoken && !c.destroyed)
                try { c.OnDestroy(); } catch (Exception e) { ExceptionSink.Report("OnDestroy", c, e); }
            // Set after OnDestroy, so the component does not yet report itself as destroyed inside
            // its own callback.
            c.destroyed = true;
        }
        o.destroyed = true;
        o.activeInHierarchy = false;
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (!c.sceneObject.isTemplate) DisableBehaviour(b);
            World.Current.Routines.StopAll(b);
        }
        if (c.awoken)
            try { c.OnDestroy(); } catch (Exception e) { ExceptionSink.Report("OnDestroy", c, e); }
        c.destroyed = true;
        c.sceneObject.components.Remove(c);
        c.sceneObject.Transform.KeptChanged();
    }
}
