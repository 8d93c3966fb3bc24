/*
 * Play works out the target's place as an anchored position and enables the behaviour; Update then
 * moves the element along the curve until Stop disables it and hides the object. Play does not
 * activate the object, so after a Stop call Reset first.
 */
using System.Numerics;
using Zelmark.Engine;

namespace brio;

/// <summary>Glides a user-interface element from where it stands to the screen point of a target.</summary>
public class UIMoveAnchor : Behaviour
{
    /// <summary>Progress over normalised time.</summary>
    public AnimationCurve pos = AnimationCurve.Linear(0, 0, 1, 1);
    public RectTransform? target;
    public float totlaTime = 2;
    /// <summary>Stop and hide when the time is over.</summary>
    public bool autoStop = true;
    public Camera? mCamera;
    public float curTime;
    public Vector2 tPos, startPos;
    [CloneIgnore] bool started;

    public float curProgress => totlaTime > 0 ? curTime / totlaTime : 1;

    RectTransform rectTransform => (RectTransform)Transform;

    protected override void Awake()
    {
        // Idle until played.
        Enabled = false;
    }

    protected override void Start() => CaptureStart();

    void CaptureStart()
    {
        // Taken once, by whichever of Start, Play or Reset comes first, so a replay begins at the
        // original place and not where the last glide ended.
        if (started) return;
        started = true;
        startPos = rectTransform.AnchoredPosition;
    }

    public void Play()
    {
        CaptureStart();
        curTime = 0;
        if (target != null && rectTransform.Parent is RectTransform parent)
        {
            var screen = UIGeometry.WorldToScreen(target, mCamera);
            tPos = UIGeometry.ScreenToAnchored(parent, rectTransform, screen, mCamera);
        }
        Enabled = true;
    }

    protected override void Update()
    {
        curTime += Time.DeltaTime;
        // A total time of zero counts as finished, which avoids a division by zero. The clamp cuts
        // off curve values outside 0 to 1.
        float a = Math.Clamp(pos.Evaluate(totlaTime > 0 ? curTime / totlaTime : 1), 0, 1);
        rectTransform.AnchoredPosition = Vector2.Lerp(startPos, tPos, a);
        if (curTime > totlaTime && autoStop) Stop();
    }

    public void Stop()
    {
        Enabled = false;
        curTime = 0;
        SceneObject.SetActive(false);
    }

    public void Reset()
    {
        CaptureStart();
        Enabled = false;
        curTime = 0;
        SceneObject.SetActive(true);
        rectTransform.AnchoredPosition = startPos;
    }
}
