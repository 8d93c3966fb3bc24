using Zelmark.Engine;
using static brio.GalleryKit;

namespace Zelmark.Game.Utilities;

/// <summary>
/// The glide corner's depth view: its camera drawn into targets of its own, the depth copied into
/// "SceneDepthTex", and the picture tinted by that depth on its way to the screen (near bright, far dark).
/// D or the button switches it.
/// </summary>
public sealed class ShowcaseDepthView : Behaviour
{
    public const string PlainTitle = "Camera glide", DepthTitle = "Camera glide: depth";
    public const string PlainHint = "Click (or C) to glide; D or the button: depth view";
    public const string DepthHint = "Near bright, far dark; D or the button: plain view";
    /// <summary>Eye distances shown brightest and darkest.</summary>
    public const float NearShade = 16f, FarShade = 34f;

    public CustomDepthTexture? depth;
    public Text? title, hint, buttonLabel;
    public Image? buttonFace;

    public bool On => depth != null && depth.Enabled;

    public void Toggle() => Show(!On);

    public void Show(bool on)
    {
        if (depth == null) return;
        if (on != depth.Enabled) Log.Info("showcase: depth view " + (on ? "on" : "off"));
        depth.Enabled = on;
        if (title != null) title.text = on ? DepthTitle : PlainTitle;
        if (hint != null) hint.text = on ? DepthHint : PlainHint;
        if (buttonLabel != null) buttonLabel.text = on ? "Plain" : "Depth";
        if (buttonFace != null) buttonFace.color = on ? Accent : AccentSoft;
    }

    /// <summary>Adds the view to a camera, off; the button goes on the canvas at the corner's lower right.</summary>
    public static ShowcaseDepthView Build(Camera cam, Transform canvas, Transform caption, float x, float y)
    {
        var view = cam.SceneObject.AddComponent<ShowcaseDepthView>();
        var depth = cam.SceneObject.AddComponent<CustomDepthTexture>();
        depth.ssaa = TintMaterial();
        depth.Enabled = false;
        view.depth = depth;
        view.title = caption.Find("title")?.GetComponent<Text>();
        view.hint = caption.Find("hint")?.GetComponent<Text>();
        var button = PushButton(canvas, "depth view", "Depth", x, y, 150, 64);
        view.buttonFace = button.targetGraphic as Image;
        view.buttonLabel = button.Transform.Find("label")?.GetComponent<Text>();
        button.onClick.AddListener(view.Toggle);
        view.Show(false);
        return view;
    }

    public static Material TintMaterial()
    {
        var m = new Material { Name = "depth tint", Shader = ShaderKind.Unlit, ImageShader = new ImageShader("depth tint", TintFs) };
        m.SetFloat("_NearShade", NearShade);
        m.SetFloat("_FarShade", FarShade);
        return m;
    }

    // The copy holds the depth buffer's own values (0 near … 1 far, not linear): back to eye distance first.
    const string TintFs = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _LastDepthTexture;
uniform vec4 _CameraParams;
uniform float _NearShade;
uniform float _FarShade;
out vec4 finalColor;
float eyeDepth(float d)
{
    float n = _CameraParams.x, f = _CameraParams.y;
    if (_CameraParams.z > 0.5) return n + d * (f - n);
    float z = d * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - z * (f - n));
}
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    float d = texture(_LastDepthTexture, fragTexCoord).r;
    float t = d >= 0.99999 ? 1.0 : clamp((eyeDepth(d) - _NearShade) / (_FarShade - _NearShade), 0.0, 1.0);
    vec3 nearC = vec3(1.0, 0.93, 0.78), midC = vec3(0.25, 0.45, 0.8), farC = vec3(0.03, 0.04, 0.1);
    vec3 ramp = t < 0.5 ? mix(nearC, midC, t * 2.0) : mix(midC, farC, t * 2.0 - 1.0);
    float lum = dot(c, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(ramp * (0.55 + 0.65 * lum) * fragColor.rgb, 1.0);
}
";
}
