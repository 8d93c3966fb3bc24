using System.Collections;
using Zelmark.Engine;

namespace brio;

/// <summary>One-shot delayed calls on frame time. Pending calls cannot be cancelled and end with the host object.</summary>
public class TimerPool : MonoSingleton<TimerPool>
{
    public void Invok(float t, Action ac) => StartCoroutine(Later(t, ac, null));

    public void Invok(float t, IHandler handler) => StartCoroutine(Later(t, null, handler));

    static IEnumerator Later(float t, Action? ac, IHandler? handler)
    {
        yield return new WaitForSeconds(t);
        if (ac != null) ac();
        else handler?.Exc();
    }
}
