/*
 * Binds a delegate to up to three arguments so that code holding only an IHandler, such as
 * TimerPool, can run it later through Exc. The constructors fill public fields and Exc reads them
 * when called, so a change made in between is what the call sees.
 */
namespace brio;

// A function and its arguments, stored as given; a null function does nothing.

public class Handler : IHandler
{
    public AcHandler? func;

    public Handler(AcHandler? _func) => func = _func;

    public void Exc() => func?.Invoke();
}

public class Handler<T> : IHandler
{
    public AcHandler<T>? func;
    public T p1;

    public Handler(AcHandler<T>? _func, T _p1)
    {
        func = _func;
        p1 = _p1;
    }

    /// <summary>
    /// Nothing is used up by the call: a second Exc runs func again with the current p1.
    /// </summary>
    public void Exc() => func?.Invoke(p1);
}

public class Handler<T1, T2> : IHandler
{
    public AcHandler<T1, T2>? func;
    public T1 p1;
    public T2 p2;

    public Handler(AcHandler<T1, T2>? _func, T1 _p1, T2 _p2)
    {
        func = _func;
        p1 = _p1;
        p2 = _p2;
    }

    public void Exc() => func?.Invoke(p1, p2);
}

public class Handler<T1, T2, T3> : IHandler
{
    public AcHandler<T1, T2, T3>? func;
    public T1 p1;
    public T2 p2;
    public T3 p3;

    public Handler(AcHandler<T1, T2, T3>? _func, T1 _p1, T2 _p2, T3 _p3)
    {
        func = _func;
        p1 = _p1;
        p2 = _p2;
        p3 = _p3;
    }

    public void Exc() => func?.Invoke(p1, p2, p3);
}
