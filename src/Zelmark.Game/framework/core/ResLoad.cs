using Zelmark.Engine;

namespace brio;

/// <summary>
/// Loads resources by path once and keeps them: every later request for the path gets the first result,
/// also a failed one (nothing), whatever type it asks for.
/// </summary>
public class ResLoad : MonoResSingleton<ResLoad>
{
    public List<object?> list = new();
    public Dictionary<string, object?> dic = new();

    static ResLoad() => EnsureTemplate();

    /// <summary>The loader; its bare template comes back if the registrations were cleared since.</summary>
    public static new ResLoad Inst
    {
        get
        {
            if (!m_instance) EnsureTemplate();
            return MonoResSingleton<ResLoad>.Inst;
        }
    }

    static void EnsureTemplate()
    {
        // The loader needs no settings: a bare template serves unless the game registers its own.
        if (!Resources.HasTemplate(nameof(ResLoad)))
            Resources.RegisterTemplate(nameof(ResLoad), () =>
            {
                var t = SceneObject.CreateTemplate(nameof(ResLoad));
                t.AddComponent<ResLoad>();
                return t;
            });
    }

    public M? Load<M>(string name) where M : class
    {
        name ??= "";
        if (!dic.TryGetValue(name, out var entry))
        {
            try { entry = Resources.Load(name, typeof(M)); }
            catch (Exception e)
            {
                // An unreadable file counts as missing; the caller reports what it needed.
                Log.Warning("resource " + name + " unreadable: " + e.Message);
                entry = null;
            }
            dic[name] = entry;
            list.Add(entry);
        }
        return entry as M;
    }

    /// <summary>The template at name, or with clone a fresh unparented copy of it.</summary>
    public SceneObject? LoadGo(string name, bool clone)
    {
        var template = Load<SceneObject>(name);
        if (template == null || !clone) return template;
        return SceneObject.Instantiate(template);
    }

    public Sprite? LoadSprite(string name) => Load<Sprite>(name);
}
