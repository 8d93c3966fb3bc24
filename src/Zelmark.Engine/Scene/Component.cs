using System.Collections;

namespace Zelmark.Engine;

/// <summary>Marks an engine-internal field that Instantiate leaves at its fresh value in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute { }

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    [CloneIgnore] internal SceneObject sceneObject = null!;
    [CloneIgnore] internal bool awoken;
    [CloneIgnore] internal bool destroyed;
    [CloneIgnore] internal bool pendingDestroy;

    public SceneObject SceneObject => sceneObject;
    public SceneObject gameObject => sceneObject;
    public Transform Transform => sceneObject.Transform;
    public Transform transform => sceneObject.Transform;
    public string Name { get => sceneObject.Name; set => sceneObject.Name = value; }
    public bool IsDestroyed => destroyed;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Runs once, the first time the component's object is live and active.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs on the live copy right after Instantiate filled its fields, before Awake.</summary>
    protected internal virtual void OnCloned() { }
    /// <summary>Runs when the component is destroyed (only if it was awoken).</summary>
    protected internal virtual void OnDestroy() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => sceneObject == null ? GetType().Name : sceneObject.Name + " (" + GetType().Name + ")";

    public static implicit operator bool(Component? c) => c != null && !c.destroyed && c.sceneObject != null && !c.sceneObject.destroyed;
}

/// <summary>A component that can be switched on and off and receives the per-frame calls.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    [CloneIgnore] internal bool registered;
    [CloneIgnore] internal bool started;
    [CloneIgnore] internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    /// <summary>Which per-frame calls this behaviour's class overrides (see <see cref="BehaviourHooks"/>).</summary>
    [CloneIgnore] internal int hooks = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!awoken || destroyed || !sceneObject.IsLiveActive) return;
            if (value) Lifecycle.EnableBehaviour(this);
            else Lifecycle.DisableBehaviour(this);
        }
    }

    public bool enabledSelf { get => Enabled; set => Enabled = value; }
    public bool IsActiveAndEnabled => enabled && awoken && !destroyed && sceneObject.IsLiveActive;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Starts a routine: it runs at once up to its first yield and then on later frames.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => World.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls a parameterless method by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (m == null) { Log.Error("Invoke: no method " + methodName + " on " + GetType().Name); return; }
        StartCoroutine(InvokeLater(m, delay));
    }

    IEnumerator InvokeLater(System.Reflection.MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }
}
