using System.Numerics;

namespace Zelmark.Engine;

/// <summary>
/// Keeps the enabled renderers of the current world and fills its render list each frame:
/// the cameras (by depth), then every renderer's items, then immediate draws queued during the frame.
/// Renderers whose items last (<see cref="Renderer.KeepsItems"/>) are not asked every frame: their items are
/// kept beside them in the registry and made again only for those marked stale (a setting changed, the object
/// or a parent moved, or an asset they read changed). Every frame's list still holds the items in the order
/// of the registry, as when each renderer was asked in turn: the backend's sort of blended things keeps that
/// order among things at the same depth (lines leaving one building, sprites on one plate).
/// When the world's last list got its meshes, sprites and texts from kept renderers alone, that list keeps
/// them: items that came or went since are put in or taken out at their places, and the changed ones are
/// written over (only their places when they only moved).
/// </summary>
internal static class RenderSystem
{
    /// <summary>Every enabled renderer in the order it came, or an empty slot (each holds its index in <see cref="Renderer.registeredSlot"/>).</summary>
    static readonly List<Renderer?> renderers = new();
    /// <summary>Slots of <see cref="renderers"/> left empty by renderers gone.</summary>
    static int holes;
    /// <summary>The slots of the renderers asked every frame (none kept), in order: a patched list asks only these.</summary>
    static readonly List<int> asked = new();
    /// <summary>Beside each renderer: whether its items are kept and which it has, and the items themselves.</summary>
    static byte[] flags = new byte[256];
    static MeshItem[] meshAt = new MeshItem[256];
    static SpriteItem[] spriteAt = new SpriteItem[256];
    static TextItem[] textAt = new TextItem[256];
    const byte Kept = 1, HasMesh = 2, HasSprite = 4, HasText = 8;
    /// <summary>Beside each renderer: where its kept items stand in the world's list as last built.</summary>
    static int[] meshIndex = new int[256], spriteIndex = new int[256], textIndex = new int[256];
    /// <summary>Slots whose kept items were made again since the world's list was last built.</summary>
    static readonly List<int> touched = new();
    /// <summary>Slots whose kept items only moved since then: their places are written, not the whole items.</summary>
    static readonly List<int> movedSlots = new();
    /// <summary>The kept items' places are lost (a new world, strays among them, too many edits): the next list is built whole.</summary>
    static bool layoutChanged = true;
    /// <summary>Kept items of each kind in the world's list as last written.</summary>
    static int listMeshes, listSprites, listTexts;
    /// <summary>
    /// Items of the kept kinds that came or went since the list was last written, in order: a place in the
    /// kind's part of the list and whether an item goes in there or comes out. The next list makes the
    /// same edits and writes the new items in (their slots are touched) instead of being built whole.
    /// </summary>
    static readonly List<(byte Kind, int At, bool Insert)> edits = new();
    /// <summary>Past this many edits between two lists (frames nobody draws), the next list is built whole instead.</summary>
    const int MaxEdits = 256;
    /// <summary>Kept items of each kind once the edits are made.</summary>
    static int keptMeshes, keptSprites, keptTexts;
    /// <summary>Items that renderers asked every frame gave to the kept kinds while the list was patched.</summary>
    static readonly RenderList strays = new();
    static readonly List<(int Slot, int Meshes, int Sprites, int Texts)> strayCounts = new();
    /// <summary>Kept renderers whose items are out of date.</summary>
    static readonly List<Renderer> stale = new();
    static readonly List<Renderer> failed = new();
    static int assetsSeen;
    /// <summary>Lists built whole since the start: tests read it to see the in-place editing still works.</summary>
    internal static int WholeBuilds;
    /// <summary>Bumped when a mesh's or sprite's shape or the lighting changes: every kept item is made again.</summary>
    internal static int AssetsVersion;
    static readonly List<Camera> cameraOrder = new();
    static World? hooked;

