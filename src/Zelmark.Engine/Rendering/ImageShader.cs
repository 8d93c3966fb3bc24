namespace Zelmark.Engine;

/// <summary>
/// The program of an image step: a GLSL 330 fragment shader run over a whole picture. It reads
/// <c>in vec2 fragTexCoord</c> and <c>uniform sampler2D texture0</c> (the source), writes <c>out vec4 finalColor</c>,
/// and may declare <c>uniform vec4 colDiffuse</c> (the material's colour), a <c>uniform float</c> for each of the
/// material's numbers, a <c>uniform sampler2D</c> for each global texture (<see cref="ShaderGlobals"/>) and for
/// "_CameraDepthTexture" (the camera's depth, 0 near … 1 far), and <c>uniform vec4 _CameraParams</c>
/// (near, far, 1 when orthographic, 0).
/// </summary>
public sealed class ImageShader : Asset
{
    public string Fragment { get; }
    public ImageShader(string name, string fragment) { Name = name; Fragment = fragment; }
}

/// <summary>Textures published to every shader by name (what image steps sample besides their source).</summary>
public static class ShaderGlobals
{
    static readonly Dictionary<string, Texture2D> textures = new();

    public static void SetGlobalTexture(string name, Texture2D? texture)
    {
        if (texture == null) textures.Remove(name);
        else textures[name] = texture;
    }

    public static Texture2D? GetGlobalTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public static IReadOnlyDictionary<string, Texture2D> Textures => textures;

    internal static void ResetStatics() => textures.Clear();
}
