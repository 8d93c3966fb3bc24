namespace brio;

/// <summary>A call bound to its arguments, run later.</summary>
public interface IHandler
{
    void Exc();
}
