using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>The framework's authoring hook: called when a component's fields were set by hand.</summary>
public interface ISerializeField
{
    void SerializeFieldInfo();
}

/// <summary>Gives every renderer under its object one colour through a shared property block.</summary>
public sealed class MeshSetColor : Behaviour, ISerializeField
{
    public Color co = Color.White;
    public string key = "_Color";
    public Renderer[] rend = Array.Empty<Renderer>();
    [CloneIgnore] public MaterialPropertyBlock? block;

    protected override void Start() => initColor(co);

    public void initColor(Color c)
    {
        co = c;
        rend = GetComponentsInChildren<Renderer>(true);
        block ??= new MaterialPropertyBlock();
        block.SetColor(key, c);
        foreach (var r in rend) block.Apply(r);
    }

    public void SerializeFieldInfo() => initColor(co);
}
