using System.Collections;
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Dice;

/// <summary>
/// The hero's dice in the game scene's UI: the player may lock one die and drag dice to reorder them during the
/// slot turn, then presses start; every unlocked die rolls, and <see cref="GameManager.EventType.Slot_End"/> follows.
/// The hero takes one action per die in slot order (<see cref="GetSlotResult"/>). Touch handling is in
/// <c>SlotMachine.Control.cs</c>, the desktop's keys and mouse in <c>SlotMachine.Desktop.cs</c>.
/// </summary>
public sealed partial class SlotMachine : ComponentSingleton<SlotMachine>, IDiceMachine
{
    public const float NextDieDelay = 0.3f;
    public const float EndDelay = 0.5f;

    private static readonly WaitForSeconds NextDieWait = new(NextDieDelay);
    private static readonly WaitForSeconds EndWait = new(EndDelay);

    public Camera? gameUICamera;
    public bool isSlotActive;
    public Button? slotStartButton;

    /// <summary>The focus of each slot's die for keys and the gamepad, in slot order.</summary>
    public UI.Focus.Focusable[] dieFocus = [];
    public SlotReel[] reels = [];
    public ReelInfoUI[] infoUI = [];
    public SlotReel? selectedReel;
    public SlotReel? clickingReel;
    public float clickStartTime;

    private GameManager? _registeredWith;
    private GameManager.DataChangeEvent? _reload;

    /// <summary>Whether a roll is under way (from start until <see cref="GameManager.EventType.Slot_End"/>).</summary>
    public bool IsRolling { get; private set; }

