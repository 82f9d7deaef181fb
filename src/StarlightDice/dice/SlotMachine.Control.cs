using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Picking;
using StarlightDice.UI;

namespace StarlightDice.Dice;

// Touch handling of the slot turn: tap a die to lock it, drag dice to reorder them.
public sealed partial class SlotMachine
{
    /// <summary>A finger's tap: a touch that comes up sooner than this locks.</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>
    /// A mouse click lasts 0.1–0.2 s, too long for a tap: a mouse press that comes up within this and has not
    /// moved past the drag threshold locks.
    /// </summary>
    public const float ClickSeconds = 0.35f;

    public const float SlideSeconds = 0.3f;

    /// <summary>How fast a dragged die trails the pointer (the share of the way it goes per second of frame time).</summary>
    public const float TrailSpeed = 10f;

    protected override void Update()
    {
        SlotContol();
        DesktopControl();
    }

    /// <summary>The per-frame gate: the dice answer touches only while the machine is active and no popup is open.</summary>
    public void SlotContol()
    {
        var open = IsInputOpen();
        if (!open && _gateOpen)
        {
            // A popup took the dice away mid-press: the held die goes home and the press counts for nothing. Only
            // when the gate closes, so that whoever drives the dice under a popup (the tutorial) keeps its drag.
            clickingReel = null;
            if (selectedReel is not null)
            {
                ReelPositionReset();
            }
        }

        _gateOpen = open;
        if (!open)
        {
            return;
        }

        SlotControl_LockReel();
        SlotControl_MoveReel(null);
    }

    private bool _gateOpen;

    private bool IsInputOpen() =>
        isSlotActive && (!PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null);

    /// <summary>
    /// A press on a die that is a tap or a click toggles its lock (<see cref="IsLockPress"/>). The press is timed by
    /// the pointer's own event times, so a tap shorter than a frame counts as one.
    /// </summary>
    public void SlotControl_LockReel()
    {
        if (Input.Locked)
        {
            return;
        }

        // In the order they happened: a release and the next press can share a frame.
        foreach (var e in Input.PointerEvents)
        {
            if (e.Kind == PointerEventKind.Press)
            {
                clickingReel = GetReelAt(e.Position);
                if (clickingReel is not null)
                {
                    clickStartTime = (float)e.Time;
                    _clickFrom = e.Position;
                    _clickSource = e.Source;
                    _clickMoved = false;
                }
            }
            else if (clickingReel is not null)
            {
                NoteTravel(e.Position);
                if (IsLockPress(_clickSource, e.Time - clickStartTime, _clickMoved))
                {
                    SetReelLock(clickingReel);
                }

                clickingReel = null;
            }
        }

        if (clickingReel is not null && Input.PointerHeld)
        {
            NoteTravel(Input.PointerPosition);
        }
    }

    /// <summary>
    /// Whether a press that came up after <paramref name="seconds"/> locks: a touch shorter than
    /// <see cref="TapSeconds"/> (however it moved), or a mouse press of at most <see cref="ClickSeconds"/> that stayed
    /// within the drag threshold. Anything else was only a drag.
    /// </summary>
    public static bool IsLockPress(PointerSource source, double seconds, bool moved) =>
        source == PointerSource.Touch ? seconds < TapSeconds : seconds <= ClickSeconds && !moved;

    private Vector2 _clickFrom;
    private PointerSource _clickSource;
    private bool _clickMoved;

    private void NoteTravel(Vector2 at) =>
        _clickMoved |= Vector2.DistanceSquared(at, _clickFrom) >= Engine.UI.EventSystem.PixelDragThreshold * Engine.UI.EventSystem.PixelDragThreshold;

