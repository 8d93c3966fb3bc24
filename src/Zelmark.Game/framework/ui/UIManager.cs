/*
 * Turns the templates of a UIStyle into views on demand and decides what happens to those already
 * open. Awake fills a static table from enum value to UIData. Show looks the entry up, makes its
 * live copy if there is none, applies the queue or exclusive rule and then shows it; Close hides
 * the view and updates the same records. The table, queues and current views are static, so they
 * outlast a manager object until ResetStatics clears them.
 */
using Zelmark.Engine;

namespace brio;

/// <summary>
/// Registry of the views that can be made from templates by name, with their layer roots and the
/// exclusive (<see cref="eQueueType.Only"/>) and queued (<see cref="eQueueType.Queue"/>) disciplines.
/// </summary>
public class UIManager : Behaviour
{
    public UIStyle? mStyle;
    public Camera? mCamera;
    /// <summary>The user interface's input dispatcher.</summary>
    public EventSystem? eventSystem;
    public Transform? SceneCanvas, PanelCanvas, PopCanvas, EnableCanvas, TopCanvas;

    public static readonly Dictionary<UINameType, UIData> UIDic = new();
    public static UIManager? Inst;
    public static readonly Queue<IUIObject> SceneQueue = new();
    public static readonly Queue<IUIObject> PanelQueue = new();
    public static IUIObject? CurPanel;
    public static IUIObject? CurScene;


    /// <summary>
    /// mStyle must be set before this runs, or the settings asset is loaded instead. If two
    /// templates share a name the later one wins, because its entry overwrites the earlier.
    /// </summary>
    protected override void Awake()
    {
        Inst = this;
        mStyle ??= UIStyle.Load();
        foreach (var t in mStyle.GetTemplates())
        {
            var name = t.SceneObject.Name;
            UINameType n;
            try { n = ParseName(name); }
            catch (ArgumentException e)
            {
                // A template with an unknown name is logged and skipped, so the rest of the list
                // still registers.
                Log.Error("InitUIDataError: " + e.Message + ",     name:" + name);
                continue;
            }
            UIDic[n] = new UIData { eName = n, name = n.ToString(), source = t };
        }
    }

    /// <summary>An enumerator's name, exactly; numbers and lists of names are no names.</summary>
    static UINameType ParseName(string name)
    {
        // Enum.Parse alone would read "1" as ShopUIScene and combine "ShopUIScene,ShopBuyPanel"
        // into 1 | 2 = 3, so both forms are refused with the exception type that Awake catches.
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(','))
            throw new ArgumentException("Requested value '" + name + "' was not found.");
        return Enum.Parse<UINameType>(name, false);
    }

    protected override void OnDestroy()
    {
        // Another manager may have taken over Inst in its own Awake, and that reference must
        // survive this one's end.
        if (Inst == this) Inst = null;
    }

    internal static Transform? LayerRoot(eUIType type)
    {
        // On null, with no manager or for a type without a layer such as View, CreatPanel sets no
        // parent on the copy.
        var m = Inst;
        if (m == null) return null;
        return type switch
        {
            eUIType.Scene => m.SceneCanvas,
            eUIType.Panel => m.PanelCanvas,
            eUIType.Popup => m.PopCanvas,
            eUIType.Top => m.TopCanvas,
            _ => null,
        };
    }

    public static UIData? GetData(UINameType t) => UIDic.TryGetValue(t, out var d) ? d : null;

    static Queue<IUIObject>? QueueOf(eUIType type) => type switch
    {
        eUIType.Panel => PanelQueue,
        eUIType.Scene => SceneQueue,
        _ => null,
    };

    public static IUIObject? Show(UINameType t, object? param = null)
    {
        var data = GetData(t);
        if (data == null) return null;
        var panel = data.panel;
        if (!panel)
        {
            if (data.source == null) return null;
            panel = data.CreatPanel(null);
            if (panel == null) return null;
        }
        if (data.eRankType == eQueueType.Queue && QueueOf(data.eType) is { } queue && !queue.Contains(panel!))
        {
            // Showing a panel already in the line would list it twice, so a later close would bring it back.
            queue.TryPeek(out var head);
            // The head was read before this call, so an empty line gives null and nobody is told.
            // With A waiting, showing B makes the line A, B and tells A that B arrived.
            queue.Enqueue(panel!);
            head?.OnQueueChange(false, panel);
        }
        if (panel!.eRankType == eQueueType.Only)
        {
            if (data.eType == eUIType.Panel)
            {
                // The view's own Close is called here, not the manager's, and CurPanel is replaced
                // straight after.
                if (CurPanel) CurPanel!.Close();
                CurPanel = panel;
            }
            else if (data.eType == eUIType.Scene)
            {
                if (CurScene) CurScene!.Close();
                CurScene = panel;
            }
        }
        panel.Show(param);
        return panel;
    }

    public static void Close(UINameType t)
    {
        var data = GetData(t);
        var panel = data?.panel;
        if (!panel || !panel!.Visible) return;
        panel.Close();
        if (panel.eRankType == eQueueType.Queue && QueueOf(data!.eType) is { } queue)
        {
            // The closed panel leaves the line (wherever it stands); the one now at the head comes back.
            RemoveFrom(queue, panel);
            if (queue.TryPeek(out var head) && head) head.OnQueueChange(true, panel);
        }
        else if (panel.eRankType == eQueueType.Only)
        {
            if (data!.eType == eUIType.Panel) CurPanel = null;
            else if (data.eType == eUIType.Scene) CurScene = null;
        }
    }

    static void RemoveFrom(Queue<IUIObject> queue, IUIObject panel)
    {
        // The count is taken first because the loop changes it. One full turn keeps the order:
        // removing B from A, B, C puts A back, drops B and puts C back.
        int n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            var p = queue.Dequeue();
            if (p != panel) queue.Enqueue(p);
        }
    }

    /// <summary>
    /// Makes a new copy on each call without showing it; the entry's panel then points to that
    /// copy, which Get returns.
    /// </summary>
    public static IUIObject? CreatView(UINameType t, Transform? parent) => GetData(t)?.CreatPanel(parent);

    public static IUIObject? Get(UINameType t) => GetData(t)?.panel;

    public static M? Get<M>(UINameType t) where M : IUIObject => GetData(t)?.panel as M;

    /// <summary>Switches all user-interface input on or off.</summary>
    public static void MouseEnable(bool b)
    {
        var es = Inst?.eventSystem;
        if (es != null) es.Enabled = b;
    }

    internal static void ResetStatics()
    {
        UIDic.Clear();
        Inst = null;
        SceneQueue.Clear();
        PanelQueue.Clear();
        CurPanel = null;
        CurScene = null;
    }
}
