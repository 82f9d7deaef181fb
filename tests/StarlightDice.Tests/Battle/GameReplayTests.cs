/*
 * Records battles played by script, sends each recording through its JSON text, plays it back on a
 * fresh host and compares the two ends. Fixture files kept beside the test binaries go through the
 * same playback, so they catch a change in outcomes that a fresh recording would simply absorb.
 * The other tests alter a kept replay, the loaded tables or the text itself and expect a
 * ReplayMismatchException with a particular message. ReplayBattle does the recording and playing.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// Replays of the game's battles: what the player does is recorded as played and plays back in the battle scene to
/// the same end; kept replays (fixtures of chapter 1's first two stages) still reach theirs, so a rules change that
/// alters outcomes shows up here.
/// </summary>
public sealed class GameReplayTests
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Battle", "Replays");

    // Locks, swaps and plain rolls mixed, turn by turn.
    private static void Busy(int turn, SlotMachine dice)
    {
        // The three conditions are independent, so one turn can bring several inputs: turn 9 locks
        // and then swaps, and turn 12 locks and then makes a second lock call, because 12 % 3 is 0
        // and 12 % 5 is 2.
        if (turn % 3 == 0)
        {
            dice.ReelLockByIndex(turn % dice.reels.Length);
        }

        if (turn % 4 == 1)
        {
            dice.ChangeSlotReelPos(dice.reels[0], dice.reels[2]);
        }

        if (turn % 5 == 2)
        {
            // Calls the lock on the slot that is already locked, or on slot 1 when LockedSlot
            // reports a negative number.
            dice.ReelLockByIndex(dice.LockedSlot() is >= 0 and var l ? l : 1);
        }
    }

    private static void Swaps(int turn, SlotMachine dice)
    {
        if (turn % 2 == 0)
        {
            dice.ChangeSlotReelPos(dice.reels[0], dice.reels[1]);
        }
    }

    private static void Plain(int turn, SlotMachine dice)
    {
    }

    /// <summary>
    /// The arguments are chapter, seed and turn script. LeaveAtTurn counts from 0, so 14 plays
    /// turns 0 to 13 and leaves when the dice are next ready; without it the battle runs to its
    /// end. The key serves both as the test case's name and as the stem of the written file's name.
    /// </summary>
    private static readonly Dictionary<string, ReplayBattle.Plan> Plans = new()
    {
        // Kept as fixtures: they stay in stages 1 and 2.
        ["locks-left-in-stage-1"] = new(1, 3, Busy, LeaveAtTurn: 14),
        ["swaps-revive-upgrade-left-in-stage-2"] = new(1, 4, Swaps, LeaveAtTurn: 45),
        // Round trips only: their ends depend on the later stages (when written, a chapter won and a loss after the revive).
        ["swaps-revive-chapter-won"] = new(1, 8, Swaps),
        ["swaps-revive-lost"] = new(1, 7, Swaps),
        ["from-stage-2-no-revive"] = new(1, 5, Plain, LeaveAtTurn: 12, Revive: false, Stage: 2),
    };

    public static TheoryData<string> PlanNames => [.. Plans.Keys];

    [Theory]
    [MemberData(nameof(PlanNames))]
    public void A_battle_played_by_script_is_recorded_and_its_replay_reaches_the_same_end(string name)
    {
        var recorded = ReplayBattle.Record(Plans[name]);
        Assert.Equal(recorded.turns, recorded.inputs.Count(i => i == "roll"));
        // Reading the replay back from its JSON first means a field lost in writing or reading
        // shows up as a different end.
        Assert.Equal(recorded.End, ReplayBattle.Play(BattleReplay.Read(recorded.ToJson())));

        // STARLIGHTDICE_REPLAY_FIXTURES=<folder> writes the replays out, to re-record the kept ones after a rules change.
        if (Environment.GetEnvironmentVariable("STARLIGHTDICE_REPLAY_FIXTURES") is { Length: > 0 } folder)
        {
            // The suffix has to match the pattern KeptReplays searches for. Every plan gets
            // written, including the round-trip ones, so copy over only those that end by stage 2.
            recorded.WriteTo(Path.Combine(folder, $"{name}.replay.json"));
        }
    }

    [Fact]
    public void The_scripted_battles_use_every_kind_of_input()
    {
        var replays = Plans.Values.Select(ReplayBattle.Record).ToList();
        var kinds = replays.SelectMany(r => r.ParsedInputs()).Select(i => i.Kind).ToHashSet();
        // The sets must be equal, so a new input kind fails here until some plan uses it.
        Assert.Equal(Enum.GetValues<ReplayInputKind>().ToHashSet(), kinds);
    }

    /// <summary>
    /// Each matching file in the folder becomes a case, so adding a fixture needs no change to the
    /// code.
    /// </summary>
    public static TheoryData<string> KeptReplays => [.. Directory.GetFiles(Fixtures, "*.replay.json").Select(f => Path.GetFileName(f))];

    [Theory]
    [MemberData(nameof(KeptReplays))]
    public void A_kept_replay_still_reaches_its_recorded_end(string file)
    {
        var replay = BattleReplay.Read(File.ReadAllText(Path.Combine(Fixtures, file)));
        Assert.True(replay.LastStage <= 2, "kept replays stay in chapter 1's first two stages, whose tables stay put");
        Assert.Equal(replay.End, ReplayBattle.Play(replay));
    }

    [Fact]
    public void A_replay_under_other_tables_is_refused_naming_both_fingerprints_and_other_stages_do_not_matter()
    {
        using var host = ReplayBattle.NewHost();
        GameScene.EnsureGameData();
        var spec = SpecDataManager.specData!;
        var replay = BattleReplay.Read(File.ReadAllText(Path.Combine(Fixtures, "swaps-revive-upgrade-left-in-stage-2.replay.json")));
        // The unaltered replay has to pass first; otherwise the refusals below would prove
        // nothing.
        replay.CheckPlayable(spec);

        // Later stages and other chapters are not this battle's tables.
        var maps = spec.specMap;
        // Skipping two rows gives chapter 1's third map, beyond the last stage this replay
        // reaches.
        maps.Where(m => m.chapter == 1).Skip(2).First().enemy_list = "0,0,9,3";
        maps.First(m => m.chapter == 3).map_width += 1;
        replay.CheckPlayable(spec);

        // Enemy 1 does belong to this battle's tables, so a single hit point changes the
        // fingerprint. Prepare takes no tables as an argument, which is why the loaded ones are
        // altered in place.
        spec.specEnemy.First(e => e.enemy_id == 1).hp += 1;
        var refused = Assert.Throws<ReplayMismatchException>(() => ReplayPlayback.Prepare(replay, 0));
        Assert.Equal($"this replay was made with the tables {replay.tables}; the tables here are {replay.FingerprintOf(spec)}", refused.Message);
        Assert.NotEqual(replay.tables, replay.FingerprintOf(spec));

        // A copy made through JSON leaves the first replay's rules alone. The enemy table is still
        // altered here, so the expected message also shows that the rules are compared before the
        // tables.
        var rules = BattleReplay.Read(replay.ToJson());
        rules.rules = "battle-1";
        Assert.Equal("this replay was made under the rules \"battle-1\"; these are \"battle-2\"", Assert.Throws<ReplayMismatchException>(() => rules.CheckPlayable(spec)).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"format\": \"x\"}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": 2, \"inputs\": [\"roll\", \"jump 3\"]}")]
    [InlineData("{\"format\": 2, \"inputs\": [\"swap 1\"]}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"inputs\": null}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"inputs\": [null]}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"stage\": 0, \"inputs\": [\"roll\"]}")]
    [InlineData("{\"format\": 2, \"chapter\": 0, \"inputs\": [\"roll\"]}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"rules\": null, \"inputs\": []}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"turns\": -3, \"inputs\": []}")]
    [InlineData("{\"format\": 2, \"chapter\": 1, \"inputs\": [\"\\ud800\"]}")]
    public void Text_that_is_no_replay_is_refused(string text)
    {
        // Reading and parsing the inputs are chained because a text may be refused at either step.
        var e = Assert.Throws<ReplayMismatchException>(() => BattleReplay.Read(text).ParsedInputs());
        Assert.StartsWith("not a replay file", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_replay_starting_past_its_chapters_last_stage_is_refused()
    {
        var replay = BattleReplay.Read(File.ReadAllText(Path.Combine(Fixtures, "swaps-revive-upgrade-left-in-stage-2.replay.json")));
        // Only the object in memory changes; the stage must be refused by the check itself, before
        // any battle is started.
        replay.stage = 40;
        var spec = SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        var e = Assert.Throws<ReplayMismatchException>(() => replay.CheckPlayable(spec));
        Assert.Contains("starts at stage 40 of chapter", e.Message, StringComparison.Ordinal);
    }
}
