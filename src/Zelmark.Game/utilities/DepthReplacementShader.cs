using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>
/// Renders each frame's picture of its camera through <see cref="mat"/> into a texture that every shader
/// sees as "_LastDepthTexture" (with the camera's depth on offer as "_CameraDepthTexture"); the picture
/// itself goes on to the screen unchanged. Without a material the texture is left as it was.
/// </summary>
public sealed class DepthReplacementShader : Behaviour, ICameraHook
{
    public const string GlobalName = "_LastDepthTexture";

    /// <summary>Kept for scenes that set it; the pass draws through <see cref="mat"/>.</summary>
    public ImageShader? depShader;
    public Material? mat;
    public Camera? tCamera;
    public RenderTexture? renderTexture;

    protected override void Awake()
    {
        tCamera = GetComponent<Camera>();
        if (tCamera == null) { Log.Error("DepthReplacementShader on " + SceneObject.Name + " needs a camera"); return; }
        Make(tCamera, publish: true);
    }

    void Make(Camera camera, bool publish)
    {
        var (w, h) = camera.PixelSize;
        renderTexture = new RenderTexture(w, h, 24, RenderTextureFormat.Default) { Name = GlobalName };
        if (publish) ShaderGlobals.SetGlobalTexture(GlobalName, renderTexture.Texture);
    }

    protected override void OnEnable()
    {
        if (tCamera == null) return;
        tCamera.depthTextureMode |= DepthTextureMode.Depth;
        tCamera.AddHook(this);
        // While enabled its texture is the published one (another component may have taken the name meanwhile).
        if (renderTexture != null) ShaderGlobals.SetGlobalTexture(GlobalName, renderTexture.Texture);
    }

    protected override void OnDisable()
    {
        if (tCamera == null) return;
        tCamera.depthTextureMode &= ~DepthTextureMode.Depth;
        tCamera.RemoveHook(this);
    }

    protected override void OnDestroy()
    {
        OnDisable();
        if (renderTexture == null) return;
        if (ShaderGlobals.GetGlobalTexture(GlobalName) == renderTexture.Texture) ShaderGlobals.SetGlobalTexture(GlobalName, null);
        renderTexture.Release();
    }

    bool ICameraHook.WantsImage => true;

    // The window can be resized: the texture follows the camera's size.
    void ICameraHook.OnPreRender(Camera camera)
    {
        var (w, h) = camera.PixelSize;
        if (renderTexture == null || (renderTexture.Width == w && renderTexture.Height == h)) return;
        bool published = ShaderGlobals.GetGlobalTexture(GlobalName) == renderTexture.Texture;
        renderTexture.Release();
        Make(camera, published);
    }

    void ICameraHook.OnRenderImage(RenderTexture source, RenderTexture? destination, CommandBuffer steps)
    {
        if (mat != null && renderTexture != null) steps.Blit(source, renderTexture, mat);
        steps.Blit(source, destination);
    }
}
