using Zelmark.Engine;

namespace brio;

/// <summary>Marks an interface element that lets picks through to the scene.</summary>
public sealed class RayIgnore : Component
{
}
