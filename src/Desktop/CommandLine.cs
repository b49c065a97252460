/*
 * Turns the program's arguments into a CommandLine whose properties only Parse can set, or into an
 * error text for the terminal. Parse checks the form of each value but does not act on it. The
 * other methods interpret values afterwards: ResolveDataDir picks the directory, with
 * DefaultDataDir holding the XDG rule, while CultureLabel and CultureProblem describe the culture
 * for the log and the player.
 */
using System.Globalization;

namespace Quenmarrow.Desktop;

/// <summary>The desktop program's flags.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a flag added there shows up in the help only if it
    /// is added here as well.
    /// </summary>
    public const string Usage =
        """
        Usage: Quenmarrow [options]

          --headless          run without a window (fixed 1/60 s frames, no sound)
          --frames N          stop after N frames through the normal quit path (the game saves)
          --data-dir DIR      where saves, preferences and logs go
                              (default: $XDG_DATA_HOME/quenmarrow, else ~/.local/share/quenmarrow)
          --device-id TEXT    the device identifier (default: a stable identifier of this machine)
          --culture NAME      the system language as a .NET culture name, e.g. pt-BR
          --seed N            seed of every random source, for repeatable runs
          --screenshot FILE   with the window: write the last frame to FILE as PNG before quitting
          --leaderboard URL   the leaderboard server, e.g. http://127.0.0.1:5080 (default: LeaderboardUrl
                              in settings.json in the data directory, else made-up opponents only)
          --scenario NAME     run a named look at one screen once the game has started
                              (--scenario list prints them)
          --bot               let the bot play: it taps, buys, claims and fires boosters as a player would,
                              and writes bot/progress.csv and bot/progress.png in the data directory
                              (with --headless --frames N: N frames at full speed, the clock following them)
          --empty-window      open the window with nothing in it (the baseline of the window's benchmark)
          --version           print the version and exit
          --help              show this text
        """;

    /// <summary>
    /// Null in the nullable properties means the flag was not given, which keeps --frames 0 and
    /// --seed 0 apart from no flag at all.
    /// </summary>
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public string? DeviceId { get; private set; }
    public string? Culture { get; private set; }
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Leaderboard { get; private set; }
    public string? Scenario { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Bot { get; private set; }
    public bool EmptyWindow { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on failure returns null with the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled as the arguments are read; the first bad one returns null, so a half-filled
        // object is never handed out. A repeated flag overwrites the earlier value.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            // Splits --name=value at the first equals sign, so --device-id=a=b gives the value
            // a=b. At least one character must stand between the dashes and the sign; "--=x" stays
            // whole and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = a[(eq + 1)..];
                a = a[..eq];
            }

            // Gets the value of the current flag: the part after the equals sign if there was one,
            // even when empty, else the next argument, which it consumes by advancing i. The next
            // argument is taken whatever it looks like, and that is what lets "--seed -5" work.
            bool NeedValue(out string v)
            {
                if (value is not null)
                {
                    v = value;
                    return true;
                }
                if (i + 1 < args.Count)
                {
                    v = args[++i];
                    return true;
                }
                // The empty text lets the error branches pass v to TooLarge, which finds no number
                // in it, so a missing value gets the "needs" message.
                v = "";
                return false;
            }

            switch (a)
            {
                case "--headless":
                    c.Headless = true;
                    break;
                case "--bot":
                    c.Bot = true;
                    break;
                case "--empty-window":
                    c.EmptyWindow = true;
                    break;
                case "--help":
                case "-h":
                    c.Help = true;
                    break;
                case "--version":
                    c.Version = true;
                    break;
                case "--frames":
                    // Digits only, so a sign is refused. On failure the same style is tried
                    // without a size limit: 3000000000 is reported as too large, while -1 and abc
                    // get the general message.
                    if (!NeedValue(out var f) || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        error = TooLarge(f, NumberStyles.None)
                            ? $"--frames {f} is too large: at most {int.MaxValue} frames."
                            : "--frames needs a whole number of frames (0 or more).";
                        return null;
                    }
                    c.Frames = frames;
                    break;
                case "--seed":
                    // A leading sign is allowed here, and TooLarge must be given the same style,
                    // or a number below the int range would be reported as no number.
                    if (!NeedValue(out var s) || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = TooLarge(s, NumberStyles.AllowLeadingSign)
                            ? $"--seed {s} is out of range: from {int.MinValue} to {int.MaxValue}."
                            : "--seed needs a whole number.";
                        return null;
                    }
                    c.Seed = seed;
                    break;
                case "--data-dir":
                    // An empty directory is refused because ResolveDataDir reads an empty DataDir
                    // as no flag.
                    if (!NeedValue(out var d) || d.Length == 0)
                    {
                        error = "--data-dir needs a directory.";
                        return null;
                    }
                    c.DataDir = d;
                    break;
                case "--device-id":
                    // Only a missing value is an error; an empty text after the equals sign is
                    // accepted.
                    if (!NeedValue(out var id))
                    {
                        error = "--device-id needs a text.";
                        return null;
                    }
                    c.DeviceId = id;
                    break;
                case "--culture":
                    // The name is not looked up here, so an unknown culture does not stop the
                    // parse; CultureProblem gives the message for it.
                    if (!NeedValue(out var cu))
                    {
                        error = "--culture needs a culture name such as pt-BR.";
                        return null;
                    }
                    c.Culture = cu;
                    break;
                case "--screenshot":
                    if (!NeedValue(out var shot) || shot.Length == 0)
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    c.Screenshot = shot;
                    break;
                case "--leaderboard":
                    // The scheme is tested as well as the form, since an absolute URI may be of
                    // another kind, such as file. The text is kept as typed, not as the parsed
                    // URI.
                    if (!NeedValue(out var board) || !Uri.TryCreate(board, UriKind.Absolute, out var boardUri) || (boardUri.Scheme != Uri.UriSchemeHttp && boardUri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--leaderboard needs an http:// or https:// address.";
                        return null;
                    }
                    c.Leaderboard = board;
                    break;
                case "--scenario":
                    // Any name that is not empty passes, including the special word list.
                    if (!NeedValue(out var scenario) || scenario.Length == 0)
                    {
                        error = "--scenario needs a scenario name (--scenario list prints them).";
                        return null;
                    }
                    c.Scenario = scenario;
                    break;
                default:
                    // Quotes args[i] and not a, which may have lost its value part, so the player
                    // sees the argument as typed.
                    error = $"Unknown option '{args[i]}'.";
                    return null;
            }
        }
        return c;
    }

    /// <summary>The game's languages by code, named in English for messages on the terminal.</summary>
    public static string LanguageName(string code) => code switch
    {
        "FR" => "French",
        "DE" => "German",
        "ES" => "Spanish",
        "pt_BR" => "Brazilian Portuguese",
        "RU" => "Russian",
        "zh_CN" => "Simplified Chinese",
        "zh_HK" => "Traditional Chinese",
        "JA" => "Japanese",
        "KR" => "Korean",
        _ => "English",
    };

    /// <summary>A whole number, written right, that an int cannot hold.</summary>
    private static bool TooLarge(string text, NumberStyles styles) =>
        System.Numerics.BigInteger.TryParse(text, styles, CultureInfo.InvariantCulture, out var n) && (n > int.MaxValue || n < int.MinValue);

    /// <summary>
    /// The culture the game runs in, for the log: its name ("invariant" for the invariant culture), marked
    /// "(system)" when no --culture was given (<paramref name="given"/>) and the system's was taken.
    /// </summary>
    public static string CultureLabel(string? given, CultureInfo used)
    {
        // The invariant culture's name is empty and would leave a gap in the log. With no flag,
        // de-DE gives "de-DE (system)"; with --culture pt-BR it is plain "pt-BR".
        string name = used.Name.Length > 0 ? used.Name : "invariant";
        return string.IsNullOrWhiteSpace(given) ? name + " (system)" : name;
    }

    /// <summary>
    /// Null when <paramref name="name"/> is a culture this machine knows; else what to tell the player: that it
    /// is not a known culture name, and the language the game shows instead (<paramref name="fallbackLanguage"/>).
    /// </summary>
    public static string? CultureProblem(string? name, string fallbackLanguage)
    {
        // A blank name counts as not given, as in CultureLabel, so there is nothing to report.
        if (string.IsNullOrWhiteSpace(name)) return null;
        // Searches the list of known cultures because .NET can build a CultureInfo for a
        // well-formed name that nobody uses, so building one proves little. Case is ignored, so
        // PT-br is found; the invariant culture's empty name is passed over.
        foreach (var c in CultureInfo.GetCultures(CultureTypes.AllCultures))
            if (c.Name.Length > 0 && string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase)) return null;
        return $"--culture {name} is not a known culture name (such as en-US or pt-BR); the game is shown in {fallbackLanguage}.";
    }

    /// <summary>
    /// The data directory: the flag, else $XDG_DATA_HOME/quenmarrow, else ~/.local/share/quenmarrow; on Windows
    /// %LOCALAPPDATA%\Quenmarrow and on macOS ~/Library/Application Support/Quenmarrow, where those systems keep
    /// a program's own files.
    /// </summary>
    public string ResolveDataDir()
    {
        // The flag wins on every system. GetFullPath ties a relative directory to the current one
        // now, so a later change of working directory does not move the saves.
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quenmarrow");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Quenmarrow");
        // Only systems other than Windows and macOS get here, so XDG_DATA_HOME has no effect on
        // those two.
        return DefaultDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// The result rests on the arguments alone, not on the environment. With home /home/u, the
    /// value /data gives /data/quenmarrow, while null, an empty text or the relative "data" gives
    /// /home/u/.local/share/quenmarrow.
    /// </summary>
    public static string DefaultDataDir(string? xdgDataHome, string home)
    {
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "quenmarrow");
        return Path.Combine(home, ".local", "share", "quenmarrow");
    }
}
