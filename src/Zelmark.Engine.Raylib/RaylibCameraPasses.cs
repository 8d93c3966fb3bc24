using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Cameras with passes: the scene drawn into their own targets, their command lists and image steps run as
/// blits, and what goes to the screen drawn into the camera's rectangle. Cameras without passes never come here.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderTargetBackend
{
    Shader copyShader, depthCopyShader;
    bool passShadersLoaded;
    readonly Dictionary<ImageShader, Shader> imageShaders = new();

    public bool SupportsFormat(RenderTextureFormat format) => RaylibTargets.SupportsFormat(format);

    void EnsurePassShaders()
    {
        if (passShadersLoaded) return;
        copyShader = RL.LoadShaderFromMemory(null, CopyFs);
        depthCopyShader = RL.LoadShaderFromMemory(null, DepthCopyFs);
        passShadersLoaded = true;
    }

    Shader ShaderOf(ImageShader s)
    {
        if (imageShaders.TryGetValue(s, out var sh)) return sh;
        sh = RL.LoadShaderFromMemory(null, s.Fragment);
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("image shader " + s.Name + " did not compile; its steps copy the picture unchanged");
            sh = copyShader;
        }
        imageShaders[s] = sh;
        return sh;
    }

    /// <summary>Frees released targets, then draws every camera with passes into its own targets and runs its offscreen steps.</summary>
    void RunOffscreenPasses(RenderList list)
    {
        RaylibTargets.FreeReleased();
        foreach (var view in list.Cameras)
            if (view.Passes != null) RunOffscreen(list, view, view.Passes);
    }

    void RunOffscreen(RenderList list, in CameraView view, CameraPasses p)
    {
        EnsurePassShaders();
        var (color, depth) = p.SceneTarget;
        if (color != null)
        {
            var target = RaylibTargets.Joined(color, depth);
            if (target.Id != 0) DrawSceneInto(target, list, view, color.Width, color.Height);
        }
        foreach (var s in p.AfterOpaque) if (s.Dest != null) Blit(s, view, p, default);
        foreach (var s in p.AfterRender) if (s.Dest != null) Blit(s, view, p, default);
    }

    void DrawSceneInto(RenderTexture2D target, RenderList list, in CameraView view, int w, int h)
    {
        var saved = content;
        RL.BeginTextureMode(target);
        content = (0, 0, w, h);
        if (view.ClearColorBuffer) RL.ClearBackground(ToRl(view.ClearColor.WithAlpha(1f)));
        else if (view.ClearDepth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        fbX = 0; fbY = 0; fbW = w; fbH = h;
        Draw3D(list, view, w, h);
        RL.EndTextureMode();
        content = saved;
    }

    /// <summary>
    /// Puts a camera on the screen at its rectangle (top-left pixels of the bound framebuffer): drawn as usual
    /// when it has no target of its own, then its steps onto the screen.
    /// </summary>
    void DrawCameraOnScreen(RenderList list, in CameraView view, int x, int yBottom, int w, int h, int framebufferH, bool texts)
    {
        var p = view.Passes;
        if (p == null || p.SceneTarget.Color == null) DrawView(list, view, x, yBottom, w, h, framebufferH, texts);
        if (p == null) return;
        var rect = new Rectangle(x, framebufferH - (yBottom + h), w, h);
        foreach (var s in p.AfterRender) if (s.Dest == null) Blit(s, view, p, rect);
    }

    /// <summary>A camera drawing into a render texture: its passes as on the screen, with the texture as the screen.</summary>
    void DrawTextureCamera(RenderList list, in CameraView view)
    {
        var rt = view.Target!;
        var target = RaylibAssets.Target(rt);
        if (target.Id == 0) return; // released: framebuffer 0 would be the window
        var p = view.Passes;
        if (p == null) { RenderInto(target, list, view, rt.Width, rt.Height); return; }
        RunOffscreen(list, view, p);
        if (p.SceneTarget.Color == null) RenderInto(target, list, view, rt.Width, rt.Height);
        RL.BeginTextureMode(target);
        foreach (var s in p.AfterRender) if (s.Dest == null) Blit(s, view, p, new Rectangle(0, 0, rt.Width, rt.Height));
        RL.EndTextureMode();
    }

    void Blit(in ImageStep s, in CameraView view, CameraPasses p, Rectangle screen)
    {
        var src = RaylibTargets.Texture(s.Source, s.SourceDepth);
        if (src.Id == 0) return;
        var program = s.Material?.ImageShader;
        var sh = program != null ? ShaderOf(program) : s.SourceDepth ? depthCopyShader : copyShader;
        bool offscreen = s.Dest != null;
        Rectangle rect = screen;
        if (offscreen)
        {
            var t = RaylibTargets.Target(s.Dest!);
            if (t.Id == 0) return;
            RL.BeginTextureMode(t);
            rect = new Rectangle(0, 0, s.Dest!.Width, s.Dest.Height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(sh);
        if (program != null) SetStepUniforms(sh, s.Material!, view, p);
        var tint = s.Material != null && program != null ? ToRl(s.Material.Color) : Raylib_cs.Color.White;
        // GPU pictures are bottom-up: a negative height keeps them upright.
        RL.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), rect, Vector2.Zero, 0, tint);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        if (offscreen) RL.EndTextureMode();
    }

    // Image steps name their uniforms by string; each is looked up once per shader.
    readonly Dictionary<(uint, string), int> stepLocations = new();

    int Loc(Shader s, string name)
    {
        if (!stepLocations.TryGetValue((s.Id, name), out int loc)) stepLocations[(s.Id, name)] = loc = RL.GetShaderLocation(s, name);
        return loc;
    }

    void SetStepUniforms(Shader sh, Material m, in CameraView view, CameraPasses p)
    {
        foreach (var (name, v) in m.Floats)
            if (Loc(sh, name) is int l and >= 0) RL.SetShaderValue(sh, l, v, ShaderUniformDataType.Float);
        foreach (var (name, c) in m.Colors)
            if (Loc(sh, name) is int l and >= 0) RL.SetShaderValue(sh, l, c.ToVector4(), ShaderUniformDataType.Vec4);
        if (Loc(sh, "_CameraParams") is int cp and >= 0)
            RL.SetShaderValue(sh, cp, new Vector4(view.Near, view.Far, view.Orthographic ? 1 : 0, 0), ShaderUniformDataType.Vec4);
        foreach (var (name, tex) in ShaderGlobals.Textures)
            if (Loc(sh, name) is int l and >= 0) RL.SetShaderValueTexture(sh, l, RaylibAssets.Texture(tex));
        if (p.DepthTexture && p.SceneTarget.Depth is { } d && Loc(sh, "_CameraDepthTexture") is int dl and >= 0)
            RL.SetShaderValueTexture(sh, dl, RaylibTargets.Texture(d, true));
    }

    void DisposePasses()
    {
        Log.Info(RaylibTargets.Tally + " at close");
        foreach (var sh in imageShaders.Values.Distinct()) if (sh.Id != copyShader.Id) RL.UnloadShader(sh);
        imageShaders.Clear();
        stepLocations.Clear();
        if (passShadersLoaded) { RL.UnloadShader(copyShader); RL.UnloadShader(depthCopyShader); }
        passShadersLoaded = false;
    }

    // Opaque: a blit replaces what was there.
    const string CopyFs = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
";

    const string DepthCopyFs = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { float d = texture(texture0, fragTexCoord).r; finalColor = vec4(d, d, d, 1.0); }
";
}
