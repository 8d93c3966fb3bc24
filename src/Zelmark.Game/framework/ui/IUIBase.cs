using System.Numerics;
using System.Reflection;
using Zelmark.Engine;

namespace brio;

/// <summary>
/// Common base of every screen, panel and list cell: one-time initialisation, widget binding by name and
/// automatic routing of the widgets' events to overridable handlers.
/// </summary>
public class IUIBase : Behaviour
{
    /// <summary>The last argument given to Show, or the data record of a list cell.</summary>
    public object? param;
    /// <summary>Set once initialisation has run; a copy initialises itself again.</summary>
    [CloneIgnore] public bool isInit;

    /// <summary>Whether the component's own scene object is active.</summary>
    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    public RectTransform? rectTransform => Transform as RectTransform;

    /// <summary>Size of the view's rectangle.</summary>
    public Vector2 Size
    {
        get => rectTransform?.Rect.Size ?? Vector2.Zero;
        set
        {
            var rt = rectTransform;
            if (rt == null) return;
            rt.SetSizeWithCurrentAnchors(0, value.X);
            rt.SetSizeWithCurrentAnchors(1, value.Y);
        }
    }

    /// <summary>A template is authored data; only live copies take part in the game.</summary>
    protected bool IsPlaying => SceneObject != null && !SceneObject.IsTemplate;

    protected override void Awake()
    {
        Initialize();
    }

    // A copy starts from its own fields: the original's initialisation and routing are not its own.
    protected override void OnCloned()
    {
        isInit = false;
        routes = null;
    }

    /// <summary>Binding done for views built in code, before their first initialisation.</summary>
    protected virtual void AutoBind() => BindFieldsByName();

    /// <summary>Runs the one-time initialisation if it has not run yet.</summary>
    public void Initialize()
    {
        if (isInit) return;
        // Cells are initialised by their list before they are ever shown: bind them here, not at activation.
        AutoBind();
        isInit = true;
        OnAwake();
    }

    public virtual void OnAwake() => InitEvent();

    /// <summary>Authoring step: binds the widget fields that are still empty by name and exact type.</summary>
    public virtual void SerializeFieldInfo()
    {
        if (IsPlaying && isInit) return;
        BindFieldsByName();
    }

    /// <summary>Routes the events of every widget held in a public field to the handlers below.</summary>
    public virtual void InitEvent()
    {
        foreach (var f in PublicFields(GetType()))
            if (f.GetValue(this) is Component c) RouteEvent(c);
    }

    public virtual void OnClick(Button button) { }
    public virtual void OnToggle(Toggle toggle, bool b) { }
    public virtual void OnEndEdit(InputField input, string v) { }
    public virtual void OnSelected(MList list, IUIItem item, object? param) { }

    // One routing delegate per widget, so that running the routing again replaces rather than doubles it.
    [CloneIgnore] Dictionary<Component, Delegate>? routes;

    void RouteEvent(Component c)
    {
        if (!c || !IsPlaying) return;
        if (c is MList list)
        {
            // A cell's own list is its owner, not a widget of the cell: its selections go to the list's owner.
            if (this is IUIItem item && item.mList == list) return;
            list.onSelectItem = OnSelected;
            return;
        }
        routes ??= new Dictionary<Component, Delegate>();
        switch (c)
        {
            case Button btn:
                UIExtends.SetClick(btn, (Action)Route(btn, () => () => OnClick(btn)));
                break;
            case Toggle tog:
                UIExtends.SetToggle(tog, (Action<bool>)Route(tog, () => (bool v) => OnToggle(tog, v)));
                break;
            case InputField input:
                var onEnd = (Action<string>)Route(input, () => (string v) => OnEndEdit(input, v));
                input.onEndEdit.RemoveListener(onEnd);
                input.onEndEdit.AddListener(onEnd);
                break;
        }
    }

    Delegate Route(Component c, Func<Delegate> make)
    {
        if (!routes!.TryGetValue(c, out var d)) routes[c] = d = make();
        return d;
    }

    /// <summary>Fills every empty public component field with the descendant named like the field whose type is exactly the field's.</summary>
    protected void BindFieldsByName()
    {
        if (SceneObject == null) return;
        List<Component>? all = null;
        foreach (var f in PublicFields(GetType()))
        {
            if (!typeof(Component).IsAssignableFrom(f.FieldType) || f.GetValue(this) is Component existing && existing) continue;
            all ??= CollectDescendantComponents();
            foreach (var c in all)
                if (c.GetType() == f.FieldType && c.SceneObject.Name == f.Name)
                {
                    f.SetValue(this, c);
                    break;
                }
        }
    }

    List<Component> CollectDescendantComponents()
    {
        var list = new List<Component>();
        void Walk(Transform t)
        {
            foreach (var c in t.SceneObject.Components) list.Add(c);
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var child in Transform.Children) Walk(child);
        return list;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] PublicFields(Type t)
    {
        if (!fieldCache.TryGetValue(t, out var fields))
            fieldCache[t] = fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        return fields;
    }
}
