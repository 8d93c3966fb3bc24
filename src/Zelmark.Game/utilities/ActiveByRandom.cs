using Zelmark.Engine;

namespace Zelmark.Game.Utilities;

/// <summary>When the target comes within <see cref="tDis"/> along z, shows a random few of its children, once.</summary>
public sealed class ActiveByRandom : Behaviour
{
    static readonly List<Transform> scratch = new();

    public Transform? target;
    public float tDis = 100f;
    /// <summary>How many children to show: from x up to y, y excluded.</summary>
    public (int x, int y) rang = (2, 5);

    protected override void Update()
    {
        if (target == null || MathF.Abs(Transform.Position.Z - target.Position.Z) > tDis) return;
        Enabled = false;
        Pick();
    }

    /// <summary>Activates a random subset of the children and deactivates the rest.</summary>
    public void Pick()
    {
        scratch.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) scratch.Add(Transform.GetChild(i));
        int count = Math.Min(Rand.Range(rang.x, rang.y), scratch.Count);
        var chosen = new HashSet<Transform>();
        for (int k = 0; k < count; k++)
        {
            int at = Rand.Range(0, scratch.Count);
            chosen.Add(scratch[at]);
            scratch.RemoveAt(at);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            c.SceneObject.SetActive(chosen.Contains(c));
        }
        scratch.Clear();
    }

    internal static void ResetStatics() => scratch.Clear();
}
