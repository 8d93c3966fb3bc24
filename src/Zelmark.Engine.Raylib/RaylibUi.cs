/*
 * Draws one frame's UI list through Raylib, in window pixels offset by the content origin. Draw
 * walks the list once, switches the scissor region when an item's clip differs from the last, and
 * passes each item to DrawText or DrawQuad, which chooses between plain, rounded, sliced, cropped
 * and radial drawing. Sprite pictures come from a cache that uploads again when the texture's
 * version moves, or from RaylibTargets for render textures. The cache, shader, fan list and line
 * buffer are static and unlocked, so calls belong on the thread holding the GL context. UnloadAll
 * needs that context still alive; a later Draw sets up again what it needs.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Zelmark.Engine.Color;
using ETexture = Zelmark.Engine.Texture2D;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Draws the user-interface items of a frame (content pixels, origin top-left, in list order): plain and
/// rounded rectangles, sprites (simple, 9-slice, filled horizontally, vertically or radially), the grey-out
/// look, outlines, TTF text, and scissor clipping for masks. Textures are loaded once and kept.
/// </summary>
internal static class RaylibUi
{
    /// <summary>
    /// Keyed by object identity. A failed load is kept too, with Id 0, so it is not tried again
    /// until the texture's version changes.
    /// </summary>
    static readonly Dictionary<ETexture, (Raylib_cs.Texture2D Tex, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    static readonly HashSet<string> missing = new();
    static Shader greyShader;
    /// <summary>
    /// Tells "not tried yet" from "tried and failed", since greyShader has Id 0 in both cases.
    /// </summary>
    static bool greyTried;
    /// <summary>
    /// Scratch points for RadialFill, which clears and refills them on each call to avoid
    /// allocating.
    /// </summary>
    static readonly List<Vector2> fan = new();

    /// <summary>Plugs the real font metrics into the engine's text layout (call once the window is open).</summary>
    public static void Install()
    {
        TextMeasure.Backend = (font, text, size) =>
        {
            // Uses the same font lookup and zero spacing as DrawText, so measured widths agree
            // with what is drawn.
            var f = RaylibFonts.Get(font, size, text);
            return RL.MeasureTextEx(f, text, size, 0);
        };
    }

    /// <param name="list">The frame's render list; its UI items are drawn in order.</param>
    /// <param name="originX">Left edge of the content area in window pixels.</param>
    /// <param name="originY">Top edge of the content area in window pixels.</param>
    public static void Draw(RenderList list, int originX, int originY)
    {
        if (list.UI.Count == 0) return;
        // UnloadAll clears the backend, so it is plugged in again here; one already set is left
        // alone.
        if (TextMeasure.Backend == null) Install();
        // Queued geometry is drawn with the GL state at flush time, so earlier work must go out
        // before the state changes. Culling is off because a radial fill winds its triangles
        // either way, depending on direction.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Vector4 clip = default;
        var o = new Vector2(originX, originY);
        var items = list.UI;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Each item carries its own Clipped and Clip, so the push and pop markers have nothing
            // to draw.
            if (it.Kind is UIItemKind.PushClip or UIItemKind.PopClip) continue;
            // Consecutive items with the same clip share one scissor region; while neither is
            // clipped, a differing Clip value is ignored.
            if (it.Clipped != scissor || (it.Clipped && it.Clip != clip))
            {
                if (scissor) RL.EndScissorMode();
                scissor = it.Clipped; clip = it.Clip;
                if (scissor)
                {
                    // Edges round outwards so partly covered pixels survive: with origin 0, X 10.4
                    // and width 20.2 become 10 to 31, a width of 21.
                    int x0 = (int)MathF.Floor(originX + clip.X), y0 = (int)MathF.Floor(originY + clip.Y);
                    int x1 = (int)MathF.Ceiling(originX + clip.X + clip.Z), y1 = (int)MathF.Ceiling(originY + clip.Y + clip.W);
                    RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            // An item that throws is reported and skipped, so the rest are still drawn and the
            // scissor is still closed after the loop.
            try
            {
                if (it.Kind == UIItemKind.Text) DrawText(it, o);
                else DrawQuad(it, o);
            }
            catch (Exception e) { ExceptionSink.Report("UI draw", null, e); }
        }
        if (scissor) RL.EndScissorMode();
        // Flushed while culling is still off, or the last queued triangles could be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Raylib_cs.Color Rl(EColor c) => RaylibRenderer.ToRl(c);

    static EColor Greyed(EColor c)
    {
        // The same weights as in GreyFragment, so both ways of greying agree on a flat colour:
        // pure red gives 0.299. They add up to 1, so greying a grey again leaves it as it was.
        float g = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new EColor(g, g, g, c.A);
    }

    // ---------- quads ----------

    static void DrawQuad(in UIItem it, Vector2 o)
    {
        var r = new Rectangle(o.X + it.Rect.X, o.Y + it.Rect.Y, it.Rect.Z, it.Rect.W);
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = it.Grey ? Greyed(it.Color) : it.Color;
        // Null means either no sprite or a picture that has no GPU texture; both fall back to a
        // plain shape in the item's colour.
        Raylib_cs.Texture2D? tex = it.Sprite != null ? Texture(it.Sprite.Texture) : null;

        if (tex == null)
        {
            if (it.Fill == FillMethod.Radial360) { RadialFill(it, r, null, default, color); }
            else
            {
                var fr = it.Fill is FillMethod.Horizontal or FillMethod.Vertical ? Crop(r, it) : r;
                if (it.Radius > 0.5f && it.Rotation == 0)
                {
                    // Raylib wants the radius as a share of half the shorter side: radius 10 on
                    // 100 by 40 gives 20 / 40 = 0.5. Rotated items take the square path, because
                    // the rounded call has no angle.
                    float roundness = Math.Clamp(it.Radius * 2 / MathF.Min(fr.Width, fr.Height), 0f, 1f);
                    RL.DrawRectangleRounded(fr, roundness, 8, Rl(color));
                }
                else DrawRect(fr, it.Rotation, color);
            }
            // Outlines the full rectangle rather than the cropped one, so a half-filled bar keeps
            // its whole frame.
            DrawOutline(it, r);
            return;
        }

        var t = tex.Value;
        var src = SourceRect(it.Sprite!, t);
        // A render texture's picture is stored bottom-up.
        if (it.Sprite!.Texture.RenderTarget != null) src = src with { Height = -src.Height };
        bool grey = it.Grey && BeginGrey();
        // With the shader running the tint keeps its colour, because the shader greys the product
        // of picture and tint. Without it only the tint is greyed and the picture keeps its own
        // hues.
        var tint = Rl(it.Grey && !grey ? Greyed(it.Color) : it.Color);
        // Order matters: a radial fill wins over slicing, and slicing applies only without a fill,
        // so a sliced sprite with a horizontal fill is cropped as an ordinary picture.
        if (it.Fill == FillMethod.Radial360) RadialFill(it, r, t, src, it.Color, tint);
        else if (it.Sliced && it.Fill == FillMethod.None) NineSlice(t, src, it.Sprite!.Border, r, tint);
        else if (it.Fill is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var fr = Crop(r, it);
            var fs = CropSource(src, r, fr);
            RL.DrawTexturePro(t, fs, fr, Vector2.Zero, 0, tint);
        }
        else
        {
            // Raylib places the origin point at the destination's X and Y, so passing the centre
            // with half the size turns the picture about its middle.
            var dest = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
            RL.DrawTexturePro(t, src, dest, new Vector2(r.Width / 2, r.Height / 2), it.Rotation, tint);
        }
        if (grey) RL.EndShaderMode();
        DrawOutline(it, r);
    }

    static void DrawRect(Rectangle r, float rotation, EColor c)
    {
        if (rotation == 0) { RL.DrawRectangleRec(r, Rl(c)); return; }
        var dest = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
        RL.DrawRectanglePro(dest, new Vector2(r.Width / 2, r.Height / 2), rotation, Rl(c));
    }

    static void DrawOutline(in UIItem it, Rectangle r)
    {
        if (it.OutlineWidth <= 0 || it.Outline.A <= 0) return;
        var c = Rl(it.Grey ? Greyed(it.Outline) : it.Outline);
        float w = MathF.Max(1, it.OutlineWidth);
        if (it.Radius > 0.5f)
        {
            float roundness = Math.Clamp(it.Radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
            RL.DrawRectangleRoundedLinesEx(r, roundness, 8, w, c);
        }
        else RL.DrawRectangleLinesEx(r, w, c);
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill covers.</summary>
    static Rectangle Crop(Rectangle r, in UIItem it)
    {
        // A width of 200 at amount 0.25 leaves 50 pixels: the left 50 for origin 0, or those
        // starting at X + 150 for origin 1.
        float a = Math.Clamp(it.FillAmount, 0f, 1f);
        if (it.Fill == FillMethod.Horizontal)
        {
            float w = r.Width * a;
            return it.FillOrigin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * a;
        // Origin 0 is the bottom (screen y grows downwards).
        return it.FillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
    }

    static Rectangle CropSource(Rectangle src, Rectangle full, Rectangle part)
    {
        // Takes the same share of the picture as of the rectangle, so a fill reveals it instead of
        // squashing it. A 64-pixel source on 200 pixels, cropped to the last 50, reads 16 pixels
        // from 48.
        float sx = src.Width / full.Width, sy = src.Height / full.Height;
        return new Rectangle(src.X + (part.X - full.X) * sx, src.Y + (part.Y - full.Y) * sy, part.Width * sx, part.Height * sy);
    }

    static Rectangle SourceRect(Sprite s, Raylib_cs.Texture2D t)
    {
        var rr = s.Rect;
        // A sprite rectangle without a positive size stands for the whole texture.
        if (rr.Z <= 0 || rr.W <= 0) return new Rectangle(0, 0, t.Width, t.Height);
        return new Rectangle(rr.X, rr.Y, rr.Z, rr.W);
    }

    /// <summary>9-slice with the corners kept at their size in canvas pixels (scaled like the canvas).</summary>
    static void NineSlice(Raylib_cs.Texture2D t, Rectangle src, Vector4 border, Rectangle r, Raylib_cs.Color tint)
    {
        // Border: left, bottom, right, top in sprite pixels.
        float l = border.X, b = border.Y, rt = border.Z, tp = border.W;
        // Borders are scaled against a screen 1920 pixels high: at height 960 a 40-pixel border is
        // drawn 20 wide. The floor stops corners vanishing on tiny screens.
        float k = Math.Max(0.05f, Screen.Height / 1920f);
        float dl = l * k, db = b * k, dr = rt * k, dt = tp * k;
        // Corners shrink together when the rectangle is smaller than they are.
        float fx = dl + dr > r.Width ? r.Width / (dl + dr) : 1, fy = dt + db > r.Height ? r.Height / (dt + db) : 1;
        // Each axis has its own factor. Left and right of 30 each in a width of 40 get 2/3, so
        // both become 20 and the middle column is empty.
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        // Four edges per axis bound three bands. Source edges use unscaled borders and destination
        // edges scaled ones; the same index pairs them in the loop.
        float[] sxs = { src.X, src.X + l, src.X + src.Width - rt, src.X + src.Width };
        float[] sys = { src.Y, src.Y + tp, src.Y + src.Height - b, src.Y + src.Height };
        float[] dxs = { r.X, r.X + dl, r.X + r.Width - dr, r.X + r.Width };
        float[] dys = { r.Y, r.Y + dt, r.Y + r.Height - db, r.Y + r.Height };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                var s = new Rectangle(sxs[x], sys[y], sxs[x + 1] - sxs[x], sys[y + 1] - sys[y]);
                var d = new Rectangle(dxs[x], dys[y], dxs[x + 1] - dxs[x], dys[y + 1] - dys[y]);
                // Skips bands emptied by a zero border or by shrinking; Raylib would also read a
                // negative source size as a flip.
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                RL.DrawTexturePro(t, s, d, Vector2.Zero, 0, tint);
            }
    }

    /// <summary>A pie of the rectangle from the origin side, clockwise or not, as a triangle fan.</summary>
    static void RadialFill(in UIItem it, Rectangle r, Raylib_cs.Texture2D? tex, Rectangle src, EColor color, Raylib_cs.Color? tintOverride = null)
    {
        float amount = Math.Clamp(it.FillAmount, 0f, 1f);
        if (amount <= 0) return;
        // Screen angles: 0 right, 90 down (y grows downwards); origins bottom, right, top, left.
        float start = (it.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        // With y growing downwards, a rising angle runs clockwise on screen, so a negative sweep
        // fills anticlockwise.
        float sweep = 360f * amount * (it.FillClockwise ? 1 : -1);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        fan.Clear();
        // Steps span at most 4 degrees: a quarter fill sweeps 90 and takes 23 steps, giving 24 fan
        // points.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Where the ray from the centre leaves the rectangle.
            float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : (r.Width / 2) / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : (r.Height / 2) / MathF.Abs(d.Y);
            // The nearer edge is hit first. In a 100 by 40 rectangle at 45 degrees, tx is about
            // 70.7 and ty 28.3, so the point lies 20 right and 20 down, on the bottom edge.
            fan.Add(c + d * MathF.Min(tx, ty));
        }
        var col = tintOverride ?? Rl(it.Grey ? Greyed(color) : color);
        // Makes room before Begin so the batch is not flushed midway. For 24 points it asks for 75
        // vertices, and 23 triangles use 69.
        Rlgl.CheckRenderBatchLimit(fan.Count * 3 + 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        // After Begin: a new draw mode starts with the default texture.
        if (tex != null) Rlgl.SetTexture(tex.Value.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < fan.Count; i++)
        {
            Vertex(c, r, src, tex); Vertex(fan[i], r, src, tex); Vertex(fan[i + 1], r, src, tex);
        }
        Rlgl.End();
        // Back to the default texture, so untextured shapes drawn next do not sample this one.
        if (tex != null) Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Rectangle r, Rectangle src, Raylib_cs.Texture2D? tex)
    {
        if (tex is { } t)
        {
            // Turns the position into a share of r, then source pixels, then 0 to 1. With source X
            // 32, width 64 and texture width 128, the middle gives 0.5. DrawQuad has already
            // refused an empty r, so the division holds.
            float u = (src.X + (p.X - r.X) / r.Width * src.Width) / t.Width;
            float v = (src.Y + (p.Y - r.Y) / r.Height * src.Height) / t.Height;
            // Must come before Vertex2f, which stores the current texture coordinate with the
            // vertex.
            Rlgl.TexCoord2f(u, v);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------- grey-out ----------

    const string GreyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(vec3(g), c.a);
}";

    /// <summary>Starts drawing textures in grey; false when the shader is not available (the tint greys instead).</summary>
    static bool BeginGrey()
    {
        if (!greyTried)
        {
            // Set before loading, so a failure is logged once instead of being retried for each
            // grey item.
            greyTried = true;
            try { greyShader = RL.LoadShaderFromMemory(null, GreyFragment); }
            catch (Exception e) { Log.Warning("grey UI shader unavailable: " + e.Message); greyShader = default; }
        }
        // On false no shader mode was opened, so the caller must call EndShaderMode only after
        // true.
        if (greyShader.Id == 0) return false;
        RL.BeginShaderMode(greyShader);
        return true;
    }

    // ---------- textures ----------

    /// <summary>What the picture cache asks of the GPU; tests hand in their own to watch the pixels.</summary>
    internal readonly record struct Gpu(Func<ETexture, Raylib_cs.Texture2D> Load, Action<Raylib_cs.Texture2D, byte[]> Update, Action<Raylib_cs.Texture2D> Unload);

    static readonly Gpu RealGpu = new(Load, static (tex, px) => RL.UpdateTexture(tex, px), static tex => RL.UnloadTexture(tex));

    static Raylib_cs.Texture2D? Texture(ETexture? t)
    {
        if (t == null) return null;
        // Render texture pictures belong to RaylibTargets and skip the cache, so UnloadAll here
        // does not free them.
        if (t.RenderTarget != null) { var target = RaylibTargets.Texture(t.RenderTarget, t.RenderTarget.IsDepthTexture(t)); return target.Id == 0 ? null : target; }
        return Texture(t, textures, RealGpu);
    }

    /// <summary>The GPU copy of a picture, uploaded again when its version moves; a large painted one then lets its pixels go.</summary>
    internal static Raylib_cs.Texture2D? Texture(ETexture t, Dictionary<ETexture, (Raylib_cs.Texture2D Tex, int Version)> cache, Gpu gpu)
    {
        // On a miss e is default, with Id 0, so the code falls through to a first load.
        if (cache.TryGetValue(t, out var e) && e.Version == t.Version) return e.Tex.Id == 0 ? null : e.Tex;
        if (e.Tex.Id != 0)
        {
            // A picture of unchanged size with pixels at hand is overwritten in place; otherwise
            // the old GPU copy is freed and a new one loaded.
            if (t.Pixels is { } px && e.Tex.Width == t.Width && e.Tex.Height == t.Height)
            {
                gpu.Update(e.Tex, px);
                cache[t] = (e.Tex, t.Version);
                t.DropPixels();
                return e.Tex;
            }
            gpu.Unload(e.Tex);
        }
        var tex = gpu.Load(t);
        // Stored even when loading failed, which is what stops a retry on each frame. The pixels
        // are dropped only after a successful upload.
        cache[t] = (tex, t.Version);
        if (tex.Id == 0) return null;
        t.DropPixels();
        return tex;
    }

    static unsafe Raylib_cs.Texture2D Load(ETexture t)
    {
        Raylib_cs.Texture2D tex = default;
        // Four bytes per pixel, so 64 by 64 needs 16384. A missing or shorter buffer falls back to
        // the source file.
        if (t.Pixels != null && t.Width > 0 && t.Height > 0 && t.Pixels.Length >= t.Width * t.Height * 4)
        {
            // Pinned because Raylib reads through the raw pointer during the upload. The memory is
            // managed, so the image must not be unloaded through Raylib.
            fixed (byte* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        else if (t.SourcePath != null && File.Exists(t.SourcePath))
            tex = RL.LoadTexture(t.SourcePath);
        if (tex.Id == 0)
        {
            var key = t.SourcePath ?? t.Name;
            // Add returns false for a name already in the set, so each missing picture is logged
            // once.
            if (missing.Add(key)) Log.Warning("UI picture could not be loaded: " + key);
            return tex;
        }
        RL.SetTextureFilter(tex, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        // Clamping keeps filtering at the border from blending in the opposite edge.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // ---------- text ----------

    static void DrawText(in UIItem it, Vector2 o)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontSize <= 0.5f) return;
        float size = it.FontSize;
        var font = RaylibFonts.Get(it.Font, size, it.Text);
        var color = it.Grey ? Greyed(it.Color) : it.Color;
        var r = new Rectangle(o.X + it.Rect.X, o.Y + it.Rect.Y, it.Rect.Z, it.Rect.W);
        var lines = Lines(it.Text);
        float advance = TextMeasure.LineAdvance(size);
        // The last line counts its font size, not a full advance: three lines at size 20 with
        // advance 24 take 68.
        float blockH = size + (lines.Length - 1) * advance;
        // Align counts row by row in threes: 5 gives row 1 and column 2, the middle right.
        int row = (int)it.Align / 3, col = (int)it.Align % 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - blockH) / 2, _ => r.Y + r.Height - blockH };
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // An empty line draws nothing but keeps its place, because the height comes from i.
            if (line.Length == 0) continue;
            float w = RL.MeasureTextEx(font, line, size, 0).X;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            // Whole pixels keep the glyphs crisp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * advance));
            if (it.OutlineWidth > 0 && it.Outline.A > 0)
            {
                var oc = Rl(it.Grey ? Greyed(it.Outline) : it.Outline);
                float ow = MathF.Max(1, it.OutlineWidth);
                // The outline is eight copies of the line, 45 degrees apart and ow pixels out,
                // drawn first so the text covers their middle.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    Text(font, line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, centre, it.Rotation, size, oc);
                }
            }
            Text(font, line, pos, centre, it.Rotation, size, Rl(color));
        }
    }

    // A label's lines, split once per text rather than every frame it is drawn.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string[]> split = new();
    static readonly string[] one = new string[1];
    static string[] Lines(string text)
    {
        // The shared array is valid only until the next call; DrawText finishes with it before
        // then.
        if (!text.Contains('\n')) { one[0] = text; return one; }
        // The table matches string objects by reference and does not keep them alive, so a split
        // goes away with its text.
        return split.GetValue(text, static t => t.Split('\n'));
    }

    static void Text(Raylib_cs.Font font, string s, Vector2 pos, Vector2 centre, float rotation, float size, Raylib_cs.Color c)
    {
        if (rotation == 0) RL.DrawTextEx(font, s, pos, size, 0, c);
        else RL.DrawTextPro(font, s, centre, centre - pos, rotation, size, 0, c);
    }

    /// <summary>Frees the loaded textures and the shader (at window close).</summary>
    public static void UnloadAll()
    {
        foreach (var (tex, _) in textures.Values) if (tex.Id != 0) RL.UnloadTexture(tex);
        textures.Clear();
        if (greyShader.Id != 0) RL.UnloadShader(greyShader);
        // Resetting both lets BeginGrey load the shader afresh in a new GL context.
        greyShader = default; greyTried = false;
        TextMeasure.Backend = null;
    }
}
