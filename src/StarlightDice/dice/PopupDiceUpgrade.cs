using System.Globalization;
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Dice;

/// <summary>
/// Between two stages: every face of the hero's dice and a row of offered actions. An offer dragged onto a face
/// replaces it (the battle is told with <see cref="GameManager.EventType.Hero_Info_Change"/>); the change is
/// made on the record <see cref="InitData"/> was given, nothing is saved. Closing, by the complete button or the
/// back key, starts the next stage.
/// </summary>
public sealed class PopupDiceUpgrade : Popup
{
    /// <summary>An offer may be any action but the first one (the plain attack every die starts with).</summary>
    public const int ExcludedActionId = 1;

    public Camera? popupCamera;
    public UpgradeUI_NewAction? selectedActionIcon;
    public int selectedOriginReelIndex = -1;
    public int selectedOriginActionIndex = -1;
    public HeroData? heroData;
    public Button? buttonComplete;
    public UpgradeUI_OriginActionList[] reels = [];
    public UpgradeUI_NewAction[] upgradeActionUI = [];

    // The held offer was picked by a click and waits for a click on a face (rather than being dragged).
    private bool _picked;
    private bool _pickedByKeys;

    /// <summary>How much an offer picked by keys or the gamepad grows, to show it is held.</summary>
    public const float KeyPickScale = 1.15f;
    private bool _checkedInit;
    private bool _closing;

    public bool HasOriginSelected => selectedOriginReelIndex != -1 && selectedOriginActionIndex != -1;

    protected override void Awake()
    {
        base.Awake();
        popupCamera = PopupManager.HasLiveInstance ? PopupManager.Instance.GetPopupCamera() : null;
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        _checkedInit = false;
        _closing = false;
    }

    // The window tests find the offers and the faces by this line.
    protected override void OnOpenAnimationEnd()
    {
        if (heroData is null)
        {
            return;
        }

        var text = new System.Text.StringBuilder("Dice upgrade: offers");
        foreach (var offer in upgradeActionUI)
        {
            var name = offer.actionData is { } a ? GameDataManager.GetSpecAction(a.action_id).action_name : "none";
            AppendScreen(text.Append(' ').Append(name).Append(" at"), offer.Node);
        }

        for (var i = 0; i < reels.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"; die {i} faces at");
            foreach (var face in reels[i].reelIcons)
            {
                AppendScreen(text, face.Node);
            }
        }