    /// <summary>Makes sure the current world fills its render list (cameras call it when enabled).</summary>
    public static void Hook()
    {
        var w = World.Current;
        if (ReferenceEquals(hooked, w)) return;
        if (hooked != null) hooked.CollectRender -= Collect;
        ClearRegistry();
        Graphics.ClearQueued();
        hooked = w;
        w.CollectRender += Collect;
    }

    public static void Add(Renderer r)
    {
        Hook();
        int s = r.registeredSlot;
        if (s >= 0 && s < renderers.Count && ReferenceEquals(renderers[s], r)) return;
        // Kept in a world that is gone, if kept at all.
        if (r.kept) { r.kept = r.stale = r.moved = false; r.Transform.RemoveKept(r); }
        s = r.registeredSlot = renderers.Count;
        renderers.Add(r);
        if (flags.Length < renderers.Count)
        {
            int n = flags.Length * 2;
            Array.Resize(ref flags, n);
            Array.Resize(ref meshIndex, n);
            Array.Resize(ref spriteIndex, n);
            Array.Resize(ref textIndex, n);
            Array.Resize(ref meshAt, n);
            Array.Resize(ref spriteAt, n);
            Array.Resize(ref textAt, n);
        }
        // Nothing of it is in the list yet: a kept renderer's items go in when they are made.
        flags[s] = 0;
        // Not kept where a move may go untold: a layout that places the transform, or an owner holding its position.
        if (r.KeepsItems && r.Transform.GetType() == typeof(Transform) && !r.Transform.KeepsPositionElsewhere)
        {
            r.kept = true;
            flags[s] = Kept;
            r.Transform.AddKept(r);
            MarkStale(r);
        }
        else asked.Add(s);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registeredSlot;
        if (r.kept)
        {
            // Left in the stale list if it is there: skipped when the list is worked through.
            r.kept = false;
            r.Transform.RemoveKept(r);
        }
        if (i < 0) return;
        r.registeredSlot = -1;
        if (i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        // The slot is left empty rather than filled from the end: the others keep their places, and so do
        // their items in the list, which lets what comes and goes often (effects, near the end) cost little.
        if (flags[i] == 0) { int a = asked.BinarySearch(i); if (a >= 0) asked.RemoveAt(a); }
        Lose(i, HasMesh); Lose(i, HasSprite); Lose(i, HasText);
        renderers[i] = null;
        flags[i] = 0;
        meshAt[i] = default;
        spriteAt[i] = default;
        textAt[i] = default;
        holes++;
        int n = renderers.Count;
        while (n > 0 && renderers[n - 1] == null) { n--; holes--; }
        if (n < renderers.Count) renderers.RemoveRange(n, renderers.Count - n);
        if (holes <= Math.Max(MinHoles, renderers.Count / 2)) return;
        // Not while a list is filled: its walk holds slots and places that closing up would renumber.
        if (collecting) compactDue = true;
        else Compact();
    }

    /// <summary>A list is being filled (renderers are asked), and the registry is to close up before the next.</summary>
    static bool collecting, compactDue;

    /// <summary>Empty slots past which the registry is closed up (and the next list built whole).</summary>
    const int MinHoles = 64;

    /// <summary>The registry closed up in order.</summary>
    static void Compact()
    {
        compactDue = false;
        asked.Clear();
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            if (flags[i] == 0) asked.Add(w);
            if (w != i)
            {
                renderers[w] = r;
                r.registeredSlot = w;
                flags[w] = flags[i];
                meshAt[w] = meshAt[i];
                spriteAt[w] = spriteAt[i];
                textAt[w] = textAt[i];
            }
            w++;
        }
        for (int i = w; i < renderers.Count; i++) { flags[i] = 0; meshAt[i] = default; spriteAt[i] = default; textAt[i] = default; }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
        touched.Clear(); movedSlots.Clear();
        edits.Clear();
        layoutChanged = true;
    }

