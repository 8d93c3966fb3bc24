namespace brio;

/// <summary>A stored one-argument callback whose argument comes at call time.</summary>
public class CHandler<T>
{
    public AcHandler<T>? func;

    public CHandler(AcHandler<T>? _func) => func = _func;

    public void Exc(T t) => func?.Invoke(t);
}
