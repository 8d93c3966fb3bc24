namespace Zelmark.Engine.Raylib;

/// <summary>
/// GLSL 330 sources: one directional light, a sky/ground ambient and a soft highlight. The fragment shaders
/// come as a lit and an unlit program (<see cref="Variant"/>): a software rasteriser runs both sides of a
/// branch, so an unlit surface would pay for the light it does not use.
/// </summary>
internal static class RaylibShaders
{
    /// <summary>The source with LIT defined or not.</summary>
    public static string Variant(string source, bool lit) =>
        lit ? source.Replace("#version 330\n", "#version 330\n#define LIT\n") : source;

    const string Lighting = @"
uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbSky;
uniform vec3 uAmbGround;
uniform vec3 uViewPos;
uniform vec3 uEmission;
vec3 shade(vec3 base, vec3 n, vec3 pos)
{
#ifndef LIT
    return base + uEmission;
#else
    n = normalize(n);
    float diff = max(dot(n, -uLightDir), 0.0);
    vec3 amb = mix(uAmbGround, uAmbSky, n.y * 0.5 + 0.5);
    vec3 v = normalize(uViewPos - pos);
    vec3 h = normalize(v - uLightDir);
    // Powers by multiplication: a software rasteriser pays dearly for pow().
    float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
    float spec = s8 * s8 * s8 * 0.12;
    // A faint rim keeps silhouettes readable against the ground.
    float r1 = 1.0 - max(dot(n, v), 0.0);
    float rim = r1 * r1 * r1 * 0.10;
    return base * (amb + uLightColor * diff * 0.75) + uLightColor * spec + rim + uEmission;
#endif
}
";

    public const string MeshVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform int uFlipV;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragPos;
out vec4 fragVertColor;
void main()
{
    fragVertColor = vertexColor;
    // Render-texture pictures are stored bottom-up.
    fragTexCoord = vec2(vertexTexCoord.x, uFlipV == 1 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
    fragNormal = mat3(matNormal) * vertexNormal;
    fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Each instance's colour rides in the unused fourth components of its matrix (see RaylibRenderer.PackColor).
    public const string InstancedVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// Off the locations the mesh attributes use (colour is 3): the divisor and pointer set for the instances
// stay on the mesh's vertex array, and a later plain draw of the same mesh would read them as its colours.
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform int uFlipV;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragPos;
out vec4 fragInstColor;
void main()
{
    mat4 t = instanceTransform;
    fragInstColor = vec4(t[0][3], t[1][3], t[2][3], t[3][3]) * vertexColor;
    t[0][3] = 0.0; t[1][3] = 0.0; t[2][3] = 0.0; t[3][3] = 1.0;
    // Render-texture pictures are stored bottom-up.
    fragTexCoord = vec2(vertexTexCoord.x, uFlipV == 1 ? 1.0 - vertexTexCoord.y : vertexTexCoord.y);
    // As the single-mesh shader's normal matrix: right under any scale.
    fragNormal = transpose(inverse(mat3(t))) * vertexNormal;
    vec4 wp = t * vec4(vertexPosition, 1.0);
    fragPos = wp.xyz;
    gl_Position = mvp * wp;
}
";

    public const string MeshFs = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPos;
in vec4 fragVertColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
" + Lighting + @"
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragVertColor;
    finalColor = vec4(shade(base.rgb, fragNormal, fragPos), base.a);
}
";

    public const string InstancedFs = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPos;
in vec4 fragInstColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
" + Lighting + @"
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragInstColor;
    finalColor = vec4(shade(base.rgb, fragNormal, fragPos), base.a);
}
";

    // Fast approximate anti-aliasing over the finished scene picture (the window's own multisampling is
    // not available everywhere, e.g. under Xvfb). The picture is drawn one texel a pixel, so the middle and
    // corner samples fall on texel centres: they are read unfiltered, as a filtered read there gives the same
    // value and a software rasteriser pays several times as much for it. The target repeats at its edges, and
    // so does the unfiltered read (an integer modulo costs more than the filtering saved).
    public const string FxaaFs = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 uInvSize;
out vec4 finalColor;
vec3 at(ivec2 p, ivec2 size)
{
    p.x = p.x < 0 ? p.x + size.x : p.x >= size.x ? p.x - size.x : p.x;
    p.y = p.y < 0 ? p.y + size.y : p.y >= size.y ? p.y - size.y : p.y;
    return texelFetch(texture0, p, 0).rgb;
}
void main()
{
    vec2 uv = fragTexCoord;
    // The texel under this pixel: uv falls on its centre.
    ivec2 size = textureSize(texture0, 0);
    ivec2 p = ivec2(uv * vec2(size));
    vec3 rgbNW = at(p + ivec2(-1, -1), size);
    vec3 rgbNE = at(p + ivec2( 1, -1), size);
    vec3 rgbSW = at(p + ivec2(-1,  1), size);
    vec3 rgbSE = at(p + ivec2( 1,  1), size);
    vec3 rgbM = texelFetch(texture0, p, 0).rgb;
    vec3 luma = vec3(0.299, 0.587, 0.114);
    float lNW = dot(rgbNW, luma), lNE = dot(rgbNE, luma), lSW = dot(rgbSW, luma), lSE = dot(rgbSE, luma), lM = dot(rgbM, luma);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    if (lMax - lMin < 0.03) { finalColor = vec4(rgbM, 1.0); return; }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
    float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * uInvSize;
    vec3 rgbA = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = dot(rgbB, luma);
    finalColor = vec4((lB < lMin || lB > lMax) ? rgbA : rgbB, 1.0);
}
";
}