    /// <summary>Where slot s's item of a kind goes: after the item of the nearest slot before it that has one.</summary>
    static int PlaceOf(int s, byte kind, int[] index)
    {
        for (int j = s - 1; j >= 0; j--)
            if ((flags[j] & kind) != 0) return index[j] + 1;
        return 0;
    }

    static void Shift(int from, int to, byte kind, int[] index, int by)
    {
        var f = flags;
        for (int j = from; j < to; j++)
            if ((f[j] & kind) != 0) index[j] += by;
    }

    static void Edit(byte kind, int at, bool insert)
    {
        if (edits.Count >= MaxEdits) { layoutChanged = true; edits.Clear(); return; }
        edits.Add((kind, at, insert));
        int by = insert ? 1 : -1;
        if (kind == HasMesh) keptMeshes += by;
        else if (kind == HasSprite) keptSprites += by;
        else keptTexts += by;
    }

    static int[] IndexOf(byte kind) => kind == HasMesh ? meshIndex : kind == HasSprite ? spriteIndex : textIndex;

    /// <summary>The edits made to the list's kept part; false when it does not come out as long as the slots say.</summary>
    static bool ApplyEdits(RenderList list)
    {
        foreach (var (kind, at, insert) in edits)
        {
            if (kind == HasMesh) Apply(list.Meshes, at, insert);
            else if (kind == HasSprite) Apply(list.Sprites, at, insert);
            else Apply(list.Texts, at, insert);
        }
        edits.Clear();
        listMeshes = list.Meshes.Count; listSprites = list.Sprites.Count; listTexts = list.Texts.Count;
        return keptMeshes == listMeshes && keptSprites == listSprites && keptTexts == listTexts;
    }

    static void Apply<T>(List<T> items, int at, bool insert)
    {
        if (insert) items.Insert(at, default!);
        else items.RemoveAt(at);
    }

