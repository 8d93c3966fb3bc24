/*
 * Copies a scene hierarchy in two passes that share one map from each source to its copy. CopyTree
 * first builds the objects, transforms and shallow component copies and enters them in the map;
 * then CopyFields sends the component fields through Remap, which swaps references found in the
 * map and copies containers. OnCloned follows on the filled components, and ActivateCopy comes
 * last because it can start Awake and OnEnable. The map lives for one Clone call, while the field
 * lists per type are cached.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zelmark.Engine;

/// <summary>
/// Deep copy of a hierarchy. Lists, arrays, dictionaries and [Serializable] plain records are copied;
/// references to objects or components inside the copied hierarchy point to their copies; everything else
/// (meshes, materials, settings, outside objects) is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by type alone although Fields also takes stopAt. That holds because RectTransform is
    /// only asked for with stopAt Transform, and the other component types without one.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, bool activate = true)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        bool template = parent?.SceneObject.isTemplate ?? false;
        var copy = CopyTree(original, parent, template, map, worldPositionStays);
        // Waits for the whole tree, since a field may refer to an object that CopyTree reaches
        // later. ToArray is needed because Remap adds records to the map during the loop.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && sc is not Transform)
                CopyFields(sc, dc, sc.GetType(), map);
            else if (src is RectTransform srt && dst is RectTransform drt)
                CopyFields(srt, drt, typeof(RectTransform), map, stopAt: typeof(Transform), fresh: true);
        foreach (var v in map.Values)
            if (v is Component c && c is not Transform)
                try { c.OnCloned(); } catch (Exception e) { ExceptionSink.Report("OnCloned", c, e); }
        if (activate) ActivateCopy(copy);
        return copy;
    }

    internal static void ActivateCopy(SceneObject copy)
    {
        if (!copy.isTemplate && copy.ActiveInHierarchy) Lifecycle.Activate(copy);
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, bool template, Dictionary<object, object> map, bool worldPositionStays)
    {
        var dst = new SceneObject(src.Name, null, true, src.Transform is RectTransform);
        // Built as a template first so no callback runs before the whole copy exists.
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.activeSelf = src.activeSelf;
        dst.RefreshActive();
        var st = src.Transform; var dt = dst.Transform;
        map[src] = dst; map[st] = dt;
        dt.LocalPosition = st.LocalPosition; dt.LocalRotation = st.LocalRotation; dt.LocalScale = st.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = c.ShallowCopy();
            // The shallow copy carries the source's state. Left as it is, a copy of a running
            // behaviour would count as awoken and registered, so Awake and OnEnable would be
            // skipped.
            cc.sceneObject = dst; cc.awoken = false; cc.destroyed = false; cc.pendingDestroy = false;
            if (cc is Behaviour b) { b.registered = false; b.started = false; b.updateSlot = b.lateSlot = b.fixedSlot = -1; }
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in st.children)
            CopyTree(child.sceneObject, dt, true, map, false);
        if (parent == null)
        {
            SetTemplate(dst, template);
            if (!template) World.Current.AddRoot(dst);
        }
        else
        {
            if (worldPositionStays)
            {
                // The local pose is relative to the parent, so the world pose is written back
                // after attaching: world x 5 under an unrotated, unscaled parent at x 2 gives
                // local x 3. Scale is not restored here.
                var wp = st.Position; var wr = st.Rotation;
                dt.SetParentInternal(parent);
                dt.Position = wp; dt.Rotation = wr;
            }
            else dt.SetParentInternal(parent);
            SetTemplate(dst, parent.SceneObject.isTemplate);
        }
        return dst;
    }

    static void SetTemplate(SceneObject o, bool value)
    {
        o.isTemplate = value;
        foreach (var c in o.Transform.children) SetTemplate(c.sceneObject, value);
    }

    static FieldInfo[] Fields(Type t, Type? stopAt)
    {
        return fieldCache.GetOrAdd(t, type =>
        {
            var list = new List<FieldInfo>();
            // Goes class by class because reflection on a derived type does not return the private
            // fields of its bases.
            for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            {
                if (stopAt != null && cur == stopAt) break;
                // A [CloneIgnore] field keeps what the shallow copy brought, for an array the
                // source's own array; TrailRenderer therefore allocates new ones in OnCloned.
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<CloneIgnoreAttribute>() == null && (!f.IsInitOnly || NeedsCopy(f.FieldType)))
                        list.Add(f);
            }
            return list.ToArray();
        });
    }

    static bool NeedsCopy(Type t) => t.IsArray || typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t) || IsRecord(t);

    /// <param name="fresh">dst is a new object (transforms), not a shallow copy: every field is written, values too.</param>
    static void CopyFields(object src, object dst, Type type, Dictionary<object, object> map, Type? stopAt = null, bool fresh = false)
    {
        foreach (var f in Fields(type, stopAt))
        {
            var v = f.GetValue(src);
            var nv = Remap(v, map, 0);
            // Remap returns the same object, boxed values included, when nothing changed; a
            // shallow copy already holds that value and needs no write.
            if (fresh || !ReferenceEquals(v, nv)) f.SetValue(dst, nv);
        }
    }

    static bool IsRecord(Type t) => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Component).IsAssignableFrom(t)
                                   && t != typeof(string) && !t.IsArray && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    static object? Remap(object? v, Dictionary<object, object> map, int depth)
    {
        // A field's value has depth 0 and each container or record adds 1, so what sits at depth 9
        // stays shared. This also ends a list that contains itself.
        if (v == null || depth > 8) return v;
        if (v is SceneObject || v is Component) return map.TryGetValue(v, out var m) ? m : v;
        var t = v.GetType();
        // References inside a struct are not remapped, and a delegate keeps its target.
        if (t.IsValueType || v is string || v is Delegate) return v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!t.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Containers are not entered in the map: two fields holding one list get a list each.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            // The parameterless constructor: a constructor with arguments, called through reflection, has a call
            // stub emitted and compiled for each list type from its second use (a few ms at start).
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in src) copy.Add(Remap(item, map, depth + 1));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in src) copy[Remap(e.Key, map, depth + 1)!] = Remap(e.Value, map, depth + 1);
            return copy;
        }
        if (IsRecord(t))
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            // Entered before its fields are filled, so a record that leads back to itself finds
            // this copy, and fields sharing a record share its copy.
            map[v] = copy;
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, Remap(f.GetValue(v), map, depth + 1));
            return copy;
        }
        return v;
    }
}
