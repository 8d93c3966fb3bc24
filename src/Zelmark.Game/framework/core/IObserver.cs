namespace brio;

/// <summary>Something that holds registrations and can drop them all (views clear theirs when they close).</summary>
public interface IObserver
{
    void Clear();
}
