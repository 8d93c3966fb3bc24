using System.Numerics;

namespace Zelmark.Engine;

/// <summary>Colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Read in place: pictures painted in code ask for their colours at every pixel. Anything but hex digits
        // takes the general parse, and its errors.
        int s = 0;
        while (s < hex.Length && hex[s] == '#') s++;
        int n = hex.Length - s;
        if (n >= 6 && HexByte(hex, s) is int r && HexByte(hex, s + 2) is int g && HexByte(hex, s + 4) is int b)
        {
            if (n < 8) return FromBytes((byte)r, (byte)g, (byte)b);
            if (HexByte(hex, s + 6) is int a) return FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
        }
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }

    static int? HexByte(string s, int i)
    {
        int hi = HexDigit(s[i]), lo = HexDigit(s[i + 1]);
        return hi < 0 || lo < 0 ? null : hi * 16 + lo;
    }

    static int HexDigit(char c) => c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : c is >= 'A' and <= 'F' ? c - 'A' + 10 : -1;
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0),
        Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 0.92f, 0.016f), Gray = new(0.5f, 0.5f, 0.5f);
    public static Color Lerp(Color a, Color b, float t) { t = Math.Clamp(t, 0f, 1f); return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t); }
    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>Base of loadable assets (shared by reference, never copied by Instantiate).</summary>
public abstract class Asset
{
    static long made;

    public string Name { get; set; } = "";
    /// <summary>The order it was made in: draws that tie sort by it, so a frame's picture does not depend on
    /// what else the run happened to hash before.</summary>
    public long Serial { get; } = Interlocked.Increment(ref made);

    /// <summary><see cref="Serial"/>, or 0 for none.</summary>
    public static long SerialOf(Asset? a) => a?.Serial ?? 0;
    /// <summary>The file it came from, if any (the backend loads GPU data from it).</summary>
    public string? SourcePath { get; set; }
    /// <summary>Backend-owned data (a GPU handle); the engine never reads it.</summary>
    public object? BackendData { get; set; }
}

/// <summary>Text or binary data from data/ (.txt, .json, .bytes, .csv).</summary>
public sealed class TextAsset : Asset
{
    public byte[] Bytes { get; }
    public TextAsset(byte[] bytes) => Bytes = bytes;
    public TextAsset(string text) => Bytes = System.Text.Encoding.UTF8.GetBytes(text);
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>A picture. Pixels are optional (generated pictures); file pictures are read by the backend.</summary>
public sealed class Texture2D : Asset
{
    public int Width { get; set; }
    public int Height { get; set; }
    byte[]? pixels;
    Func<byte[]>? paint;
    Task<byte[]>? painting;

    /// <summary>RGBA8 pixels, row 0 at the top, when the picture was made in code (painted now, or waited for when painted ahead).</summary>
    public byte[]? Pixels
    {
        get
        {
            if (paint != null)
                lock (this)
                    if (paint != null)
                    {
                        if (painting != null)
                        {
                            try { pixels = painting.GetAwaiter().GetResult(); }
                            finally { painting = null; }
                        }
                        else pixels = paint();
                        paint = null;
                        dropped = false;
                    }
            return pixels;
        }
        set { lock (this) { pixels = value; paint = null; DropPainting(); source = null; dropped = false; } }
    }

    // A painting replaced before anyone read it would take its failure with it.
    void DropPainting()
    {
        if (painting is { } p)
        {
            if (p.IsCompleted) ReportFailed(p);
            else p.ContinueWith(static (done, owner) => ((Texture2D)owner!).ReportFailed(done), this, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        painting = null;
    }

    void ReportFailed(Task<byte[]> p)
    {
        if (p.IsFaulted) ExceptionSink.Report("paint ahead", this, p.Exception!.InnerException!);
    }

    /// <summary>
    /// Starts painting the pixels on a worker thread: a large picture wanted soon is then ready when it is first
    /// drawn instead of holding up that frame. The pixels are the same either way; a failure shows where they are read.
    /// </summary>
    public void PaintAhead()
    {
        lock (this)
        {
            if (paint == null || painting != null || dropped) return;
            painting = Task.Run(paint);
        }
    }

    /// <summary>A painting ahead was started and its pixels not read yet.</summary>
    internal bool PaintingAhead
    {
        get { lock (this) return painting != null; }
    }

    /// <summary>The pixels can be read without painting or waiting, or were handed to the window and let go.</summary>
    public bool Painted
    {
        get { lock (this) return paint == null || dropped || painting is { IsCompleted: true }; }
    }

    /// <summary>
    /// A large picture painted in code whose pixels the window lets go once it holds its own copy; read again,
    /// they are painted again, the same.
    /// </summary>
    public bool DropPixelsOnceDrawn { get; set; }
    Func<byte[]>? source;
    bool dropped;

    /// <summary>Lets the pixels go (the window holds its copy), keeping how to paint them again.</summary>
    public void DropPixels()
    {
        lock (this)
        {
            if (!DropPixelsOnceDrawn || source == null || paint != null || pixels == null) return;
            pixels = null;
            paint = source;
            dropped = true;
        }
    }

    /// <summary>
    /// Paints the pixels when they are first asked for (by the drawing, or anyone reading them): a picture made in
    /// code that is not shown yet costs nothing at start, and nothing at all without a window.
    /// </summary>
    public Func<byte[]>? Paint
    {
        set { lock (this) { paint = value; source = value; pixels = null; DropPainting(); dropped = false; } }
    }
    public bool Bilinear { get; set; } = true;
    /// <summary>Bumped when Pixels change so the backend uploads again.</summary>
    public int Version { get; set; }
    /// <summary>Set when this is the picture of a render texture.</summary>
    public RenderTexture? RenderTarget { get; internal set; }
}

/// <summary>A rectangle of a texture, with the pivot and pixels per world unit.</summary>
public sealed class Sprite : Asset
{
    public Texture2D Texture { get; set; } = null!;
    /// <summary>Pixel rectangle in the texture (x, y from the top-left, width, height).</summary>
    // Kept sprite items are sized from these: a change makes them again.
    // The same value again changes nothing: every kept item would be made again for it.
    public Vector4 Rect { get => rect; set { if (rect.Equals(value)) return; rect = value; RenderSystem.AssetsVersion++; } }
    public Vector2 Pivot { get => pivot; set { if (pivot.Equals(value)) return; pivot = value; RenderSystem.AssetsVersion++; } }
    public float PixelsPerUnit { get => ppu; set { if (ppu.Equals(value)) return; ppu = value; RenderSystem.AssetsVersion++; } }
    Vector4 rect;
    Vector2 pivot = new(0.5f, 0.5f);
    float ppu = 100f;
    /// <summary>9-slice borders in pixels (left, bottom, right, top).</summary>
    public Vector4 Border { get; set; }
    // The fields, not the setters: no renderer reads a new sprite yet, so no kept item needs making again.
    public static Sprite Create(Texture2D tex, string name = "", float pixelsPerUnit = 100f) =>
        new() { Texture = tex, rect = new Vector4(0, 0, tex.Width, tex.Height), ppu = pixelsPerUnit, Name = name == "" ? tex.Name : name };
}

public sealed class Font : Asset
{
    public int BaseSize { get; set; } = 48;
}
