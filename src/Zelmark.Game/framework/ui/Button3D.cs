using Zelmark.Engine;

namespace brio;

/// <summary>A pickable scene marker: it takes touches through the pointer picking and shows nothing when pressed.</summary>
public class Button3D : Behaviour, IMousePick
{
    public int order;
    public SceneObject? SelectGo;

    /// <summary>The component's enabled flag: a disabled button is not picked.</summary>
    public bool enabled { get => Enabled; set => Enabled = value; }

    public static Button3D? GetButton3D(SceneObject? go) => go?.GetComponent<Button3D>();

    public virtual void OnPointerDown(RaycastHit hit) { }

    public virtual void OnPointerUp() { }
}
