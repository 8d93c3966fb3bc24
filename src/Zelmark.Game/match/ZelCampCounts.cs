using System.Collections;

namespace Zelmark.Game.Match;

/// <summary>
/// Live units per camp, read and written on every unit made and returned: a slot a camp instead of a hashed
/// dictionary. Reads as the dictionary it replaces did: a camp is listed once it was counted, until cleared.
/// </summary>
[Serializable]
public sealed class ZelCampCounts : IEnumerable<KeyValuePair<eCamp, int>>
{
    int[] counts = new int[8];
    bool[] listed = new bool[8];

    public int this[eCamp camp]
    {
        get => TryGetValue(camp, out int n) ? n : throw new KeyNotFoundException("no units counted for " + camp);
        set
        {
            int i = (int)camp;
            if ((uint)i >= (uint)counts.Length) Grow(i);
            counts[i] = value;
            listed[i] = true;
        }
    }

    public bool TryGetValue(eCamp camp, out int n)
    {
        int i = (int)camp;
        if ((uint)i < (uint)counts.Length && listed[i])
        {
            n = counts[i];
            return true;
        }
        n = 0;
        return false;
    }

    public void Clear()
    {
        Array.Clear(counts);
        Array.Clear(listed);
    }

    void Grow(int i)
    {
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i), "not a camp: " + i);
        Array.Resize(ref counts, i + 1);
        Array.Resize(ref listed, i + 1);
    }

    public IEnumerator<KeyValuePair<eCamp, int>> GetEnumerator()
    {
        for (int i = 0; i < counts.Length; i++)
            if (listed[i]) yield return new KeyValuePair<eCamp, int>((eCamp)i, counts[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
