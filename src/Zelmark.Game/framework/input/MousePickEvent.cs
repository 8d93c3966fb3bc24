using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// The one finger's press state, polled by the rest of the game each frame (began, ended, in progress, how
/// far it moved), and the pick event for scene objects that want to be touched, unless the touch lands on
/// the user interface.
/// </summary>
public sealed class MousePickEvent : Behaviour
{
    public static MousePickEvent? Inst { get; private set; }

    public Camera? mCamera;

    public static Vector3 downPos;
    public static Vector3 lastPos;
    public static Vector2 _dtV;
    public static bool isDowning;
    public static IMousePick? CurDown;

    /// <summary>Every layer except the one ray casts skip.</summary>
    const int PickMask = ~(1 << 2);
    const float PickDistance = 1000f;

    static readonly List<RaycastResult> uiHits = new();


    protected override void Awake()
    {
        Inst = this;
        mCamera ??= GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    static bool InstEnabled => Inst != null && Inst && Inst.IsActiveAndEnabled;

    static Vector3 Pointer => new(Input.MousePosition.X, Input.MousePosition.Y, 0f);

    /// <summary>A press began this frame.</summary>
    public static bool IsDown() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began && InstEnabled;

    /// <summary>The press ended this frame (a cancelled touch ends it only once no touch is left).</summary>
    public static bool IsUp()
    {
        if (!InstEnabled) return false;
        if (Input.TouchCount > 0) return Input.GetTouch(0).Phase == TouchPhase.Ended;
        return isDowning;
    }

    public static Vector2 dtMoveMouse => isDowning ? _dtV : Vector2.Zero;
    public static float dtMoveX => dtMoveMouse.X;
    public static float dtMoveXProgress => Screen.Width > 0 ? dtMoveX / Screen.Width : 0f;
    /// <summary>Pixels between the press position and the pointer now.</summary>
    public static float moveDis => Vector3.Distance(downPos, Pointer);

    protected override void Update()
    {
        if (IsUp())
        {
            if (CurDown != null)
            {
                var c = CurDown;
                CurDown = null;
                c.OnPointerUp();
            }
            return;
        }
        if (isDowning && Input.TouchCount > 0) _dtV = Input.GetTouch(0).DeltaPosition;
        if (!IsDown()) return;
        isDowning = true;
        downPos = lastPos = Pointer;
        MousePick();
        _dtV = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (IsUp()) isDowning = false;
    }

    /// <summary>Casts through the pointer and delivers the pick; null when nothing was cast.</summary>
    public RaycastHit[]? MousePick()
    {
        if (mCamera == null || IsIgnoreRay()) return null;
        var ray = mCamera.ScreenPointToRay(Input.MousePosition);
        var hits = Physics.RaycastAll(ray, PickDistance, PickMask).ToArray();
        PickEvent(hits);
        return hits;
    }

    /// <summary>The first hit with an enabled picker gets the press, in the order the cast reports them.</summary>
    public void PickEvent(RaycastHit[]? hits)
    {
        if (hits == null) return;
        foreach (var h in hits)
        {
            var go = h.SceneObject;
            if (go == null) continue;
            foreach (var c in go.Components)
            {
                if (c is IMousePick p && p.enabled)
                {
                    p.OnPointerDown(h);
                    CurDown = p;
                    return;
                }
            }
        }
    }

    /// <summary>Whether the pointer is over the user interface (a selected element counts as over).</summary>
    public static bool IsIgnoreRay()
    {
        var es = EventSystem.current;
        if (es == null) return false;
        var sel = es.currentSelectedGameObject;
        if (sel != null) return sel.GetComponent<RayIgnore>() == null;
        var probe = new PointerEventData(es);
        probe.position = Input.MousePosition;
        probe.pressPosition = Input.MousePosition;
        es.RaycastAll(probe, uiHits);
        try
        {
            foreach (var r in uiHits)
            {
                var go = r.gameObject;
                if (go != null && go && go.GetComponent<RayIgnore>() == null) return true;
            }
            return false;
        }
        finally { uiHits.Clear(); }
    }

    internal static void ResetStatics()
    {
        Inst = null;
        downPos = lastPos = Vector3.Zero;
        _dtV = Vector2.Zero;
        isDowning = false;
        CurDown = null;
        uiHits.Clear();
    }
}
