/*
 * Dresses the pieces a ZelMain already holds for pointer control and adds the guide hand. Decorate
 * is the entry point: it fits the picker to the camera, styles the line, markers and trail where
 * they exist, then stores the hand from MakeHand in zm.guide. Child and Shape build the scene
 * objects, and Mat fills the four static materials on first use, so later calls share them.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;

namespace Zelmark.Game.Match;

/// <summary>
/// The controller's own scene pieces (the play helper's design, kept as it was): the pointer picker on the
/// match camera, the drag line and its end markers, the swipe trail and the tutorial hand.
/// </summary>
public static class ZelLookControls
{
    static Material? dragMat, trailMat, markerMat, touchMat;

    /// <summary>
    /// The ref lets the first call fill the caller's static field. Once it is set, name, colour and
    /// shader are ignored, so two different looks need two fields.
    /// </summary>
    static Material Mat(ref Material? m, string name, Color c, ShaderKind k = ShaderKind.Lit) =>
        m ??= new Material { Name = name, Color = c, Shader = k };

    static SceneObject Child(SceneObject parent, string name, Vector3 localPos = default)
    {
        // The parent's layer is copied once, at creation, so it has to be set before children are
        // made.
        var o = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        o.Transform.LocalPosition = localPos;
        return o;
    }

    static MeshRenderer Shape(SceneObject parent, string name, Mesh mesh, Material? mat, Vector3 pos, Vector3 scale)
    {
        var o = Child(parent, name, pos);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    public static void Decorate(SceneObject go, ZelMain zm)
    {
        if (zm.mCamera != null) zm.mCamera.SceneObject.AddComponent<MousePickEvent>().mCamera = zm.mCamera;
        if (zm.line != null)
        {
            zm.line.flatOnGround = true;
            zm.line.startWidth = 0.3f;
            zm.line.endWidth = 0.3f;
            zm.line.sharedMaterial = Mat(ref dragMat, "drag", Color.White, ShaderKind.Transparent);
        }
        var marker = Mat(ref markerMat, "drag_marker", Color.White, ShaderKind.Additive);
        // Either marker may be null. A present one gets its ring and is then switched off, so it
        // stays hidden until other code activates it.
        foreach (var m in new[] { zm.lstart, zm.lend })
        {
            if (m == null) continue;
            Shape(m, "ring", Primitives.Ring, marker, new Vector3(0, 0.05f, 0), new Vector3(1.1f, 1f, 1.1f));
            m.SetActive(false);
        }
        if (zm.taril != null)
        {
            var tr = zm.taril;
            tr.flatOnGround = true;
            tr.time = 0.3f;
            tr.startWidth = 0.45f;
            tr.endWidth = 0f;
            tr.startColor = new Color(1f, 1f, 1f, 0.9f);
            tr.endColor = new Color(0.6f, 0.8f, 1f, 0f);
            tr.minVertexDistance = 0.1f;
            tr.sharedMaterial = Mat(ref trailMat, "trail", Color.White, ShaderKind.Additive);
        }
        zm.guide = MakeHand(go);
    }

    static ZelGuide MakeHand(SceneObject parent)
    {
        var hand = Child(parent, "guide");
        var g = hand.AddComponent<ZelGuide>();
        // A flat pointing hand held square to the camera, its fingertip on the point the guide shows.
        var pose = Child(hand, "pose");
        var sprite = pose.AddComponent<SpriteRenderer>();
        sprite.sprite = ZelLookTextures.Hand;
        pose.AddComponent<ZelHandView>();
        var touch = Shape(hand, "touch", ZelLookMeshes.Disc, Mat(ref touchMat, "hand_touch", new Color(1f, 1f, 1f, 0.9f), ShaderKind.Additive), new Vector3(0, 0.05f, 0), new Vector3(1.6f, 1f, 1.6f));
        // The Shape call above has just filled touchMat through Mat; the null-forgiving mark
        // relies on that order.
        touchMat!.MainTexture = ZelLookTextures.SoftRing;
        var pulse = touch.SceneObject.AddComponent<ZelLookAnim>();
        pulse.kind = ZelLookAnim.Kind.Pulse;
        pulse.duration = 0.6f;
        pulse.from = 1.3f;
        pulse.to = 1.9f;
        pulse.rends = new Renderer[] { touch };
        return g;
    }
}
