namespace Zelmark.Engine;

/// <summary>Which depth pictures a camera makes for its image steps.</summary>
[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

/// <summary>Where in a camera's frame a command list runs.</summary>
public enum CameraEvent
{
    /// <summary>After the opaque things are drawn (blended things write no depth, so the depth is final here).</summary>
    AfterForwardOpaque,
}

/// <summary>
/// One blit of a camera's frame: the source's colour (or depth) drawn over the whole destination, through a
/// material's image shader or unchanged. A null destination is the camera's place on the screen.
/// </summary>
public struct ImageStep
{
    public RenderTexture Source;
    public bool SourceDepth;
    public RenderTexture? Dest;
    public Material? Material;
}

/// <summary>A named list of blits that a camera runs at its event each frame.</summary>
public sealed class CommandBuffer
{
    public string name = "";
    readonly List<ImageStep> steps = new();
    public IReadOnlyList<ImageStep> Steps => steps;

    public CommandBuffer() { }
    public CommandBuffer(string name) => this.name = name;

    /// <summary>Draws one buffer into the colour of another; a depth source is read as one channel.</summary>
    public void Blit(RenderBuffer source, RenderBuffer dest, Material? material = null)
    {
        if (source.Texture == null || dest.Texture == null) throw new ArgumentException("a blit needs a source and a destination");
        if (dest.IsDepth) throw new ArgumentException("a blit writes colour: its destination cannot be a depth buffer", nameof(dest));
        steps.Add(new ImageStep { Source = source.Texture, SourceDepth = source.IsDepth, Dest = dest.Texture, Material = material });
    }

    /// <summary>Draws a picture into another, or onto the camera's place on the screen when <paramref name="dest"/> is null.</summary>
    public void Blit(RenderTexture source, RenderTexture? dest, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        steps.Add(new ImageStep { Source = source, SourceDepth = source.Format == RenderTextureFormat.Depth, Dest = dest, Material = material });
    }

    public void Clear() => steps.Clear();
}

/// <summary>Something on a camera's object that takes part in the camera's frame (it registers with <see cref="Camera.AddHook"/>).</summary>
public interface ICameraHook
{
    /// <summary>Before the camera draws: set its targets, make or resize textures.</summary>
    void OnPreRender(Camera camera) { }
    /// <summary>Whether it post-processes the camera's picture (the camera then draws into a picture of its own first).</summary>
    bool WantsImage => false;
    /// <summary>After the camera drew: record the blits from its picture to the destination (null: the screen).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture? destination, CommandBuffer steps) { }
    /// <summary>After the image steps: record more blits (for instance an own colour target onto the screen).</summary>
    void OnPostRender(Camera camera, CommandBuffer steps) { }
}

/// <summary>A camera's frame beyond drawing the scene straight onto the screen, as the backend carries it out.</summary>
public sealed class CameraPasses
{
    /// <summary>Where the scene is drawn: this colour target with that depth (set through <see cref="Camera.SetTargetBuffers"/>).</summary>
    public RenderTexture? ColorTarget, DepthTarget;
    /// <summary>Else the camera's own picture (colour and depth) when image steps or a depth texture need it.</summary>
    public RenderTexture? Image;
    /// <summary>The depth of what the scene was drawn into is offered to the image steps as "_CameraDepthTexture".</summary>
    public bool DepthTexture;
    public readonly List<ImageStep> AfterOpaque = new();
    public readonly List<ImageStep> AfterRender = new();

    /// <summary>The colour and depth the scene is drawn into this frame, or (null, null) for the screen.</summary>
    public (RenderTexture? Color, RenderTexture? Depth) SceneTarget => ColorTarget != null ? (ColorTarget, DepthTarget) : (Image, Image);

    internal void Clear()
    {
        ColorTarget = DepthTarget = Image = null;
        DepthTexture = false;
        AfterOpaque.Clear();
        AfterRender.Clear();
    }
}

public sealed partial class Camera
{
    DepthTextureMode depthMode;
    RenderTexture? colorTarget, depthTarget;
    List<(CameraEvent Event, CommandBuffer Buffer)>? buffers;
    List<ICameraHook>? cameraHooks;
    [CloneIgnore] RenderTexture? imageA, imageB;
    [CloneIgnore] CameraPasses? passes;
    [CloneIgnore] CommandBuffer? post;

    public DepthTextureMode depthTextureMode { get => depthMode; set => depthMode = value; }

    /// <summary>Draws into one texture's colour and another's depth instead of the screen.</summary>
    public void SetTargetBuffers(RenderBuffer color, RenderBuffer depth)
    {
        if (color.Texture == null || depth.Texture == null) throw new ArgumentException("both target buffers are needed");
        if (color.IsDepth) throw new ArgumentException("the colour target is a depth buffer", nameof(color));
        if (!depth.IsDepth || depth.Texture.Depth == 0) throw new ArgumentException("the depth target has no depth buffer", nameof(depth));
        colorTarget = color.Texture;
        depthTarget = depth.Texture;
    }

    /// <summary>Back to drawing onto the screen (or the target texture).</summary>
    public void ResetTargetBuffers() { colorTarget = null; depthTarget = null; }

    public (RenderTexture? Color, RenderTexture? Depth) TargetBuffers => (colorTarget, depthTarget);

    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        (buffers ??= new()).Add((evt, buffer));
    }

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => buffers?.Remove((evt, buffer));

    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) =>
        buffers == null ? Array.Empty<CommandBuffer>() : buffers.Where(b => b.Event == evt).Select(b => b.Buffer).ToArray();

    public void AddHook(ICameraHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        cameraHooks ??= new();
        if (!cameraHooks.Contains(hook)) cameraHooks.Add(hook);
    }

    public void RemoveHook(ICameraHook hook)
    {
        if (cameraHooks == null || !cameraHooks.Remove(hook)) return;
        if (!cameraHooks.Any(h => h.WantsImage)) ReleaseImages();
    }

    /// <summary>The camera's size in whole pixels, as its targets are made.</summary>
    public (int Width, int Height) PixelSize => (Math.Max(1, (int)MathF.Round(PixelWidth)), Math.Max(1, (int)MathF.Round(PixelHeight)));

    /// <summary>This frame's passes, or null for a camera that draws plainly (nothing is made or run then).</summary>
    internal CameraPasses? FramePasses()
    {
        if ((cameraHooks == null || cameraHooks.Count == 0) && (buffers == null || buffers.Count == 0) && depthMode == DepthTextureMode.None && colorTarget == null)
        {
            if (imageA != null) ReleaseImages();
            return null;
        }
        passes ??= new CameraPasses();
        post ??= new CommandBuffer();
        passes.Clear();
        int hookCount = cameraHooks?.Count ?? 0;
        for (int i = 0; i < hookCount; i++)
        {
            try { cameraHooks![i].OnPreRender(this); } catch (Exception e) { ExceptionSink.Report("camera pre-render", cameraHooks![i], e); }
        }
        passes.ColorTarget = colorTarget;
        passes.DepthTarget = depthTarget;
        passes.DepthTexture = (depthMode & DepthTextureMode.Depth) != 0;
        bool effects = false;
        for (int i = 0; i < hookCount; i++) effects |= cameraHooks![i].WantsImage;
        var (w, h) = PixelSize;
        if ((effects || passes.DepthTexture) && colorTarget == null)
        {
            imageA = Sized(imageA, w, h, "image");
            passes.Image = imageA;
        }
        else if (imageA != null) ReleaseImages();
        if (buffers != null)
            foreach (var (evt, cb) in buffers)
                if (evt == CameraEvent.AfterForwardOpaque) passes.AfterOpaque.AddRange(cb.Steps);
        if (passes.Image != null)
        {
            var src = passes.Image;
            int last = -1;
            for (int i = 0; i < hookCount; i++) if (cameraHooks![i].WantsImage) last = i;
            if (last < 0) passes.AfterRender.Add(new ImageStep { Source = src });
            for (int i = 0; i <= last; i++)
            {
                if (!cameraHooks![i].WantsImage) continue;
                RenderTexture? dest = null;
                if (i != last)
                {
                    if (ReferenceEquals(src, imageA)) dest = imageB = Sized(imageB, w, h, "image 2");
                    else dest = imageA;
                }
                post.Clear();
                try { cameraHooks[i].OnRenderImage(src, dest, post); } catch (Exception e) { ExceptionSink.Report("camera image step", cameraHooks[i], e); }
                passes.AfterRender.AddRange(post.Steps);
                if (dest != null) src = dest;
            }
        }
        for (int i = 0; i < hookCount; i++)
        {
            post.Clear();
            try { cameraHooks![i].OnPostRender(this, post); } catch (Exception e) { ExceptionSink.Report("camera post-render", cameraHooks![i], e); }
            passes.AfterRender.AddRange(post.Steps);
        }
        return passes;
    }

    RenderTexture Sized(RenderTexture? rt, int w, int h, string what)
    {
        if (rt != null && !rt.IsReleased && rt.Width == w && rt.Height == h) return rt;
        rt?.Release();
        return new RenderTexture(w, h, 24, RenderTextureFormat.Default) { Name = SceneObject.Name + " " + what };
    }

    void ReleaseImages()
    {
        imageA?.Release(); imageB?.Release();
        imageA = imageB = null;
    }

    protected internal override void OnDestroy() => ReleaseImages();
}
