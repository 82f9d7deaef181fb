/*
 * Turns the command-line arguments into an immutable record that Program reads to set up the
 * window, the game and the first scene. Parse walks the arguments once from left to right, checks
 * each value as it meets it and copies the record with the new value. Once the loop has ended it
 * checks the rules that involve several options, so the order in which options are given does not
 * matter to them. Bad input surfaces as a FormatException, which Main prints with the usage text
 * before it returns 2. RefuseSetting, EditDistance and PositiveInt are helpers of Parse and keep
 * no state.
 */
using System.Globalization;

namespace StarlightDice.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Main prints the help and returns 0 before it checks that the data folder can be used, so
    /// help works even with an unusable folder.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>
    /// Stays true when a gallery is named too; Program looks at ShowcasePage first and opens the
    /// plain showcase only when no page matches.
    /// </summary>
    public bool Showcase { get; init; }

    /// <summary>A gallery of the showcase (<c>--showcase scroll</c>, <c>--showcase dialog</c>, <c>--showcase shell</c>), the busy battle (<c>--showcase busy</c>), or none for the showcase itself.</summary>
    public string? ShowcasePage { get; init; }

    /// <summary>
    /// Matched by exact case, unlike the scenes and languages. A page added here also needs its own
    /// branch in Program's scene choice, or it opens the plain showcase.
    /// </summary>
    public static readonly string[] ShowcasePages = ["scroll", "dialog", "shell", "busy"];

    /// <summary>Open the player check: the record, music, an effect on Space, reminders on minimise.</summary>
    public bool Player { get; init; }

    /// <summary>Open this scene directly ("game" for the battle, "lobby").</summary>
    public string? Scene { get; init; }

    /// <summary>The chapter a directly opened battle plays.</summary>
    public int? Chapter { get; init; }

    /// <summary>Seed of the game's random source, so that a battle can be replayed.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// One of Languages in lower case, or null, in which case Main tries the saved language
    /// setting.
    /// </summary>
    public string? Language { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// From 1 to 100,000,000, or null when no frame limit was given.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Set together with Height by --size, so either both are null or neither is.
    /// </summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Frame-rate cap; 0 = none (measuring the real cost of a frame).</summary>
    public int Fps { get; init; } = 60;

    /// <summary>
    /// False does not rule out full screen: Program also starts that way when the saved borderless
    /// setting is on.
    /// </summary>
    public bool Fullscreen { get; init; }

    /// <summary>A battle replay to play back (<c>--replay FILE</c>).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>No window: a replay runs to its end as fast as it can and prints it (<c>--headless</c>, <c>--no-window</c>).</summary>
    public bool Headless { get; init; }

    /// <summary>Every --set key=value, in order.</summary>
    public IReadOnlyList<string> Sets { get; init; } = [];

    /// <summary>
    /// Keep the entries in lower case, because Parse lowers the given value before looking it up
    /// here.
    /// </summary>
    public static readonly string[] Languages = ["ko", "en", "ja"];

    /// <summary>
    /// Lower case for the same reason as Languages. Program compares these strings to choose the
    /// scene, so a new entry needs a branch there as well.
    /// </summary>
    public static readonly string[] Scenes = ["game", "lobby"];

    /// <summary>The saved setting for the language, used when --lang is not given.</summary>
    public const string LanguageSetting = StarlightDice.Player.GameOptions.LanguageSetting;

    /// <summary>The setting for the window's shape: "letterbox" (the default) or "fill".</summary>
    public const string WindowModeSetting = "window.mode";

    public const string Usage = """
        usage: StarlightDice.Desktop [options]
          --help                 this text, the data folder in use and where the log goes
          --showcase [scroll|dialog|shell|busy]  open the showcase scene instead of the game, or a
                                 gallery of it (scroll: the long list, the pages, the sound switches; dialog: the story dialog;
                                 shell: the scene transitions, the loading overlay and the popups; busy: the busiest
                                 battle frame, for measuring)
          --player               open the player check: saved record, music, Space plays an effect, Enter the music switch
          --scene game           open the battle directly (with --chapter N and --seed N)
          --scene lobby          open the lobby directly
          --chapter N            the chapter the battle plays (default 1; one the tables have)
          --seed N               seed of the game's dice and coin flips, to replay a battle
          --lang ko|en|ja        the game's language (else the "language" setting, else the system's)
          --data-dir DIR         keep saves, settings and logs in DIR
          --set key=value        override a setting (repeatable; --help lists the settings)
          --size WxH             window size in pixels (default: last size, else 450x800; never larger than the screen)
          --fullscreen           start full screen (F11 toggles; the options' window mode is kept in window.borderless)
                                 (--set window.mode=fill fills a window of any shape instead of letterboxing it)
          --no-audio             do not open the audio device
          --fps N                frame-rate cap (default 60; 0 = uncapped, for measuring)
          --frames N             quit after N frames and log the median frame time
          --screenshot PATH      save the last frame as a PNG (at --frames N, or when the game quits)
          --replay FILE          play a battle's replay back in the window and print how it ended (the last battle's
                                 is last-battle.replay.json in the data folder)
          --headless, --no-window  with --replay: no window, play it to its end at once
        """;

    /// <summary>
    /// Parses arguments; throws <see cref="FormatException"/> with a message for the player on bad input. With
    /// <paramref name="knownSettings"/>, a <c>--set</c> of any other key is refused with a near match or the list;
    /// with <paramref name="knownChapters"/>, a <c>--chapter</c> the tables do not have is refused with the list.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? knownSettings = null,
        IReadOnlyCollection<int>? knownChapters = null)
    {
        // Each option replaces the record with a changed copy, so when an option is repeated the
        // last value wins. Only --set accumulates, in a list of its own.
        var o = new DesktopOptions();
        var sets = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first equals sign splits the argument, so "--set=window.mode=fill" gives
            // the name "--set" and the value "window.mode=fill". An argument without the two
            // dashes is not split at all.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            var name = eq > 0 ? arg[..eq] : arg;
            var inline = eq > 0 ? arg[(eq + 1)..] : null;
            // Gets the option's value from either form, "--fps=30" or "--fps 30". In the second
            // form it moves the loop's own index on, so the value is not read again as an option;
            // call it only once per option. The next argument is taken whatever it looks like,
            // even with a leading dash, which lets "--seed -5" work.
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{name} needs a value.");
                }

                return args[++i];
            }

            switch (name)
            {
                // Parsing goes on after this, so a bad argument later in the line still throws
                // instead of showing the help.
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--showcase":
                    o = o with { Showcase = true };
                    // The page is optional, so the next argument is taken only if it does not
                    // start with a dash. In "--showcase --fps 0" the page stays null and --fps is
                    // read as the next option.
                    if (inline is not null || (i + 1 < args.Count && !args[i + 1].StartsWith('-')))
                    {
                        var page = Value();
                        if (!ShowcasePages.Contains(page))
                        {
                            throw new FormatException($"--showcase shows one of {string.Join(", ", ShowcasePages)}, not '{page}'.");
                        }

                        o = o with { ShowcasePage = page };
                    }

                    break;
                case "--player":
                    o = o with { Player = true };
                    break;
                case "--scene":
                    var scene = Value().ToLowerInvariant();
                    if (!Scenes.Contains(scene))
                    {
                        throw new FormatException($"--scene must be one of {string.Join(", ", Scenes)}, not '{scene}'.");
                    }

                    o = o with { Scene = scene };
                    break;
                case "--chapter":
                    o = o with { Chapter = PositiveInt(name, Value()) };
                    break;
                case "--seed":
                    var seedText = Value();
                    // A leading sign is allowed, so negative seeds work; spaces, separators and
                    // numbers outside the int range are refused.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw new FormatException($"--seed needs a whole number, not '{seedText}'.");
                    }

                    o = o with { Seed = seed };
                    break;
                case "--lang":
                    var lang = Value().ToLowerInvariant();
                    if (!Languages.Contains(lang))
                    {
                        throw new FormatException($"--lang must be one of {string.Join(", ", Languages)}, not '{lang}'.");
                    }

                    o = o with { Language = lang };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        throw new FormatException("--data-dir needs a folder.");
                    }

                    o = o with { DataDir = dir };
                    break;
                case "--set":
                    var pair = Value();
                    // Refuses both a missing equals sign (-1) and an empty key (0). An empty
                    // value, as in "key=", passes.
                    if (pair.IndexOf('=', StringComparison.Ordinal) <= 0)
                    {
                        throw new FormatException($"--set needs key=value, not '{pair}'.");
                    }

                    // Without a list of known settings the key goes unchecked. Main passes one
                    // only when a --set is among the arguments, to spare other starts the reading
                    // of the settings file.
                    if (knownSettings is not null && RefuseSetting(pair[..pair.IndexOf('=', StringComparison.Ordinal)], knownSettings) is { } refusal)
                    {
                        throw new FormatException(refusal);
                    }

                    sets.Add(pair);
                    break;
                case "--frames":
                    o = o with { Frames = PositiveInt(name, Value()) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Value() };
                    break;
                case "--size":
                    var size = Value();
                    // "450x800" gives two parts. "450x" does too, but its empty second part is
                    // then refused by PositiveInt.
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2)
                    {
                        throw new FormatException($"--size needs WIDTHxHEIGHT, not '{size}'.");
                    }

                    o = o with { Width = PositiveInt(name, parts[0]), Height = PositiveInt(name, parts[1]) };
                    break;
                case "--fps":
                    var fps = Value();
                    // Zero means uncapped here, but PositiveInt refuses it, so the exact text "0"
                    // is let through first.
                    o = o with { Fps = fps == "0" ? 0 : PositiveInt(name, fps) };
                    break;
                case "--no-audio":
                    o = o with { NoAudio = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--replay":
                    var replay = Value();
                    if (string.IsNullOrWhiteSpace(replay))
                    {
                        throw new FormatException("--replay needs a replay file.");
                    }

                    o = o with { ReplayPath = replay };
                    break;
                case "--headless" or "--no-window":
                    o = o with { Headless = true };
                    break;
                // A stray word that no option took as its value ends up here as well.
                default:
                    throw new FormatException($"Unknown option '{arg}'. See --help.");
            }
        }

        // Runs after the loop, so only the last --chapter counts. A null list skips the check.
        if (o.Chapter is { } chapter && knownChapters is not null && !knownChapters.Contains(chapter))
        {
            throw new FormatException($"--chapter {chapter}: there is no chapter {chapter}; the chapters are {string.Join(", ", knownChapters.Order())}.");
        }

        if (o.Showcase && o.Player)
        {
            throw new FormatException("--showcase and --player open different scenes; give one of them.");
        }

        if (o.Headless && o.ReplayPath is null)
        {
            throw new FormatException("--headless plays a replay without a window; give it --replay FILE.");
        }

        if (o.ReplayPath is not null && (o.Showcase || o.Player || o.Scene is not null))
        {
            throw new FormatException("--replay opens the battle of its file; leave out --showcase, --player and --scene.");
        }

        return o with { Sets = sets };
    }

    /// <summary>
    /// Why a <c>--set</c> key is refused, or null: a key of a group no known setting has ("nosuch.key"), or one a
    /// letter or two away from a known setting (a typo). Other keys of a known group ("showcase.…") pass, because
    /// test and demo settings live there without a shipped default.
    /// </summary>
    private static string? RefuseSetting(string key, IReadOnlyCollection<string> known)
    {
        // The comparison is exact, including case.
        if (known.Contains(key))
        {
            return null;
        }

        // This comes before the group test on purpose: with "window.mode" known, "window.mod" is
        // one edit away and is refused as a typo, though its group would have let it pass. The
        // nearest key wins, and ties go to the first in ordinal order, so the suggestion is
        // stable.
        var near = known.Select(k => (Key: k, Distance: EditDistance(key, k)))
            .Where(k => k.Distance <= 2)
            .OrderBy(k => k.Distance)
            .ThenBy(k => k.Key, StringComparer.Ordinal)
            .Select(k => k.Key)
            .FirstOrDefault();
        if (near is not null)
        {
            return $"--set: there is no setting '{key}'. Did you mean '{near}'?";
        }

        var dot = key.IndexOf('.', StringComparison.Ordinal);
        // The dot is kept in the group so that "window." cannot match a key such as "windows.x". A
        // key with no dot, or one that starts with a dot, has no group and is refused.
        var group = dot > 0 ? key[..(dot + 1)] : null;
        if (group is not null && known.Any(k => k.StartsWith(group, StringComparison.Ordinal)))
        {
            return null;
        }

        return $"--set: there is no setting '{key}'. Known settings: {string.Join(", ", known.Order(StringComparer.Ordinal))}.";
    }

    /// <summary>
    /// Levenshtein distance: the fewest single-character insertions, deletions and substitutions
    /// that turn one text into the other, with case counting as a difference. One row is enough
    /// because each cell needs only its left, upper and upper-left neighbours.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            // Reaching the first j characters from an empty text takes j insertions.
            row[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            // Holds the upper-left cell, which the row is about to overwrite. For "ab" against "b"
            // the row goes from 0 1 to 1 1 to 2 1, and the last cell gives the distance 1.
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }

    private static int PositiveInt(string option, string text)
    {
        // Accepts digits only, so "+5", " 5" and "1,000" fail, as does a number too big for an
        // int. The result lies between 1 and 100,000,000.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 100_000_000)
        {
            throw new FormatException($"{option} needs a positive whole number, not '{text}'.");
        }

        return n;
    }
}
