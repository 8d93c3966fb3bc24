using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Draws an outline around the text or image on the same element.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Outline thickness in canvas units (the larger component counts).</summary>
    public Vector2 effectDistance = new(1, -1);
}
