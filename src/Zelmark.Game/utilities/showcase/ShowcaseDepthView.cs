using System.Numerics;
using Zelmark.Engine;
using static brio.GalleryKit;

namespace Zelmark.Game.Utilities;

/// <summary>
/// The glide corner's depth views, switched in turn by D or the button:
/// plain; depth, where the camera draws into targets of its own, its depth is copied into "SceneDepthTex" and
/// the picture is tinted by that depth on its way to the screen (near bright, far dark); and the replacement
/// pass, where the picture reaches the screen unchanged and its pass through a depth material, the texture
/// "_LastDepthTexture", shows in an inset.
/// </summary>
public sealed class ShowcaseDepthView : Behaviour
{
    public enum View { Plain, Depth, Pass }

    public static readonly string[] Titles = { "Camera glide", "Camera glide: depth", "Camera glide: depth pass" };
    public static readonly string[] Hints =
    {
        "Click (or C) to glide; D or the button: depth view",
        "Near bright, far dark; D or the button: next view",
        "Picture unchanged, its depth pass inset; D: plain",
    };
    static readonly string[] ButtonLabels = { "Depth", "Pass", "Plain" };

    /// <summary>Eye distances shown brightest and darkest.</summary>
    public const float NearShade = 16f, FarShade = 34f;
    /// <summary>The inset's size as a share of the corner, and its margin from the corner's lower left (canvas units).</summary>
    public const float InsetShare = 0.4f, InsetMargin = 12f;

    public CustomDepthTexture? depth;
    public DepthReplacementShader? pass;
    public Text? title, hint, buttonLabel;
    public Image? buttonFace, inset;
    public SceneObject? insetFrame;
    View view;

    public View Current => view;
    public bool On => view != View.Plain;

    public void Toggle() => Show((View)(((int)view + 1) % 3));

    public void Show(View v)
    {
        if (depth == null || pass == null) return;
        if (v != view) Log.Info("showcase: depth view " + v.ToString().ToLowerInvariant());
        view = v;
        depth.Enabled = v == View.Depth;
        pass.Enabled = v == View.Pass;
        int i = (int)v;
        if (title != null) title.text = Titles[i];
        if (hint != null) hint.text = Hints[i];
        if (buttonLabel != null) buttonLabel.text = ButtonLabels[i];
        if (buttonFace != null) buttonFace.color = v == View.Plain ? AccentSoft : Accent;
        insetFrame?.SetActive(v == View.Pass);
    }

    // The pass makes its texture again when the window changes size.
    protected override void LateUpdate()
    {
        var rt = pass?.renderTexture;
        if (inset != null && rt != null && inset.sprite?.Texture != rt.Texture) inset.sprite = Sprite.Create(rt.Texture, "last depth texture");
    }

    /// <summary>
    /// Adds the views to the camera of a corner (x, y, w, h in canvas units from the top left), plain at
    /// first; the button goes at the corner's lower right, the inset at its lower left.
    /// </summary>
    public static ShowcaseDepthView Build(Camera cam, Transform canvas, Transform caption, Vector4 corner)
    {
        var go = cam.SceneObject;
        var v = go.AddComponent<ShowcaseDepthView>();
        // The pass first: the depth copy, made after it, is the one "_LastDepthTexture" names at the start.
        v.pass = go.AddComponent<DepthReplacementShader>();
        v.pass.mat = Material("depth pass", "_CameraDepthTexture");
        v.pass.Enabled = false;
        v.depth = go.AddComponent<CustomDepthTexture>();
        v.depth.ssaa = Material("depth tint", DepthReplacementShader.GlobalName);
        v.depth.Enabled = false;
        v.title = caption.Find("title")?.GetComponent<Text>();
        v.hint = caption.Find("hint")?.GetComponent<Text>();

        var button = PushButton(canvas, "depth view", ButtonLabels[0], corner.X + corner.Z - 12 - 150, corner.Y + corner.W - 12 - 64, 150, 64);
        v.buttonFace = button.targetGraphic as Image;
        v.buttonLabel = button.Transform.Find("label")?.GetComponent<Text>();
        button.onClick.AddListener(v.Toggle);

        float w = corner.Z * InsetShare, h = corner.W * InsetShare;
        var frame = Node(canvas, "depth inset", corner.X + InsetMargin - 4, corner.Y + corner.W - InsetMargin - h - 36, w + 8, h + 40);
        Box(frame, new Color(0.05f, 0.06f, 0.08f, 0.85f), 8).raycastTarget = false;
        Label(frame.Transform, "label", DepthReplacementShader.GlobalName, 10, 2, w, 30, 20, TextMuted).raycastTarget = false;
        v.inset = Box(Node(frame.Transform, "picture", 4, 36, w, h), Color.White);
        v.inset.raycastTarget = false;
        v.insetFrame = frame;
        v.Show(View.Plain);
        return v;
    }

    public static Material Material(string name, string depthTexture)
    {
        var m = new Material { Name = name, Shader = ShaderKind.Unlit, ImageShader = new ImageShader(name, TintFs.Replace("DEPTH", depthTexture)) };
        m.SetFloat("_NearShade", NearShade);
        m.SetFloat("_FarShade", FarShade);
        return m;
    }

    // The depth holds the depth buffer's own values (0 near … 1 far, not linear): back to eye distance first.
    const string TintFs = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D DEPTH;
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
    float d = texture(DEPTH, fragTexCoord).r;
    float t = d >= 0.99999 ? 1.0 : clamp((eyeDepth(d) - _NearShade) / (_FarShade - _NearShade), 0.0, 1.0);
    vec3 nearC = vec3(1.0, 0.93, 0.78), midC = vec3(0.25, 0.45, 0.8), farC = vec3(0.03, 0.04, 0.1);
    vec3 ramp = t < 0.5 ? mix(nearC, midC, t * 2.0) : mix(midC, farC, t * 2.0 - 1.0);
    float lum = dot(c, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(ramp * (0.55 + 0.65 * lum) * fragColor.rgb, 1.0);
}
";
}
