/*
 * Plays the dice upgrade popup over a headless battle: an offered action is picked by drag, click
 * or pad and put on a face of one of the hero's dice. Open creates the popup through PopupManager
 * and hands it the battle's hero data. Tests then send input through the host, or call the popup's
 * methods directly, and compare the hero's action lists, the popup's selection and the dice
 * machine. A counter of Hero_Info_Change events shows how often a face was really replaced.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Tests.Dice;

/// <summary>The upgrade popup over the player's dice machine: drops, misses, second presses, what the machine shows after.</summary>
public sealed class DiceUpgradeTests : IDisposable
{
    private readonly DiceFixture _f = new();
    /// <summary>
    /// Goes up by one for each placed offer and stays put when a release changes nothing, so a face
    /// replaced twice would show as 2.
    /// </summary>
    private int _heroChanges;

    public DiceUpgradeTests()
    {
        // Has to run before Open, which asks PopupManager for the popup by its type and needs a
        // template under that path.
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupDiceUpgrade), DiceUpgradeTemplate.Build);
        _f.Manager.AddEvent(GameManager.EventType.Hero_Info_Change, () => _heroChanges++);
    }

    public void Dispose() => _f.Dispose();

    private PopupDiceUpgrade Open()
    {
        var popup = (PopupDiceUpgrade)PopupManager.Instance.Open(E_Popup.PopupDiceUpgrade, null)!;
        // The popup works on the data passed here, the battle's copy of the hero. The time run
        // afterwards comes before tests read positions for their pointer input.
        popup.InitData(_f.Manager.hero!.heroData!);
        _f.Host.RunFor(0.3f);
        return popup;
    }

    private static Vector2 Centre(Component c) => RectTransform.Of(c.Node).GetWorldRect().Center;

    /// <summary>
    /// The action ids in face order; comparing two of these strings shows a change on any face of
    /// the die.
    /// </summary>
    private string Faces(int die) => string.Join(",", _f.Manager.hero!.heroData!.reelData[die].actionList.Select(a => a.action_id));

    [Fact]
    public void Dragging_an_offer_onto_a_face_replaces_that_face_once_and_the_machine_shows_the_new_dice_from_face_0_with_its_lock()
    {
        _f.Machine.ReelLockByIndex(2);
        // The hero chosen in the lobby. Its faces are kept as text, because a reference to the
        // list would show later changes on both sides of the comparison.
        var selected = InGameDataStorage.selectedHero!;
        var storedFaces = string.Join(",", selected.reelData[1].actionList.Select(a => a.action_id));
        var popup = Open();
        var offer = popup.upgradeActionUI[0];
        var offered = offer.actionData!;
        var before0 = Faces(0);
        var before2 = Faces(2);
        // The complete button stays hidden until an offer has been placed.
        Assert.False(popup.buttonComplete!.Node.ActiveSelf);

        _f.Host.Drag(Centre(offer), Centre(popup.reels[1].reelIcons[3]));
        _f.Host.Step();

        // The offer's own action object goes into the list, so the reference is compared and not
        // just the id.
        Assert.Same(offered, _f.Manager.hero!.heroData!.reelData[1].actionList[3]);
        Assert.Equal(before0, Faces(0));
        Assert.Equal(before2, Faces(2));
        Assert.Equal(1, _heroChanges);
        Assert.False(offer.Node.ActiveSelf);
        Assert.True(popup.buttonComplete.Node.ActiveSelf);
        Assert.Same(offered.GetActionSprite(), popup.reels[1].reelIcons[3].reelIcon!.Picture);

        // The battle's copy changed, not the hero the lobby handed over.
        Assert.Equal(storedFaces, string.Join(",", selected.reelData[1].actionList.Select(a => a.action_id)));

        // The machine reloaded: every die on face 0, the lock where it was, the new face on the die.
        Assert.All(_f.Machine.reels, r => Assert.Equal(0, r.resultIndex));
        Assert.Equal("--L", _f.Locks);
        // Found by the hero's die number and not by position, since the order of the machine's
        // reels can change.
        var die = _f.Machine.reels.Single(r => r.heroReelDataIndex == 1);
        Assert.Equal(offered.action_id, die.GetAction(3)!.actionID);
        Assert.Same(offered.GetActionSprite(), die.actionIcons[3]!.Picture);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_release_over_no_face_changes_nothing_and_the_offer_slides_home_in_half_a_second_ready_again()
    {
        var popup = Open();
        var offer = popup.upgradeActionUI[1];
        var home = offer.Node.Position;
        var faces = Faces(0) + Faces(1) + Faces(2);

        // A point 40 below the centre of the complete button, where no face lies.
        var outside = Centre(popup.buttonComplete!) + new Vector2(0, -40);
        _f.Host.Drag(Centre(offer), outside);
        Assert.Equal(faces, Faces(0) + Faces(1) + Faces(2));
        Assert.Equal(0, _heroChanges);
        Assert.Null(popup.selectedActionIcon);
        Assert.True(offer.Node.ActiveSelf);
        Assert.False(popup.buttonComplete!.Node.ActiveSelf);

        // A drop far from home gives the two distance checks below room to mean something.
        var start = Vector3.Distance(offer.Node.Position, home);
        Assert.True(start > 100, $"the offer was dropped {start} units from home");
        _f.Host.RunFor(0.25f);
        var halfway = Vector3.Distance(offer.Node.Position, home);
        // After 0.25 of the 0.5 seconds the offer must have left the drop point but not yet be
        // home; 0.3 seconds more take it past the end of the slide.
        Assert.InRange(halfway, 1f, start - 1f);
        _f.Host.RunFor(0.3f);
        Assert.True(Vector3.Distance(offer.Node.Position, home) < 0.01f);

        // Home again, the same offer still takes a face.
        _f.Host.Drag(Centre(offer), Centre(popup.reels[0].reelIcons[5]));
        Assert.Same(offer.actionData, _f.Manager.hero!.heroData!.reelData[0].actionList[5]);
        Assert.Equal(1, _heroChanges);
    }

    [Fact]
    public void A_second_press_while_one_offer_is_held_drops_the_first_where_it_is()
    {
        var popup = Open();
        var (first, second) = (popup.upgradeActionUI[0], popup.upgradeActionUI[2]);
        // Calls the popup directly to get an order of events that pointer input hardly gives: pick
        // the first offer, mark die 2, face 4 as its target, then pick another without a release
        // between. The second pick places the first offer.
        popup.SetSelectedNewAction(first);
        popup.SetSelectOriginAction(2, 4);
        popup.SetSelectedNewAction(second);

        Assert.Same(first.actionData, _f.Manager.hero!.heroData!.reelData[2].actionList[4]);
        Assert.Equal(1, _heroChanges);
        Assert.False(first.Node.ActiveSelf);
        Assert.Same(second, popup.selectedActionIcon);

        // The second one, let go over no face, changes nothing more.
        popup.UnselectOriginAction();
        // The order matters: the face was unselected first, so letting the offer go finds no
        // target and the count stays at 1.
        popup.UnSelectNewAction();
        Assert.Equal(1, _heroChanges);
        Assert.True(second.Node.ActiveSelf);
    }

    [Fact]
    public void The_pad_picks_an_offer_which_stays_put_and_places_it_on_the_face_it_confirms_next()
    {
        var popup = Open();
        var offer = popup.upgradeActionUI[0];
        var face = popup.reels[0].reelIcons[0];
        var navigator = StarlightDice.UI.Focus.FocusNavigator.Instance;
        // Presses Tab until the ring is on the node. The limit of 40 turns a node that cannot be
        // reached into a failed assertion instead of an endless loop.
        void TabTo(Node node)
        {
            for (var i = 0; i < 40 && !ReferenceEquals(navigator.Current, node); i++)
            {
                _f.Host.PressKey(Key.Tab);
                _f.Host.Step();
            }

            Assert.Same(node, navigator.Current);
        }

        _f.Host.PressButton(GamepadButton.DPadDown); // shows the ring
        _f.Host.Step();
        TabTo(offer.Node);
        _f.Host.PressButton(GamepadButton.A);
        _f.Host.Step();
        Assert.Same(offer, popup.selectedActionIcon);
        // A pad pick is shown by a changed scale, compared to three decimals; the scale must be
        // back at 1 once the offer is placed.
        Assert.Equal(PopupDiceUpgrade.KeyPickScale, offer.Node.LocalScale.X, 3);

        // Held by the pad, it does not chase the resting mouse.
        var at = offer.Node.Position;
        _f.Host.PointerMove(Centre(face) + new Vector2(0, 90));
        _f.Host.Step();
        Assert.Equal(at, offer.Node.Position);

        TabTo(face.Node);
        _f.Host.PressButton(GamepadButton.A);
        _f.Host.Step();
        Assert.Same(offer.actionData, _f.Manager.hero!.heroData!.reelData[0].actionList[0]);
        Assert.Equal(1, _heroChanges);
        Assert.Null(popup.selectedActionIcon);
        Assert.Equal(1f, offer.Node.LocalScale.X, 3);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_click_picks_an_offer_and_a_click_on_a_face_places_it_a_click_elsewhere_sends_it_home()
    {
        var popup = Open();
        var offer = popup.upgradeActionUI[0];
        // Press and release on the same spot leave the offer picked, unlike a drag that ends over
        // no face.
        _f.Host.Click(Centre(offer));
        Assert.Same(offer, popup.selectedActionIcon);

        // The picked offer follows the pointer.
        var to = Centre(popup.reels[0].reelIcons[0]);
        _f.Host.PointerMove(to + new Vector2(0, 60));
        _f.Host.Step();
        Assert.True(Vector2.Distance(new Vector2(offer.Node.Position.X, offer.Node.Position.Y), to + new Vector2(0, 60)) < 1f);

        // 200 to the right of the button's centre there is no face, so this click drops the
        // selection.
        _f.Host.Click(Centre(popup.buttonComplete!) + new Vector2(200, 0));
        Assert.Null(popup.selectedActionIcon);
        Assert.Equal(0, _heroChanges);

        // Outlasts the half-second slide home, so the next click reads the offer's resting place.
        _f.Host.RunFor(0.6f);
        _f.Host.Click(Centre(offer));
        _f.Host.Click(to);
        Assert.Same(offer.actionData, _f.Manager.hero!.heroData!.reelData[0].actionList[0]);
        Assert.Equal(1, _heroChanges);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Offers_never_hold_action_1_and_only_actions_this_hero_may_use(int seed)
    {
        // The seed makes each case repeatable; InitData then draws new offers 40 times for each
        // seed.
        GameRandom.Seed(seed);
        var popup = Open();
        var hero = _f.Manager.hero!.heroData!;
        for (var i = 0; i < 40; i++)
        {
            popup.InitData(hero);
            foreach (var offer in popup.upgradeActionUI)
            {
                var id = offer.actionData!.action_id;
                Assert.NotEqual(1, id);
                var job = GameDataManager.GetSpecAction(id).action_job;
                // Job 0 is open to this hero as to others; any other job must equal the hero's
                // specID.
                Assert.True(job == 0 || job == hero.specID, $"action {id} is for hero {job}");
                Assert.Equal(1, offer.actionData.level);
            }
        }
    }

    [Fact]
    public void Pointer_events_of_a_face_or_offer_without_a_popup_are_ignored()
    {
        // Built straight from the template, without PopupManager or InitData, so the handlers run
        // with no hero data and with null event arguments.
        var template = DiceUpgradeTemplate.Build();
        var popup = template.GetComponent<PopupDiceUpgrade>()!;
        var offer = popup.upgradeActionUI[0];
        var face = popup.reels[0].reelIcons[0];
        offer.OnPointerDown(null!);
        offer.OnPointerUp(null!);
        face.OnPointerEnter(null!);
        face.OnPointerClick(null!);
        Assert.Null(popup.selectedActionIcon);
        // -1 means that no face is selected.
        Assert.Equal(-1, popup.selectedOriginReelIndex);
        // The ignored press must leave the offer able to receive pointer hits.
        Assert.True(offer.buttonImage!.RaycastTarget);
    }

    [Fact]
    public void Opened_without_a_hero_record_it_logs_and_closes()
    {
        // InitData is left out on purpose here; the popup has to notice the missing hero within
        // the next frame.
        PopupManager.Instance.Open(E_Popup.PopupDiceUpgrade, null);
        _f.Host.Step();
        // Asked after the frame, so the returned value tells whether the error was logged.
        Assert.True(_f.Host.ExpectError("opened without a hero record"));
        _f.Host.RunFor(0.3f);
        // Null as the current type shows that the popup is gone after the 0.3 seconds allowed for
        // closing.
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        Assert.Equal(0, _heroChanges);
    }
}
