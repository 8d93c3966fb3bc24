using Zelmark.Engine;

namespace brio;

/// <summary>
/// A process-wide component: the first one created (or standing in the scene) is the instance; otherwise one
/// is made on first use on a fresh object named after the class. It survives scene changes.
/// </summary>
public abstract class MonoSingleton<T> : SingletonBase<T> where T : MonoSingleton<T>
{
    public static T Instance => Live(static () => SceneObject.FindObjectOfType<T>() ?? MakeBare());
}
