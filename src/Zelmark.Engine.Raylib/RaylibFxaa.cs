using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>Draws a finished scene picture onto the window with its edges smoothed (fast approximate anti-aliasing).</summary>
internal sealed class RaylibFxaa : IDisposable
{
    Shader shader;
    int invSize;

    public void Load()
    {
        shader = RL.LoadShaderFromMemory(null, RaylibShaders.FxaaFs);
        invSize = RL.GetShaderLocation(shader, "uInvSize");
    }

    /// <summary>The bottom-up picture drawn at (x, y) in window pixels, w × h (its own size: the shader finds its texels from it).</summary>
    public void Draw(Raylib_cs.Texture2D picture, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        // Opaque: written as it is, without reading what lies under it.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(shader);
        RL.SetShaderValue(shader, invSize, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(picture, new Rectangle(0, 0, w, -h), new Vector2(x, y), Raylib_cs.Color.White);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => RL.UnloadShader(shader);
}
