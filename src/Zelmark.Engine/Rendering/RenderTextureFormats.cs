namespace Zelmark.Engine;

/// <summary>What one texel of a render texture's colour holds.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits a channel, RGBA.</summary>
    Default,
    /// <summary>Packed 11-11-10-bit float RGB (a backend may offer the nearest float format instead).</summary>
    RGB111110Float,
    /// <summary>One 16-bit channel.</summary>
    R16,
    /// <summary>One 16-bit float channel.</summary>
    RHalf,
    /// <summary>No colour: the texture is its depth buffer.</summary>
    Depth,
}

/// <summary>What the drawing backend offers (the headless host offers everything).</summary>
public static class SystemInfo
{
    /// <summary>Whether the backend can make a colour target of this format as it is named.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => Graphics.Backend is not IRenderTargetBackend b || b.SupportsFormat(format);
}

/// <summary>A drawing backend that keeps GPU targets for render textures.</summary>
public interface IRenderTargetBackend
{
    bool SupportsFormat(RenderTextureFormat format);
}

/// <summary>One buffer of a render texture: its colour or its depth.</summary>
public readonly struct RenderBuffer : IEquatable<RenderBuffer>
{
    public readonly RenderTexture Texture;
    public readonly bool IsDepth;
    public RenderBuffer(RenderTexture texture, bool depth) { Texture = texture; IsDepth = depth; }
    public bool Equals(RenderBuffer o) => ReferenceEquals(Texture, o.Texture) && IsDepth == o.IsDepth;
    public override bool Equals(object? obj) => obj is RenderBuffer b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Texture, IsDepth);
}

public sealed partial class RenderTexture
{
    static int made, released;
    static readonly List<RenderTexture> toFree = new();

    /// <summary>Bits of the depth buffer (0: none). A backend may round them to the depth it offers.</summary>
    public int Depth { get; } = 24;
    public RenderTextureFormat Format { get; } = RenderTextureFormat.Default;
    /// <summary>Released for good: its GPU objects are freed, draws into it are skipped and it samples as plain white.</summary>
    public bool IsReleased { get; private set; }

    public RenderBuffer colorBuffer => new(this, false);
    public RenderBuffer depthBuffer => new(this, true);

    Texture2D? depthTexture;
    /// <summary>The depth buffer as a texture shaders can sample (one channel, 0 near … 1 far).</summary>
    public Texture2D DepthTexture => depthTexture ??= new Texture2D { Width = Width, Height = Height, Name = Name + " depth", RenderTarget = this };
    /// <summary>Whether the texture is this target's depth rather than its colour.</summary>
    public bool IsDepthTexture(Texture2D t) => ReferenceEquals(t, depthTexture) || (Format == RenderTextureFormat.Depth && ReferenceEquals(t, Texture));

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format) : this(width, height)
    {
        if (depth < 0 || depth > 32) throw new ArgumentOutOfRangeException(nameof(depth), "depth bits must be 0 to 32");
        if (format == RenderTextureFormat.Depth && depth == 0) throw new ArgumentException("a depth texture needs depth bits", nameof(depth));
        Depth = depth;
        Format = format;
    }

    void Counted() { made++; }

    /// <summary>Frees the GPU objects (the backend does it before its next frame).</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        released++;
        if (BackendData != null) toFree.Add(this);
    }

    /// <summary>Render textures made since the process (or the last reset) began.</summary>
    public static int MadeCount => made;
    /// <summary>Render textures made and not released.</summary>
    public static int LiveCount => made - released;

    /// <summary>The backend takes the released textures whose GPU objects it still holds.</summary>
    public static void TakeReleased(List<RenderTexture> into)
    {
        into.AddRange(toFree);
        toFree.Clear();
    }

    internal static void ResetStatics() { made = 0; released = 0; toFree.Clear(); }
}
