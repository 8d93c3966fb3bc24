namespace brio;

/// <summary>A plain hash set under the framework's own name.</summary>
public class HashSet_Flash<T> : HashSet<T>
{
}
