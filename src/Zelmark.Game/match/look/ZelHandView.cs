using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// Holds the tutorial hand's picture square to the match camera, moved part of the way from the point it shows
/// towards the camera along the line of sight: the fingertip stays on that point in the picture, and the hand
/// stands in front of the buildings instead of sinking into them. Shrunk by as much, it looks as big as it
/// would on the ground.
/// </summary>
public sealed class ZelHandView : Behaviour
{
    /// <summary>Share of the way from the ground point to the camera.</summary>
    public float share = 0.25f;

    protected override void LateUpdate()
    {
        var cam = ZelMain.Inst?.mCamera ?? Camera.Main;
        var parent = Transform.Parent;
        if (cam == null || parent == null) return;
        var at = parent.Position;
        Transform.Position = at + (cam.Transform.Position - at) * share;
        Transform.Rotation = cam.Transform.Rotation;
        Transform.LocalScale = new System.Numerics.Vector3(1f - share);
    }
}
