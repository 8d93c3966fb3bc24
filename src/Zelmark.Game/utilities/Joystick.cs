/*
 * Turns pointer events into a steering value in two stages. OnPointerDown moves the background
 * under the pointer, and OnDrag passes the pointer's offset from it to Drag, which places the
 * handle. Update reads the value back from the handle's local position each frame, so a finger
 * held still keeps reporting.
 */
using System.Numerics;
using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>An on-screen stick: press to place it, drag to steer; reports the handle's offset as −1 … 1 per axis.</summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float maxRadius = 100f;
    [CloneIgnore] public Action<Vector2>? OnValueChanged;
    public RectTransform? backGround;
    public RectTransform? handle;
    public RectTransform? direction;
    public Vector2 joysticValue;
    public bool IsDraging;

    protected override void Awake() => direction?.SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (backGround != null)
        {
            var p = backGround.Position;
            backGround.Position = new Vector3(eventData.position, p.Z);
        }
        IsDraging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (backGround == null) return;
        var bg = backGround.Position;
        Drag(eventData.position - new Vector2(bg.X, bg.Y));
    }

    /// <summary>Places the handle and the direction mark for a pointer offset from the stick's centre.</summary>
    public void Drag(Vector2 offset)
    {
        float len = offset.Length();
        // Dividing by a zero length would give NaN, so the handle and the mark stay put.
        if (len <= 0) return;
        // Keeps the direction but caps the length: with maxRadius 100, an offset of (300, 400)
        // becomes (60, 80), which Update reports as (0.6, 0.8).
        var local = offset / len * MathF.Min(len, maxRadius);
        if (handle != null) handle.LocalPosition = new Vector3(local, 0);
        if (direction != null)
        {
            direction.SceneObject.SetActive(true);
            direction.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DirectionAngle(offset) * MathF.PI / 180f);
        }
    }

    /// <summary>The angle in degrees between the x axis and the offset, negative below the axis.</summary>
    public static float DirectionAngle(Vector2 offset)
    {
        // Acos covers only 0 to 180 degrees, so the sign comes from Y: (0, -5) gives 90, returned
        // as -90. The clamp stops rounding from pushing the ratio past 1, where Acos is NaN.
        float a = MathF.Acos(Math.Clamp(offset.X / offset.Length(), -1f, 1f)) * 180f / MathF.PI;
        return offset.Y > 0 ? a : -a;
    }

    protected override void Update()
    {
        if (!IsDraging) return;
        var h = handle?.LocalPosition ?? Vector3.Zero;
        joysticValue = new Vector2(h.X, h.Y) / maxRadius;
        OnValueChanged?.Invoke(joysticValue);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        direction?.SceneObject.SetActive(false);
        if (backGround != null) backGround.LocalPosition = Vector3.Zero;
        if (handle != null) handle.LocalPosition = Vector3.Zero;
        IsDraging = false;
        joysticValue = Vector2.Zero;
        // Update is silent once IsDraging is false, so listeners get the final zero here.
        OnValueChanged?.Invoke(Vector2.Zero);
    }
}
