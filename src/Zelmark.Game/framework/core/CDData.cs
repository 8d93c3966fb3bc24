using Zelmark.Engine;

namespace brio;

/// <summary>
/// A polled countdown on the logic clock, in whole milliseconds: a stamp, a start delay after it and a run
/// length. Nothing is stored but the three numbers; every state is worked out from the clock on each read.
/// A negative length never completes.
/// </summary>
[Serializable]
public class CDData
{
    /// <summary>The logic clock in milliseconds. Only the match's logic step moves it, and only forward.</summary>
    public static int time;

    /// <summary>Shared records; callers must not change them.</summary>
    public static readonly CDData One = new(1, 0);
    public static readonly CDData Zero = new(0, 0);
    public static readonly CDData Min = new(-1, 0);

    public int _creat;
    public int _start;
    public int _len;

    public CDData(int len = 0, int _start = 0)
    {
        _len = len;
        this._start = _start;
    }

    public override string ToString() => "(" + _start + "," + _len + "," + curLength + "," + IsComplete + ")";

    /// <summary>The clock read when a stamp is taken.</summary>
    public virtual int curtime() => time;

    /// <summary>The clock read when the timer is measured.</summary>
    public virtual int gettime() => time;

    /// <summary>
    /// <see cref="gettime"/> without the virtual call for the two timers the match asks hundreds of times a
    /// frame (a plain one and a scaled one, exactly those classes); any other asks its own override.
    /// </summary>
    int Now()
    {
        // Each compared as it stands: the compiler turns that into one compare of the object's type handle.
        if (GetType() == typeof(CDData)) return time;
        if (GetType() == typeof(CDDataScale)) return System.Runtime.CompilerServices.Unsafe.As<CDDataScale>(this).ScaledTime();
        return gettime();
    }

    /// <summary>Complete at once (remaining time 0), unless the length is negative.</summary>
    public virtual CDData Clear()
    {
        _creat = curtime() - _start - _len;
        return this;
    }

    public int start => _start;
    public int length => _len;
    public int creat => _creat;
    public int runTime => _creat + _start;
    public int endTime => _creat + _start + _len;

    /// <summary>Run time so far: negative during the start delay, growing past the length.</summary>
    public int curLength => gettime() - _creat - _start;

    /// <summary>Time left; negative once overdue (the overshoot).</summary>
    public int remindTime => _creat + _start + _len - Now();

    public float progress
    {
        get
        {
            int cur = curLength;
            return cur >= _len ? 1f : (float)cur / _len;
        }
    }

    public bool IsRuning => gettime() >= _creat + _start;

    public bool IsComplete => _len >= 0 && Now() >= _creat + _start + _len;

    public CDData Set(int len, int _start)
    {
        this._start = _start;
        _creat = curtime();
        _len = len;
        return this;
    }

    /// <summary><see cref="Set"/> with seconds.</summary>
    public CDData SetF(float len, float _start) => Set(ToMs(len), ToMs(_start));

    /// <summary>Changes the length only, so a running timer's end moves.</summary>
    public void SetLenOnly(float len) => _len = ToMs(len);

    public void SetLenOnly(int len) => _len = len;

    public CDData SetCDData(CDData cd)
    {
        _start = cd._start;
        _creat = cd._creat;
        _len = cd._len;
        return this;
    }

    public void AddLen(int l) => _len += l;

    /// <summary>The same delay and length again, from now.</summary>
    public CDData Reset()
    {
        _creat = curtime();
        return this;
    }

    /// <summary>On by exactly one period, keeping the overshoot, so callers can catch up several periods in one step.</summary>
    public void AddRunLength() => _creat += _len;

    public bool Equals(CDData? other) =>
        other is not null && _start == other._start && _len == other._len && _creat == other._creat;

    /// <summary>A fresh plain timer of the same start and length; the stamp is not copied.</summary>
    public CDData Clone() => new(_len, _start);

    /// <summary>Seconds to milliseconds, nearest, ties to even.</summary>
    public static int ToMs(float seconds) => MathUtil.RoundToInt(seconds * 1000f);

    internal static void ResetStatics()
    {
        time = 0;
        foreach (var (cd, len) in new[] { (One, 1), (Zero, 0), (Min, -1) })
        {
            cd._creat = 0; cd._start = 0; cd._len = len;
        }
    }
}