    /// <summary>Rolls finished so far.</summary>
    public int rollCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Wire();
        RegisterEvents();
    }

    // Made outside a scene build (its fields set after it woke) or before its battle manager, the machine wires
    // itself when it starts and catches up with dice already loaded.
    protected override void Start()
    {
        Wire();
        if (_registeredWith is null && RegisterEvents() && _registeredWith!.hero is not null)
        {
            SetReelData();
        }
    }

    private bool _buttonWired;
    private bool _indexesSet;

    private void Wire()
    {
        GetCanvasCamera();
        if (!_buttonWired && slotStartButton is not null)
        {
            slotStartButton.OnClick.AddListener(OnClickStartButton);
            slotStartButton.Interactable = isSlotActive;
            _buttonWired = true;
        }

        if (!_indexesSet && reels.Length > 0)
        {
            for (var i = 0; i < reels.Length; i++)
            {
                reels[i].SetReelDataIndex(i);
            }

            _indexesSet = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_registeredWith is not null && _reload is not null && IsAlive(_registeredWith))
        {
            _registeredWith.RemoveEvent(GameManager.EventType.Init_Game, _reload);
            _registeredWith.RemoveEvent(GameManager.EventType.Hero_Info_Change, _reload);
        }

        _registeredWith = null;
    }

    private bool RegisterEvents()
    {
        var manager = GameManager.HasLiveInstance ? GameManager.Instance : SceneManager.FindFirst<GameManager>();
        if (manager is null)
        {
            return false;
        }

        _registeredWith = manager;
        _reload ??= SetReelData;
        manager.AddEvent(GameManager.EventType.Init_Game, _reload);
        manager.AddEvent(GameManager.EventType.Hero_Info_Change, _reload);
        return true;
    }

    private GameManager Manager => _registeredWith is not null && IsAlive(_registeredWith) ? _registeredWith : GameManager.Instance;

    private void OnClickStartButton() => OnClickSlotStart(true);

    public void SetActiveMachine(bool isActive)
    {
        if (!isSlotActive && isActive)
        {
            Manager.PlayEvent(GameManager.EventType.Slot_Available);
        }

        // A die held when the machine switches off goes home; nothing would let it go otherwise.
        if (!isActive && selectedReel is not null)
        {
            ReelPositionReset();
        }

        isSlotActive = isActive;
        if (slotStartButton is not null)
        {
            slotStartButton.Interactable = isActive;
        }
    }

    /// <summary>Rolls: every unlocked die takes a random face (or keeps its forced one when <paramref name="randomResult"/> is false).</summary>
    public void OnClickSlotStart(bool randomResult)
    {
        var manager = Manager;
        if (manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        SetActiveMachine(false);
        BattleRecorder.Active?.Note(ReplayInput.Roll);
        StartRoutine(SlotRoutine(randomResult));
    }

    private IEnumerator SlotRoutine(bool randomResult)
    {
        IsRolling = true;
        for (var i = 0; i < reels.Length; i++)
        {
            var reel = reels[i];
            if (randomResult)
            {
                reel.SetRandomResult();
            }

            var spin = reel.StartRoutine(reel.SpinRoutine());
            if (i == reels.Length - 1)
            {
                yield return spin;
            }
            else if (!reel.isLock)
            {
                yield return NextDieWait;
            }
        }

        yield return EndWait;
        IsRolling = false;
        rollCount++;
        LogRoll();
        Manager.PlayEvent(GameManager.EventType.Slot_End);
    }

    /// <summary>Face indices for the next roll, slot by slot (as far as both reach); locks are not consulted.</summary>
    public void SetResult(int[] results)
    {
        for (var i = 0; i < reels.Length && i < results.Length; i++)
        {
            reels[i].SetResult(results[i]);
        }
    }

    /// <summary>A new array: the shown face's action of each die, in slot order.</summary>
    public GameAction?[] GetSlotResult()
    {
        var result = new GameAction?[reels.Length];
        for (var i = 0; i < reels.Length; i++)
        {
            result[i] = reels[i].GetResultAction();
        }

        return result;
    }

    /// <summary>Loads the hero's dice into the reels; the order and the locks stay, every die back to face 0.</summary>
    public void SetReelData()
    {
        Wire();
        var heroData = Manager.hero?.heroData;
        if (heroData is null)
        {
            return;
        }

        if (reels.Length != heroData.reelData.Length)
        {
            throw new GameDataException("영웅의 릴 개수와 머신의 릴 개수가 맞지 않습니다.");
        }

        for (var i = 0; i < reels.Length; i++)
        {
            reels[i].SetActionData(heroData.reelData[reels[i].heroReelDataIndex]);

            // Every die is back on face 0, so it shows face 0 rather than the face of its old dice.
            reels[i].SetResultIcons();
        }

        RefreshReelInfo();
    }

    public void RefreshReelInfo()
    {
        if (infoUI.Length != reels.Length)
        {
            throw new GameDataException("릴 개수와 UI 릴 개수가 맞지 않습니다.");
        }

        for (var i = 0; i < reels.Length; i++)
        {
            infoUI[i].SetInfo(reels[i]);
        }
    }

    /// <summary>Locks <paramref name="reel"/>, unlocking any other; a locked one is unlocked. At most one die is locked.</summary>
    public void SetReelLock(SlotReel reel)
    {
        if (reel.isLock)
        {
            reel.SetLock(false);
        }
        else
        {
            for (var i = 0; i < reels.Length; i++)
            {
                reels[i].SetLock(false);
            }

            reel.SetLock(true);
        }

        LogLocks();
        var locked = LockedSlot();
        BattleRecorder.Active?.Note(locked < 0 ? new ReplayInput(ReplayInputKind.Unlock) : new ReplayInput(ReplayInputKind.Lock, locked));
    }

    /// <summary>A new stage: every die unlocked. A rule, not the player's tap, so the replay notes nothing.</summary>
    public void OnStageStart()
    {
        if (LockedSlot() < 0)
        {
            return;
        }

        for (var i = 0; i < reels.Length; i++)
        {
            reels[i].SetLock(false);
        }

        LogLocks();
    }

    /// <summary>The slot of the locked die; −1 when none is.</summary>
    public int LockedSlot()
    {
        for (var i = 0; i < reels.Length; i++)
        {
            if (reels[i].isLock)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Leaves the die in <paramref name="slot"/> locked and no other (−1: none), as the player's taps would.</summary>
    public void SetLockedSlot(int slot)
    {
        var locked = LockedSlot();
        if (locked == slot)
        {
            return;
        }

        if (slot < 0)
        {
            SetReelLock(reels[locked]);
        }
        else
        {
            ReelLockByIndex(slot);
        }
    }

    public void ReelLockByIndex(int index)
    {
        if (index >= 0 && index < reels.Length)
        {
            SetReelLock(reels[index]);
        }
    }

    public SlotReel? GetReelByIndex(int index) => index >= 0 && index < reels.Length ? reels[index] : null;

    public int GetReelIndex(SlotReel? reel) => reel is null ? -1 : Array.IndexOf(reels, reel);

    /// <summary>Where a die stands on the screen (viewport, 0 … 1 from the bottom-left); zero out of range.</summary>
    public Vector3 GetReelViewportPos(int index)
    {
        if (GetReelByIndex(index) is not { } reel)
        {
            return Vector3.Zero;
        }

        var world = reel.Node.Position;
        return gameUICamera is not null
            ? gameUICamera.WorldToViewportPoint(world)
            : new Vector3(world.X / Engine.Platform.Screen.Width, world.Y / Engine.Platform.Screen.Height, 0);
    }

    public RectTransform? GetSlotStartButton() => slotStartButton is null ? null : RectTransform.Of(slotStartButton.Node);

    public void ResetReel()
    {
        for (var i = 0; i < reels.Length; i++)
        {
            reels[i].ResetResult();
        }
    }

    /// <summary>The render camera of the nearest canvas above the machine that has one.</summary>
    public void GetCanvasCamera()
    {
        for (var node = Node.Parent; node is not null && gameUICamera is null; node = node.Parent)
        {
            if (node.GetComponent<Canvas>() is { WorldCamera: { } camera })
            {
                gameUICamera = camera;
            }
        }
    }
}
