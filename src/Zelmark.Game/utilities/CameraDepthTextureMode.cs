using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>Switches its camera's depth texture on while it is enabled.</summary>
public sealed class CameraDepthTextureMode : Behaviour
{
    public DepthTextureMode depthTextureMode = DepthTextureMode.Depth;
    public Camera? tCamera;

    protected override void Awake() => tCamera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (tCamera != null) tCamera.depthTextureMode |= depthTextureMode;
    }

    // Clears its own bits even where another component set them too: the flags carry no owners.
    protected override void OnDisable()
    {
        if (tCamera != null) tCamera.depthTextureMode &= ~depthTextureMode;
    }
}
