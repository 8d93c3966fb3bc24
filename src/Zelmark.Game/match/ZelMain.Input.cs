/*
 * Turns the pointer's state into match actions, with each update going to one of three modes. An
 * item in hand takes the press first, then a line being dragged, and otherwise a press either
 * starts a drag on an own building or shows the trail on the ground. The visible trail is what
 * marks a swipe as running, and the segments it covers are tested against lines to cut. Cuts, new
 * lines and item uses are also passed to the replay recorder. The late update reads the drag
 * line's points, so its end markers follow what the input update drew.
 */
using System.Numerics;
using brio;
using Zelmark.Engine;
using Zelmark.Game.Services;

namespace Zelmark.Game.Match;

/// <summary>The player's finger in a match: drag a line from an own building, swipe across own lines, use items.</summary>
public partial class ZelMain
{
    const float RayLength = 100f;
    /// <summary>Ground distance the swipe must cover before a segment is tested against lines.</summary>
    public const float CutStep = 0.5f;
    const float DragLineHeight = 0.1f;

    /// <summary>The press of the drag in progress was cancelled by the system (window resized or left).</summary>
    bool pressCancelled;

    Ray PointerRay() => mCamera != null ? mCamera.ScreenPointToRay(Input.MousePosition) : new Ray(Vector3.Zero, -Vector3.UnitY);

    static ZelBuild? BuildOf(in RaycastHit hit) => hit.SceneObject.GetComponentInParent<ZelBuild>();

    bool trailShown => taril != null && taril.SceneObject.ActiveSelf;

    partial void UpdateInput()
    {
        // While an item is in hand neither branch below runs, so a drag in progress keeps its
        // state untouched.
        if (curItem != null)
        {
            UpdateItemMode();
            return;
        }
        if (drag == null) UpdateIdleOrSwipe();
        else UpdateDrag();
    }

    void UpdateIdleOrSwipe()
    {
        if (MousePickEvent.IsDown())
        {
            var ray = PointerRay();
            if (Physics.Raycast(ray, out var hit, RayLength, build))
            {
                var b = BuildOf(hit);
                if (b == null) return;
                if (b.camp == eCamp.Main)
                {
                    drag = b;
                    pressCancelled = false;
                    endTarget = null;
                    isValid = false;
                    ShowDragLine(b.pos);
                }
                // Hiding the trail disarms the swipe, since the cut branch needs it shown: holding
                // a press that began on a building cuts nothing.
                HideTrail();
                return;
            }
            if (!Physics.Raycast(ray, out hit, RayLength, groundLineMask)) return;
            lastPos = curPos = hit.Point;
            if (taril != null)
            {
                // Moved and cleared before it is shown, so no streak runs from the last swipe's
                // end to this press.
                taril.Transform.Position = curPos;
                taril.Clear();
                taril.SceneObject.SetActive(true);
            }
            return;
        }
        if (MousePickEvent.isDowning && trailShown)
        {
            if (!Physics.Raycast(PointerRay(), out var hit, RayLength, groundLineMask)) return;
            curPos = hit.Point;
            taril!.Transform.Position = curPos;
            // lastPos stays put until the step is exceeded, so short moves add up: two moves of
            // 0.3 in one direction give one tested segment of 0.6.
            if (Vector3.Distance(lastPos, curPos) <= CutStep) return;
            if (Physics.Linecast(lastPos, curPos, out var cut, deleteLineMask))
            {
                var l = cut.SceneObject.GetComponent<ZelLine>();
                if (l != null && l.owner != null)
                {
                    // The ids are read before the removal, because clearing a line sets its owner
                    // and target to null.
                    ZelReplayRecorder.Act(eReplayAct.cut, l.owner.id, l.target?.id ?? -1);
                    l.owner.RemoveLine(l);
                    SDKEventManager.LevelData.cut += 1;
                    PlaySound(GameSounds.Cut);
                }
            }
            lastPos = curPos;
            return;
        }
        lastPos = curPos = Vector3.Zero;
    }

    void UpdateDrag()
    {
        var src = drag!;
        // The flag holds until the drag ends, so a later release cannot draw the line.
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Canceled) pressCancelled = true;
        if (MousePickEvent.isDowning && !pressCancelled)
        {
            // Worked out afresh while held: leaving a building drops it as target, and releasing
            // over bare ground ends the drag silently.
            endTarget = null;
            isValid = false;
            var c = red;
            if (Physics.Raycast(PointerRay(), out var hit, RayLength, toLineMask))
            {
                var t = BuildOf(hit);
                if (t != null && t != src)
                {
                    SetDragEnd(t.pos);
                    endTarget = t;
                    isValid = src.CheckToLine(t) && src.canExport;
                    if (isValid) c = blue;
                }
                else SetDragEnd(hit.Point);
            }
            if (line != null) { line.startColor = c; line.endColor = c; }
        }
        if (!MousePickEvent.IsUp()) return;
        // A press the system took away (window resized or left) ends without a line.
        if (!pressCancelled && endTarget != null)
        {
            // CreatLine can still return null for a valid target, which then sounds as a refusal.
            if (isValid && src.CreatLine(endTarget) != null)
            {
                ZelReplayRecorder.Act(eReplayAct.line, src.id, endTarget.id);
                SDKEventManager.LevelData.connect += 1;
                PlaySound(GameSounds.Line);
            }
            else PlaySound(GameSounds.Refuse);
        }
        drag = null;
        endTarget = null;
        isValid = false;
        pressCancelled = false;
        if (line != null) line.Enabled = false;
    }

    void UpdateItemMode()
    {
        if (MousePickEvent.IsDown())
        {
            // A press that misses every building keeps the item in hand and skips the timeout
            // check for this update.
            if (!Physics.Raycast(PointerRay(), out var hit, RayLength, build)) return;
            var b = BuildOf(hit);
            var item = curItem!;
            if (b == null) return;
            // Recorded before it acts: an item that takes the last building ends the match, and its recording, at once.
            ZelReplayRecorder.Act(eReplayAct.item, (int)ZelBuild.ParseBuff(item), b.id);
            if (b.OnUseItem(item))
            {
                // The item is spent only once the building accepts it; after a refusal it stays in
                // hand for another try.
                item.Use();
                CloseItem();
            }
            else ZelReplayRecorder.Retract();
            return;
        }
        if (itemCD.IsComplete) CloseItem();
    }

    void ShowDragLine(Vector3 p)
    {
        if (line == null) return;
        // Both ends start on the same point, so the line has no length until the pointer is
        // followed.
        var q = new Vector3(p.X, DragLineHeight, p.Z);
        line.positionCount = 2;
        line.SetPosition(0, q);
        line.SetPosition(1, q);
        line.startColor = red;
        line.endColor = red;
        line.Enabled = true;
    }

    void SetDragEnd(Vector3 p)
    {
        if (line == null) return;
        line.SetPosition(1, new Vector3(p.X, DragLineHeight, p.Z));
    }

    partial void LateUpdateInput()
    {
        // Two points are required because both are read below.
        bool shown = line != null && line.Enabled && line.positionCount >= 2;
        if (lstart != null && lstart.ActiveSelf != shown) lstart.SetActive(shown);
        if (lend != null && lend.ActiveSelf != shown) lend.SetActive(shown);
        if (!shown) return;
        if (lstart != null) lstart.Transform.Position = line!.GetPosition(0);
        if (lend != null) lend.Transform.Position = line!.GetPosition(1);
    }
}
