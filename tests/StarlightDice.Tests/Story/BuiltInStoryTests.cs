/*
 * Checks that the dialog tables the game ships hang together with the art it can load. The tables
 * are read through the resource loader once the headless host exists, and the tests walk them row
 * by row. Chapters point at dialog groups by number, while lines point at texts by key and at
 * portraits and cutscenes by name, so each test follows one kind of link.
 */
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Screens.Dialog;

namespace StarlightDice.Tests.Story;

/// <summary>The story built into the game: every chapter tells its beginning and end, with pictures the game ships.</summary>
public sealed class BuiltInStoryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SpecData _data = SpecDataJson.Read(Resources.LoadText("Data/SpecData")!);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_chapter_has_a_prologue_and_an_epilogue_in_which_both_sides_speak()
    {
        Assert.NotEmpty(_data.specChapter);
        foreach (var chapter in _data.specChapter)
        {
            foreach (var group in new[] { chapter.start_dialog, chapter.end_dialog })
            {
                var lines = _data.specDialog.Where(d => d.group == group).ToList();
                Assert.True(lines.Count >= 2, $"chapter {chapter.chapter_id}: dialog group {group} has {lines.Count} lines");
                // Counts distinct positions, so a group fails if its lines all share one position
                // and also if they use a third.
                Assert.True(lines.Select(l => l.pos).Distinct().Count() == 2, $"chapter {chapter.chapter_id}: group {group} keeps to one side");
            }
        }
    }

    [Fact]
    public void Every_portrait_and_cutscene_the_lines_name_is_shipped()
    {
        // Registration comes first because the template lookup below goes by path.
        CutsceneTemplates.Register();
        foreach (var line in _data.specDialog)
        {
            if (!string.IsNullOrEmpty(line.character_resource))
            {
                Assert.True(Resources.Load<Picture>(MessageBox.PortraitPath + line.character_resource) is not null,
                    $"dialog {line.dialog_id}: no portrait '{line.character_resource}'");
            }

            if (!string.IsNullOrEmpty(line.cutscene_resource_name))
            {
                // One path serves two loads: the node template and the picture of the same name
                // must both exist.
                var path = PopupCharacterDialog.CutscenePath + line.cutscene_resource_name;
                Assert.True(Resources.Load<Node>(path) is not null, $"dialog {line.dialog_id}: no cutscene template '{path}'");
                Assert.True(Resources.Load<Picture>(path) is not null, $"dialog {line.dialog_id}: no cutscene picture '{path}'");
            }

            // The popup replaces an unreadable colour with a default and carries on, so a typing
            // mistake in the table would otherwise pass unnoticed.
            Assert.True(Color.TryParseHtml(line.character_text_color, out _), $"dialog {line.dialog_id}: name colour");
            Assert.True(Color.TryParseHtml(line.background_color, out _), $"dialog {line.dialog_id}: background");
        }

        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Lines_are_short_enough_to_read_in_one_box()
    {
        // The dialog column holds a localize key, so this set narrows the localize table to story
        // texts.
        var keys = _data.specDialog.Select(d => d.dialog).ToHashSet();
        foreach (var text in _data.specLocalize.Where(l => keys.Contains(l.key)))
        {
            foreach (var language in new[] { text.kr, text.en, text.jp })
            {
                // About five seconds of typing and four lines of the panel.
                Assert.True(language!.Length <= 90, $"{text.key}: {language.Length} code units");
            }
        }
    }
}