    /// <summary>
    /// Drag to reorder: a press picks a die up (not <paramref name="exclodeReel"/>), the held die trails the
    /// pointer and trades slots with any die it passes over, and the release sends every die home.
    /// </summary>
    public void SlotControl_MoveReel(SlotReel? exclodeReel)
    {
        if (Input.Locked)
        {
            return;
        }

        foreach (var e in Input.PointerEvents)
        {
            if (e.Kind == PointerEventKind.Press && selectedReel is null)
            {
                selectedReel = GetReelAt(e.Position);
                if (ReferenceEquals(selectedReel, exclodeReel))
                {
                    selectedReel = null;
                }
                else
                {
                    // The ray now finds the dice beneath it.
                    selectedReel?.SetColliderOn(false);
                    selectedReel?.SetRaised(true);
                }
            }
            else if (e.Kind == PointerEventKind.Release && selectedReel is not null)
            {
                ReelPositionReset();
            }
        }

        if (selectedReel is not null && Input.PointerHeld)
        {
            TrailPointer(selectedReel);
            var other = GetTouchReel();
            if (other is not null && !ReferenceEquals(other, selectedReel))
            {
                ChangeSlotReelPos(selectedReel, other);
                SlideHome(other);
            }
        }
    }

    private void TrailPointer(SlotReel reel)
    {
        var node = reel.Node;
        var position = node.Position;
        Vector3 target;
        if (gameUICamera is not null)
        {
            var depth = position.Z - gameUICamera.Node.Position.Z;
            target = gameUICamera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, depth));
        }
        else
        {
            target = new Vector3(Input.PointerPosition, position.Z);
        }

        node.Position = Vector3.Lerp(position, new Vector3(target.X, target.Y, position.Z), Math.Min(1f, Time.DeltaTime * TrailSpeed));
    }

    /// <summary>Swaps two dice in the slot order, under each other's anchors (both stay where they are on the screen), and their info panels.</summary>
    public void ChangeSlotReelPos(SlotReel reel1, SlotReel reel2)
    {
        var index1 = GetReelIndex(reel1);
        var index2 = GetReelIndex(reel2);
        if (index1 < 0 || index2 < 0)
        {
            return;
        }

        reels[index1] = reel2;
        reels[index2] = reel1;
        var anchor1 = reel1.Node.Parent;
        var anchor2 = reel2.Node.Parent;
        reel2.Node.SetParent(anchor1, worldPositionStays: true);
        reel1.Node.SetParent(anchor2, worldPositionStays: true);
        RefreshReelInfo();
        LogOrder();
        BattleRecorder.Active?.Note(new ReplayInput(ReplayInputKind.Swap, index1, index2));
    }

    /// <summary>Ends a drag: nothing held, every die can be hit again and slides home.</summary>
    public void ReelPositionReset()
    {
        selectedReel = null;
        for (var i = 0; i < reels.Length; i++)
        {
            var reel = reels[i];
            reel.SetColliderOn(true);
            reel.SetRaised(false);
            var node = reel.Node;
            node.DoKill();
            node.DoLocalMove(new Vector3(0, 0, node.LocalPosition.Z), SlideSeconds);
        }
    }

    // A die that gave up its slot slides into its new one and cannot be hit on the way.
    private static void SlideHome(SlotReel reel)
    {
        reel.SetColliderOn(false);
        var node = reel.Node;
        node.DoKill();
        node.DoLocalMove(new Vector3(0, 0, node.LocalPosition.Z), SlideSeconds).OnComplete(() => reel.SetColliderOn(true));
    }

    /// <summary>The die under the pointer: the nearest pick shape on the "SlotReel" layer along the UI camera's ray.</summary>
    public SlotReel? GetTouchReel() => GetReelAt(Input.PointerPosition);

    public SlotReel? GetReelAt(Vector2 screen)
    {
        var ray = gameUICamera is not null
            ? gameUICamera.ScreenPointToRay(screen)
            : new Ray(new Vector3(screen, -100_000f), Vector3.UnitZ);
        var mask = 1 << LayerMask.NameToLayer("SlotReel");
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) ? hit.Node.GetComponent<SlotReel>() : null;
    }
}
