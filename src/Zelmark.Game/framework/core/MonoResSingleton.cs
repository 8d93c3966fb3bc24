using System.Runtime.CompilerServices;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// A process-wide component copied from the resource template named after the class (so its settings come
/// with the template). The first one created is the instance; it survives scene changes.
/// </summary>
public abstract class MonoResSingleton<T> : SingletonBase<T> where T : MonoResSingleton<T>
{
    public static T Inst => Live(static () =>
    {
        var made = GetPoolGo("");
        if (made != null) return made;
        // A packaging error: say so once and run on with a bare component.
        Log.Error("no template: " + typeof(T).Name);
        return MakeBare();
    });

    /// <summary>A new persistent copy of the template at name (the class's name when empty), or null without one.</summary>
    public static T? GetPoolGo(string name)
    {
        // Lets the class register a default template of its own before the first lookup.
        RuntimeHelpers.RunClassConstructor(typeof(T).TypeHandle);
        if (string.IsNullOrEmpty(name)) name = typeof(T).Name;
        var template = Resources.Load<SceneObject>(name);
        if (template == null) return null;
        var copy = SceneObject.Instantiate(template);
        SceneObject.DontDestroyOnLoad(copy);
        return copy.GetComponent<T>() ?? (T)copy.AddComponent(typeof(T));
    }
}