    internal static void Collect(RenderList list)
    {
        cameraOrder.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameraOrder.Add(all[i]);
        cameraOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var c in cameraOrder)
        {
            var view = c.TargetTexture == null ? c.BuildView() : c.BuildView((float)c.TargetTexture.Width / c.TargetTexture.Height);
            view.Passes = c.FramePasses();
            (c.TargetTexture == null ? list.Cameras : list.TextureCameras).Add(view);
        }
        bool within = collecting;
        if (compactDue && !within) Compact();
        collecting = true;
        try
        {
            if (list.KeepsScene && !layoutChanged && list.Meshes.Count >= listMeshes && list.Sprites.Count == listSprites && list.Texts.Count == listTexts)
                PatchRenderers(list);
            else BuildRenderers(list);
        }
        finally { collecting = within; }
        Graphics.FlushQueued(list);
    }

    /// <summary>The world's list built whole, noting where each kept item stands in it.</summary>
    static void BuildRenderers(RenderList list)
    {
        WholeBuilds++;
        Refresh();
        touched.Clear(); movedSlots.Clear();
        edits.Clear();
        list.Meshes.Clear(); list.Sprites.Clear(); list.Texts.Clear();
        var f = flags;
        bool strayed = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            int k = f[i];
            if (k != 0)
            {
                if ((k & HasMesh) != 0) { meshIndex[i] = list.Meshes.Count; list.Meshes.Add(meshAt[i]); }
                if ((k & HasSprite) != 0) { spriteIndex[i] = list.Sprites.Count; list.Sprites.Add(spriteAt[i]); }
                if ((k & HasText) != 0) { textIndex[i] = list.Texts.Count; list.Texts.Add(textAt[i]); }
                continue;
            }
            var r = renderers[i];
            if (r == null || !r.IsActiveAndEnabled) continue;
            int m = list.Meshes.Count, s = list.Sprites.Count, t = list.Texts.Count;
            try { r.Collect(list); } catch (Exception e) { ExceptionSink.Report("render collect", r, e); }
            strayed |= list.Meshes.Count != m || list.Sprites.Count != s || list.Texts.Count != t;
        }
        listMeshes = list.Meshes.Count; listSprites = list.Sprites.Count; listTexts = list.Texts.Count;
        (keptMeshes, keptSprites, keptTexts) = (listMeshes, listSprites, listTexts);
        // Patched next time only if the kept kinds came from kept renderers alone.
        layoutChanged = strayed;
        list.KeepsScene = !strayed;
    }

    /// <summary>The world's list as last built, with the kept items made again since written over theirs.</summary>
    static void PatchRenderers(RenderList list)
    {
        // What was drawn immediately last frame came after the renderers' items.
        if (list.Meshes.Count > listMeshes) list.Meshes.RemoveRange(listMeshes, list.Meshes.Count - listMeshes);
        Refresh();
        if (layoutChanged || !ApplyEdits(list)) { BuildRenderers(list); return; }
        var meshes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Meshes);
        var sprites = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Sprites);
        var texts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Texts);
        var f = flags;
        // Places first: a slot made again whole as well is written whole after.
        foreach (int i in movedSlots)
        {
            int k = f[i];
            if ((k & HasMesh) != 0) meshes[meshIndex[i]].World = meshAt[i].World;
            if ((k & HasSprite) != 0) { ref var sp = ref sprites[spriteIndex[i]]; ref var from = ref spriteAt[i]; sp.World = from.World; sp.Color = from.Color; }
            if ((k & HasText) != 0) { ref var tx = ref texts[textIndex[i]]; ref var from = ref textAt[i]; tx.Position = from.Position; tx.Size = from.Size; }
        }
        foreach (int i in touched)
        {
            int k = f[i];
            if ((k & HasMesh) != 0) meshes[meshIndex[i]] = meshAt[i];
            if ((k & HasSprite) != 0) sprites[spriteIndex[i]] = spriteAt[i];
            if ((k & HasText) != 0) texts[textIndex[i]] = textAt[i];
        }
        touched.Clear(); movedSlots.Clear();
        strays.Meshes.Clear(); strays.Sprites.Clear(); strays.Texts.Clear();
        strayCounts.Clear();
        // By index: a renderer asked could make or end others.
        for (int a = 0; a < asked.Count; a++)
        {
            int i = asked[a];
            var r = renderers[i];
            if (r == null || !r.IsActiveAndEnabled) continue;
            int m = list.Meshes.Count, s = list.Sprites.Count, t = list.Texts.Count;
            try { r.Collect(list); } catch (Exception e) { ExceptionSink.Report("render collect", r, e); }
            // Ending an asked renderer before it moved it down the list: go on after it.
            if (a >= asked.Count || asked[a] != i) { int at = asked.BinarySearch(i); a = at >= 0 ? at : ~at - 1; }
            if (list.Meshes.Count == m && list.Sprites.Count == s && list.Texts.Count == t) continue;
            // Given to a kept kind after all the kept items: put back in registry order below.
            strayCounts.Add((i, list.Meshes.Count - m, list.Sprites.Count - s, list.Texts.Count - t));
            Move(list.Meshes, m, strays.Meshes); Move(list.Sprites, s, strays.Sprites); Move(list.Texts, t, strays.Texts);
        }
        if (strayCounts.Count > 0) Recompose(list);
    }

    static void Move<T>(List<T> from, int start, List<T> to)
    {
        for (int i = start; i < from.Count; i++) to.Add(from[i]);
        from.RemoveRange(start, from.Count - start);
    }

    /// <summary>The items kept for registry slot i (its flags k) onto the list.</summary>
    static void AddKept(RenderList list, int i, int k)
    {
        if ((k & HasMesh) != 0) list.Meshes.Add(meshAt[i]);
        if ((k & HasSprite) != 0) list.Sprites.Add(spriteAt[i]);
        if ((k & HasText) != 0) list.Texts.Add(textAt[i]);
    }

    /// <summary>The kept kinds laid out again in registry order with the strays in their places (built whole next time).</summary>
    static void Recompose(RenderList list)
    {
        list.Meshes.Clear(); list.Sprites.Clear(); list.Texts.Clear();
        int next = 0, m = 0, s = 0, t = 0;
        var f = flags;
        for (int i = 0; i < renderers.Count; i++)
        {
            int k = f[i];
            if (k != 0) { AddKept(list, i, k); continue; }
            if (next >= strayCounts.Count || strayCounts[next].Slot != i) continue;
            var c = strayCounts[next++];
            for (int j = 0; j < c.Meshes; j++) list.Meshes.Add(strays.Meshes[m++]);
            for (int j = 0; j < c.Sprites; j++) list.Sprites.Add(strays.Sprites[s++]);
            for (int j = 0; j < c.Texts; j++) list.Texts.Add(strays.Texts[t++]);
        }
        strays.Meshes.Clear(); strays.Sprites.Clear(); strays.Texts.Clear();
        layoutChanged = true;
        list.KeepsScene = false;
    }

    internal static void MarkStale(Renderer r)
    {
        r.stale = true;
        Stale(r);
    }

    /// <summary>
    /// A renderer shown again comes onto the stale list again: while nobody reads the lists (a headless run),
    /// pooled effects would grow it for ever. Past a bound it goes, and every kept renderer is made again.
    /// </summary>
    static void Stale(Renderer r)
    {
        stale.Add(r);
        if (stale.Count <= 2 * renderers.Count + 256) return;
        stale.Clear();
        remakeAll = true;
    }

    static bool remakeAll;

    /// <summary>A kept renderer newly marked stale or moved.</summary>
    internal static void Queue(Renderer r) => Stale(r);

    internal static int StaleCount => stale.Count;

    internal static ref MeshItem MeshAt(Renderer r) => ref meshAt[r.registeredSlot];
    internal static ref SpriteItem SpriteAt(Renderer r) => ref spriteAt[r.registeredSlot];
    internal static ref TextItem TextAt(Renderer r) => ref textAt[r.registeredSlot];
    internal static bool HasItem(Renderer r, int kind) => (flags[r.registeredSlot] & kind) != 0;
    internal const int MeshKind = HasMesh, SpriteKind = HasSprite, TextKind = HasText;

    static void DropItems(int slot)
    {
        Lose(slot, HasMesh); Lose(slot, HasSprite); Lose(slot, HasText);
        meshAt[slot] = default;
        spriteAt[slot] = default;
        textAt[slot] = default;
    }

    /// <summary>The stale kept renderers' items made again, each beside it.</summary>
    static void Refresh()
    {
        if (assetsSeen != AssetsVersion || remakeAll)
        {
            assetsSeen = AssetsVersion;
            remakeAll = false;
            stale.Clear();
            foreach (var k in renderers) if (k != null && k.kept) { k.stale = true; k.moved = false; stale.Add(k); }
        }
        for (int i = 0; i < stale.Count; i++)
        {
            var r = stale[i];
            bool all = r.stale;
            if (!all && !r.moved) continue;
            r.stale = r.moved = false;
            if (!r.kept) continue;
            if (!r.IsActiveAndEnabled) { DropItems(r.registeredSlot); continue; }
            (all ? touched : movedSlots).Add(r.registeredSlot);
            try { if (all) r.Keep(); else r.KeepMoved(); }
            catch (Exception e)
            {
                ExceptionSink.Report("render collect", r, e);
                DropItems(r.registeredSlot);
                // Tried again next frame, as a renderer asked every frame would be.
                failed.Add(r);
            }
        }
        stale.Clear();
        if (failed.Count == 0) return;
        foreach (var r in failed) if (r.kept && !r.stale) { r.moved = false; MarkStale(r); }
        failed.Clear();
    }

    internal static void PutMesh(Renderer r, in MeshItem item) { int s = r.registeredSlot; meshAt[s] = item; Gain(s, HasMesh); }
    internal static void PutSprite(Renderer r, in SpriteItem item) { int s = r.registeredSlot; spriteAt[s] = item; Gain(s, HasSprite); }
    internal static void PutText(Renderer r, in TextItem item) { int s = r.registeredSlot; textAt[s] = item; Gain(s, HasText); }
    // Most calls find nothing to drop (a mesh without a shadow, moved): no item is cleared for them.
    internal static void DropMesh(Renderer r) { int s = r.registeredSlot; if ((flags[s] & HasMesh) == 0) return; Lose(s, HasMesh); meshAt[s] = default; }
    internal static void DropSprite(Renderer r) { int s = r.registeredSlot; if ((flags[s] & HasSprite) == 0) return; Lose(s, HasSprite); spriteAt[s] = default; }
    internal static void DropText(Renderer r) { int s = r.registeredSlot; if ((flags[s] & HasText) == 0) return; Lose(s, HasText); textAt[s] = default; }

    static void Gain(int slot, byte kind)
    {
        if ((flags[slot] & kind) != 0) return;
        if (!layoutChanged)
        {
            var index = IndexOf(kind);
            int at = PlaceOf(slot, kind, index);
            Edit(kind, at, insert: true);
            Shift(slot + 1, renderers.Count, kind, index, +1);
            index[slot] = at;
            touched.Add(slot);
        }
        flags[slot] |= kind;
    }

    static void Lose(int slot, byte kind)
    {
        if ((flags[slot] & kind) == 0) return;
        flags[slot] &= (byte)~kind;
        if (layoutChanged) return;
        var index = IndexOf(kind);
        Edit(kind, index[slot], insert: false);
        Shift(slot + 1, renderers.Count, kind, index, -1);
    }

    static void ClearRegistry()
    {
        foreach (var r in renderers) if (r != null && r.kept) { r.kept = r.stale = r.moved = false; r.Transform.RemoveKept(r); }
        Array.Clear(flags, 0, renderers.Count);
        Array.Clear(meshAt, 0, renderers.Count);
        Array.Clear(spriteAt, 0, renderers.Count);
        Array.Clear(textAt, 0, renderers.Count);
        renderers.Clear();
        asked.Clear();
        holes = 0;
        stale.Clear();
        failed.Clear();
        touched.Clear(); movedSlots.Clear();
        edits.Clear();
        remakeAll = false;
        compactDue = false;
        layoutChanged = true;
        assetsSeen = AssetsVersion;
    }

    internal static void ResetStatics()
    {
        ClearRegistry();
        WholeBuilds = 0;
        cameraOrder.Clear();
        if (hooked != null) hooked.CollectRender -= Collect;
        hooked = null;
        Graphics.ClearQueued();
    }

    /// <summary>Collects every item of the current world without the per-camera filtering (captures).</summary>
    internal static void CollectItems(RenderList list)
    {
        Hook();
        CollectRenderers(list);
    }

    /// <summary>What a frame's walk gives with nothing kept: every renderer asked in turn (checks of the kept items).</summary>
    internal static void CollectAfresh(RenderList list)
    {
        foreach (var r in renderers)
            if (r != null && r.IsActiveAndEnabled) r.Collect(list);
    }

    /// <summary>Every item into a list of someone else's (a capture), the world's list left as it is.</summary>
    static void CollectRenderers(RenderList list)
    {
        bool within = collecting;
        if (compactDue && !within) Compact();
        collecting = true;
        try
        {
            Refresh();
            var f = flags;
            for (int i = 0; i < renderers.Count; i++)
            {
                int k = f[i];
                if (k != 0) { AddKept(list, i, k); continue; }
                var r = renderers[i];
                if (r == null || !r.IsActiveAndEnabled) continue;
                try { r.Collect(list); } catch (Exception e) { ExceptionSink.Report("render collect", r, e); }
            }
        }
        finally { collecting = within; }
    }
}
