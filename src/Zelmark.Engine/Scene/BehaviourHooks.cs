using System.Reflection;

namespace Zelmark.Engine;

/// <summary>Which per-frame calls a behaviour's class overrides; the frame loop visits a behaviour only for those.</summary>
internal static class BehaviourHooks
{
    public const int Update = 1, LateUpdate = 2, FixedUpdate = 4;

    // Facts about classes, the same for the whole run (filled on first sight of a class, main thread only).
    static readonly Dictionary<Type, int> byType = new();

    public static int Of(Behaviour b)
    {
        if (b.hooks >= 0) return b.hooks;
        var t = b.GetType();
        if (!byType.TryGetValue(t, out int h))
        {
            h = (Overrides(t, nameof(Behaviour.Update)) ? Update : 0)
                | (Overrides(t, nameof(Behaviour.LateUpdate)) ? LateUpdate : 0)
                | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? FixedUpdate : 0);
            byType[t] = h;
        }
        b.hooks = h;
        return h;
    }

    static bool Overrides(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            var m = c.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
