/*
 * Turns the request for help, or a wrong command line, into the text to print. Both ways of
 * building it draw on one table of blocks: All joins every block under a general usage line, and
 * For picks one block by its exact, case-sensitive command word. Program asks IsAsked first and
 * prints Answer, which tries the first word as a command, then the word after "help", then falls
 * back to All. So "lint --help" and "help lint" both give the lint block, while "--help" alone
 * gives the whole list. For's null is what tells callers to fall back.
 */
namespace StarlightDice.DataTool;

/// <summary>
/// The tool's usage text, one block per command. Each block starts on a line of its own, so the whole text and any
/// one command's part read the same.
/// </summary>
public static class CommandHelp
{
    /// <summary>
    /// The order here is the order All prints. Each key has to equal the first word Program's
    /// switch matches, since a word without a block gets the whole list instead of its own usage;
    /// "replay" keeps both its forms in one block for that reason. The closing quotes set the
    /// margin: they stand 12 columns in and the text 14, so each command line prints with two
    /// leading spaces. A raw string drops the line break before its closing quotes, which is why
    /// All and For add one after each block. An unknown word finds the default tuple, whose Text is
    /// null, and so For returns null.
    /// </summary>
    private static readonly (string Command, string Text)[] Blocks =
    [
        ("import", """
              import <sheets-folder> <SpecData.json> [--force]
                                                       read the CSV sheets (version.csv, option.csv … dialog.csv) into the JSON copy;
                                                       when lint finds problems nothing is written (--force writes anyway)
            """),
        ("export", """
              export <SpecData.json> <sheets-folder>   write the JSON copy as CSV sheets for editing in a spreadsheet
            """),
        ("lint", """
              lint   <SpecData.json> [--win-band MIN-MAX [simulate options]]
                                                       check ids, references, texts, placements, options and versions; with
                                                       --win-band also simulate (greedy by default) and fail outside the band
              lint   <SpecData.json> --win-bands builtin|<bands.csv> [--plot FILE.png] [simulate options]
                                                       the same with a band per stage (chapter,stage,min,max; builtin: the
                                                       committed Balance/win-bands.csv of the built-in tables, and each hero's
                                                       whole-chapter clear rate held to Balance/hero-bands.csv); --plot draws
                                                       the simulated win rates over the bands, as simulate --plot does
            """),
        ("serve", """
              serve  <sheets-folder> [--port N] [--key KEY]   publish the sheets on 127.0.0.1 for the game's download
                                                       (the game's settings spec.host and spec.documentKey point at it)
            """),
        ("simulate", """
              simulate [--tables builtin|<SpecData.json>|<sheets-folder>] [--runs N] [--seed N] [--policy random,greedy]
                       [--chapter N] [--turn-cap N] [--jobs N] [--csv FILE] [--plot FILE.png] [--bands builtin|<bands.csv>]
                       [--quiet] [--flow stages|chapter] [--revive no|once|both] [--hero N]
                                                       play every stage headlessly with the game's battle, N battles per stage
                                                       and policy (default 100, all cores), and print win rate, turns, hp left
                                                       and the enemy that dealt most damage per stage; --flow chapter plays
                                                       whole chapters instead (hp carried, the dice upgrade between stages,
                                                       without and with the one revive unless --revive says) and prints the
                                                       clear rate and how many reached and won each stage; --plot draws the
                                                       win % per stage of each policy as a PNG over the win bands (the
                                                       committed ones unless --bands names a sheet); --hero N plays
                                                       hero N of the hero table (default: the first)
            """),
        ("replay", """
              replay record <FILE> <chapter> <stage> <seed> [random|greedy]
                                                       play a stage with a policy and write its replay (seed and locks)
              replay <FILE> [--tables T]                play a replay back headlessly and check it ends the same; a replay of
                                                       other rules or tables is refused, naming the difference
            """),
    ];

    /// <summary>Every command's usage.</summary>
    public static string All => "usage: starlight-data <command>   (starlight-data <command> --help: that command only)\n"
        + string.Concat(Blocks.Select(b => b.Text + "\n"));

    /// <summary>One command's usage, or null for a word that is no command.</summary>
    public static string? For(string command) =>
        Blocks.FirstOrDefault(b => b.Command == command).Text is { } text ? $"usage: starlight-data\n{text}\n" : null;

    /// <summary>True when the arguments ask for help: --help or -h anywhere, or the word help alone.</summary>
    public static bool IsAsked(IReadOnlyList<string> args) => args is ["help", ..] || args.Any(a => a is "--help" or "-h");

    /// <summary>The text a help request gets: the command's own when the first word is one, else all of it.</summary>
    public static string Answer(IReadOnlyList<string> args) =>
        args is [var first, ..] && For(first) is { } one ? one
        : args is ["help", var command, ..] && For(command) is { } named ? named
        : All;
}