        Log.Info(text.Append('.').ToString());
    }

    private void AppendScreen(System.Text.StringBuilder text, Node node)
    {
        var world = new Vector3(RectTransform.Of(node).GetWorldRect().Center, node.Position.Z);
        var screen = popupCamera is not null ? popupCamera.WorldToScreenPoint(world) : world;
        text.Append(CultureInfo.InvariantCulture, $" {screen.X:F0},{screen.Y:F0}");
    }

    /// <summary>Which die of the hero record each row shows: the dice's order in the battle, top to bottom.</summary>
    public int[] rowOrder { get; private set; } = [];

    public void InitData(HeroData data)
    {
        heroData = data;
        buttonComplete?.Node.SetActive(false);
        rowOrder = RowOrder(data.reelData.Length);
        ShowRows();

        var exclude = new List<int> { ExcludedActionId };
        foreach (var offer in upgradeActionUI)
        {
            offer.Node.SetActive(true);
            var drawn = GameDataManager.GetRandomAvailableAction(exclude, data.specID);
            offer.InitData(new ActionData(drawn.action_id, 1), this);
        }
    }

    // Each row keeps the record's index of its die, so what is placed lands on that die whatever its row.
    private void ShowRows()
    {
        for (var row = 0; row < reels.Length && row < rowOrder.Length; row++)
        {
            reels[row].SetInfo(heroData!.reelData[rowOrder[row]], this, rowOrder[row]);
        }
    }

    // The battle's dice as they stand now (the player may have reordered them); the record's order without them.
    private static int[] RowOrder(int count)
    {
        var order = Enumerable.Range(0, count).ToArray();
        if (SceneManager.FindFirst<SlotMachine>() is { } machine && machine.reels.Length == count)
        {
            var fromDice = machine.reels.Select(r => r.heroReelDataIndex).ToArray();
            if (fromDice.Order().SequenceEqual(order))
            {
                return fromDice;
            }
        }

        return order;
    }

    public void SetSelectedNewAction(UpgradeUI_NewAction actionIcon)
    {
        if (selectedActionIcon is not null)
        {
            UnSelectNewAction();
        }

        _picked = false;
        selectedActionIcon = actionIcon;
    }

    /// <summary>Keeps a clicked offer held: it follows the pointer until the next press.</summary>
    public void PickNewAction(UpgradeUI_NewAction actionIcon)
    {
        selectedActionIcon = actionIcon;
        _picked = true;
    }

    /// <summary>
    /// Keys and the gamepad: confirm on an offer picks it (it stays in its place, grown a little, instead of following
    /// the pointer); confirm on a face then places it there; confirm on the picked offer again puts it back.
    /// </summary>
    public void PickFromKeys(UpgradeUI_NewAction actionIcon)
    {
        var again = ReferenceEquals(selectedActionIcon, actionIcon) && _picked;
        if (selectedActionIcon is not null)
        {
            UnSelectNewAction();
        }

        if (!again)
        {
            PickNewAction(actionIcon);
            _pickedByKeys = true;
            actionIcon.Node.LocalScale = new Vector3(KeyPickScale, KeyPickScale, 1f);
        }
    }

    /// <summary>Keys and the gamepad: the offer picked by <see cref="PickFromKeys"/> lands on this face.</summary>
    public void PlaceFromKeys(int reelIndex, int actionIndex)
    {
        if (_pickedByKeys)
        {
            PlacePickedAction(reelIndex, actionIndex);
            UnselectOriginAction();
        }
    }

    /// <summary>The second click of click-then-click: the picked offer lands on that face.</summary>
    public void PlacePickedAction(int reelIndex, int actionIndex)
    {
        if (!_picked || selectedActionIcon is null)
        {
            return;
        }

        SetSelectOriginAction(reelIndex, actionIndex);
        UnSelectNewAction();
    }

    public void UnSelectNewAction()
    {
        if (_pickedByKeys && selectedActionIcon is not null)
        {
            selectedActionIcon.Node.LocalScale = Vector3.One;
        }

        _pickedByKeys = false;
        selectedActionIcon?.ReturnToOriginPos();
        ChangeHeroAction();
        selectedActionIcon = null;
        _picked = false;
    }

    public void SetSelectOriginAction(int reelIndex, int actionIndex)
    {
        selectedOriginReelIndex = reelIndex;
        selectedOriginActionIndex = actionIndex;
    }

    public void UnselectOriginAction()
    {
        selectedOriginReelIndex = -1;
        selectedOriginActionIndex = -1;
    }

    public void ChangeHeroAction()
    {
        if (selectedActionIcon?.actionData is not { } offered || !HasOriginSelected || heroData is null)
        {
            return;
        }

        if (selectedOriginReelIndex >= heroData.reelData.Length
            || selectedOriginActionIndex >= heroData.reelData[selectedOriginReelIndex].actionList.Length)
        {
            return;
        }

        selectedActionIcon.Node.SetActive(false);
        heroData.reelData[selectedOriginReelIndex].actionList[selectedOriginActionIndex] = offered;
        BattleRecorder.Active?.Note(new ReplayInput(ReplayInputKind.Upgrade, selectedOriginReelIndex, selectedOriginActionIndex, offered.action_id, offered.level));
        ShowRows();
        buttonComplete?.Node.SetActive(true);
        if (GameManager.HasLiveInstance)
        {
            GameManager.Instance.PlayEvent(GameManager.EventType.Hero_Info_Change);
        }
    }

    protected override void Update()
    {
        // Whoever opens the popup hands it the hero record in the same frame; one that never did cannot be used.
        if (!_checkedInit && !_closing)
        {
            _checkedInit = true;
            if (heroData is null)
            {
                Log.Error("The dice upgrade was opened without a hero record (InitData); it closes.");
                OnPopupClose();
                return;
            }
        }

        if (selectedActionIcon is null)
        {
            return;
        }

        // Held by keys or the pad, it waits in its place for a face to be confirmed.
        if (_pickedByKeys && !Input.PointerDown)
        {
            return;
        }

        // A picked offer lands with the next press: on the face under the pointer, or home.
        if (_picked && Input.PointerDown && !HasOriginSelected)
        {
            UnSelectNewAction();
            return;
        }

        FollowPointer(selectedActionIcon.Node);
    }

    private void FollowPointer(Node icon)
    {
        var z = Node.Position.Z;
        var pointer = Input.PointerPosition;
        if (popupCamera is null)
        {
            icon.Position = new Vector3(pointer, z);
            return;
        }

        var world = popupCamera.ScreenToWorldPoint(new Vector3(pointer, z - popupCamera.Node.Position.Z));
        icon.Position = new Vector3(world.X, world.Y, z);
    }

    public override void OnPopupClose()
    {
        if (!PopupManager.HasLiveInstance || !ReferenceEquals(PopupManager.Instance.GetCurrentPopup(), this))
        {
            return;
        }

        _closing = true;
        if (selectedActionIcon is not null)
        {
            selectedActionIcon.ReturnToOriginPos();
            selectedActionIcon = null;
            _picked = false;
        }

        base.OnPopupClose();
        if (GameManager.HasLiveInstance && GameManager.Instance is GameManager_Normal battle)
        {
            battle.StartNextStage();
        }
    }
}
