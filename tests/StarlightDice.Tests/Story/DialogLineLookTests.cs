using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Dialog;
using static StarlightDice.Tests.Story.DialogFixture;

namespace StarlightDice.Tests.Story;

/// <summary>What a line shows: its box, portrait, name colour, background tint and cutscene, and what bad data gives.</summary>
public sealed class DialogLineLookTests : IDisposable
{
    private const string TestCutscene = "test_picture";

    private readonly DialogFixture _f = new(
        [
            Line(1, 1, "T", pos: 0, cutscene: TestCutscene),
            Line(2, 1, "T", pos: 1, portrait: "nobody_drew_this", color: "not a colour", background: "#12"),
            Line(3, 1, "T", pos: 7, portrait: "", cutscene: "no_such_cutscene", background: "#FF000080"),
            Line(4, 1, "T", pos: -1, cutscene: TestCutscene),
            Line(5, 1, "T", pos: 1, portrait: "cat", cutscene: ""),
        ],
        [Text("T", "Hi."), Text("Name_Lumi", "Lumi")]);

    public DialogLineLookTests()
    {
        Resources.RegisterTemplate(PopupCharacterDialog.CutscenePath + TestCutscene, () =>
        {
            var node = new Node("Test cutscene");
            RectTransform.Of(node);
            return node;
        });
    }

    public void Dispose()
    {
        Resources.Unregister(PopupCharacterDialog.CutscenePath + TestCutscene);
        _f.Dispose();
    }

    private MessageBox Advance()
    {
        _f.Popup.ShowNextDialog();
        _f.Popup.ShowNextDialog();
        _f.Host.RunFor(0.25f);
        return _f.Popup.currentMessageBox!;
    }

    private Color Background => _f.Popup.imageBackground!.Color;

    private IReadOnlyList<Node> Cutscenes => _f.Popup.cutsceneParents!.Children.Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void Each_line_shows_its_box_portrait_name_colour_tint_and_cutscene_and_bad_data_falls_back()
    {
        _f.Open(1, null);
        _f.Host.RunFor(0.25f);

        // 1: portrait on the left, the panel beside it, the line's colours, the cutscene.
        var box = _f.Popup.currentMessageBox!;
        Assert.Same(_f.Box(0), box);
        Assert.True(box.imageCharacter!.Node.ActiveSelf);
        Assert.Equal("hero", box.imageCharacter.Picture!.Name);
        Assert.Equal(box.originDialogOffset_Min, box.panelDialog!.RectTransform.OffsetMin);
        Assert.NotEqual(Vector2.Zero, box.originDialogOffset_Min);
        Assert.Equal(Color.FromHex("#FFD966"), box.textCharacter!.Color);
        Assert.Equal("Lumi", box.textCharacter.Text);
        Assert.Equal(Color.FromHex("#12301CB3"), Background);
        Assert.Equal("Test cutscene", Assert.Single(Cutscenes).Name);

        // 2: a portrait nobody drew: no portrait and a full-width panel; bad colours give the defaults; no cutscene left.
        box = Advance();
        Assert.Same(_f.Box(1), box);
        Assert.False(_f.Box(0).Node.ActiveSelf);
        Assert.False(box.imageCharacter!.Node.ActiveSelf);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (box.panelDialog!.RectTransform.OffsetMin, box.panelDialog.RectTransform.OffsetMax));
        Assert.Equal(MessageBox.DefaultNameColor, box.textCharacter!.Color);
        Assert.Equal(PopupCharacterDialog.DefaultBackground, Background);
        Assert.Empty(Cutscenes);

        // 3: a position past the boxes uses the first; no portrait named; a cutscene that does not exist is skipped.
        box = Advance();
        Assert.Same(_f.Box(0), box);
        Assert.False(_f.Box(1).Node.ActiveSelf);
        Assert.False(box.imageCharacter!.Node.ActiveSelf);
        Assert.Equal(Vector2.Zero, box.panelDialog!.RectTransform.OffsetMin);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), Background);
        Assert.Empty(Cutscenes);

        // 4: so does a negative one; the portrait and the panel's recorded offsets come back.
        box = Advance();
        Assert.Same(_f.Box(0), box);
        Assert.True(box.imageCharacter!.Node.ActiveSelf);
        Assert.Equal(box.originDialogOffset_Min, box.panelDialog!.RectTransform.OffsetMin);
        Assert.Equal(box.originDialogOffset_Max, box.panelDialog.RectTransform.OffsetMax);
        var cutscene = Assert.Single(Cutscenes);

        // 5: a line that names no cutscene takes the last one away (back to the pool, not destroyed).
        box = Advance();
        Assert.Equal("cat", box.imageCharacter!.Picture!.Name);
        Assert.Empty(Cutscenes);
        Assert.False(cutscene.IsDestroyed);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_name_and_the_line_take_the_language_font_and_the_line_types_from_empty()
    {
        var korean = new FontAsset("Nanum", "n.ttf");
        var strings = LocalizingStringManager.Instance;
        strings.koreanFont = korean;
        LocalizingStringManager.SystemLanguage = () => "ko";
        _f.Open(1, null);
        var box = _f.Popup.currentMessageBox!;
        Assert.Same(korean, box.textCharacter!.Font);
        Assert.Same(korean, box.textDialog!.Font);
        Assert.Equal(0, box.textDialog.MaxVisibleLetters);
        Assert.Equal("Hi.", box.Line);
    }
}
