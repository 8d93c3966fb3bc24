using Zelmark.Engine;

namespace brio;

/// <summary>A scene object that reacts to being touched (a 3D button).</summary>
public interface IMousePick
{
    /// <summary>Picked by a new press.</summary>
    void OnPointerDown(RaycastHit hit);
    /// <summary>The press that picked it ended.</summary>
    void OnPointerUp();
    /// <summary>Whether it accepts picks now.</summary>
    bool enabled { get; set; }
}
