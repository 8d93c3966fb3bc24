namespace brio;

// The framework's callback shapes. Two callbacks are the same when they call the same method on the same
// target (delegate equality), which is what every registration check relies on.
public delegate void AcHandler();
public delegate void AcHandler<T>(T t);
public delegate void AcHandler<T1, T2>(T1 t1, T2 t2);
public delegate void AcHandler<T1, T2, T3>(T1 t1, T2 t2, T3 t3);
public delegate void AcHandler<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4);
