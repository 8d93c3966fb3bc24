namespace Zelmark.Game.Editor;

/// <summary>One building as the level file holds it: camp, type, position (1/40 world units), start count, ceiling.</summary>
public readonly record struct EditBuilding(int Camp, int Type, int X, int Z, int Count, int Ceiling)
{
    public int[] ToEntry() => new[] { Camp, Type, X, Z, Count, Ceiling };
}

/// <summary>One wall piece, in level-file units.</summary>
public readonly record struct EditWall(int X, int Z)
{
    public int[] ToEntry() => new[] { X, Z };
}

/// <summary>What an edit did: done, or refused with a reason a designer can act on.</summary>
public readonly record struct EditResult(bool Ok, string? Reason)
{
    public static readonly EditResult Done = new(true, null);

    public static EditResult No(string reason) => new(false, reason);

    public override string ToString() => Ok ? "done" : "refused: " + Reason;
}
