namespace brio;

/// <summary>How <see cref="UIManager"/> keeps views of one type apart.</summary>
public enum eQueueType
{
    None = 0,
    Only = 1,
    Queue = 2,
}
