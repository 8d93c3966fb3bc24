using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Renders its camera into a colour target and a depth target of its own, copies the depth after the opaque
/// things into "SceneDepthTex" (every shader sees it as "_LastDepthTexture"), and shows the colour on the
/// screen, through <see cref="ssaa"/> when that is set.
/// </summary>
public sealed class CustomDepthTexture : Behaviour, ICameraHook
{
    public const string BufferName = "CommandBuffer_DepthBuffer";

    public RenderTexture? depthRT;
    public RenderTexture? colorRT;
    public RenderTexture? depthTex;
    public Material? ssaa;
    public CommandBuffer? _cbDepth;
    public Camera? _Camera;

    protected override void Awake()
    {
        _Camera = GetComponent<Camera>();
        if (_Camera == null) { Log.Error("CustomDepthTexture on " + SceneObject.Name + " needs a camera"); return; }
        _cbDepth = new CommandBuffer(BufferName);
        Make(publish: true);
    }

    void Make(bool publish)
    {
        var (w, h) = _Camera!.PixelSize;
        Log.Info("Camera pixel:" + w + "x" + h);
        depthRT = new RenderTexture(w, h, 24, RenderTextureFormat.Depth) { Name = "MainDepthBuffer" };
        colorRT = new RenderTexture(w, h, 0, RenderTextureFormat.RGB111110Float) { Name = "MainColorBuffer" };
        var one = SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.R16) ? RenderTextureFormat.R16 : RenderTextureFormat.RHalf;
        depthTex = new RenderTexture(w, h, 0, one) { Name = "SceneDepthTex" };
        _cbDepth!.Clear();
        _cbDepth.Blit(depthRT.depthBuffer, depthTex.colorBuffer);
        if (publish) ShaderGlobals.SetGlobalTexture(DepthReplacementShader.GlobalName, depthTex.Texture);
    }

    /// <summary>Releases the targets; true when the depth copy was the published one.</summary>
    bool Free()
    {
        bool published = depthTex != null && ShaderGlobals.GetGlobalTexture(DepthReplacementShader.GlobalName) == depthTex.Texture;
        if (published) ShaderGlobals.SetGlobalTexture(DepthReplacementShader.GlobalName, null);
        depthRT?.Release(); colorRT?.Release(); depthTex?.Release();
        return published;
    }

    // Attached while enabled only: a disabled one must leave the camera drawing onto the screen.
    protected override void OnEnable()
    {
        if (_Camera == null || _cbDepth == null) return;
        _Camera.AddCommandBuffer(CameraEvent.AfterForwardOpaque, _cbDepth);
        _Camera.AddHook(this);
        // While enabled its copy is the published one (another component may have taken the name meanwhile).
        if (depthTex != null) ShaderGlobals.SetGlobalTexture(DepthReplacementShader.GlobalName, depthTex.Texture);
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        Detach();
        Free();
    }

    void Detach()
    {
        if (_Camera == null || _cbDepth == null) return;
        _Camera.RemoveCommandBuffer(CameraEvent.AfterForwardOpaque, _cbDepth);
        _Camera.RemoveHook(this);
        if (_Camera.TargetBuffers.Color == colorRT) _Camera.ResetTargetBuffers();
    }

    void ICameraHook.OnPreRender(Camera camera)
    {
        // The window can be resized: the targets follow the camera's size.
        var (w, h) = camera.PixelSize;
        if (colorRT == null || colorRT.Width != w || colorRT.Height != h) Make(Free());
        camera.SetTargetBuffers(colorRT!.colorBuffer, depthRT!.depthBuffer);
    }

    void ICameraHook.OnPostRender(Camera camera, CommandBuffer steps) => steps.Blit(colorRT!, null, ssaa);
}
