/*
 * Turns the command line into one object that selects the run mode and configures it. Parse walks
 * the arguments once, a later option overriding an earlier one of the same name, and an
 * environment variable supplies the server when no option does. Numbers, sizes and addresses are
 * checked while parsing, and bad text ends in a FormatException, which the program prints before
 * returning 2. FindPathProblem is a separate step after Parse because it touches the disk and can
 * create folders, which a call for help must not do.
 */
using System.Globalization;
using Quelvar.Platform.Services;

namespace Fawnstep;

/// <summary>The program's command-line options.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Printed as it stands for --help. Nothing ties it to the switch in Parse, so an option added,
    /// renamed or given another default there has to be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Fawnstep [options]

          --data DIR           keep settings, saves and the leaderboard in DIR
                               (default: the user's application data folder, or FAWNSTEP_DATA_DIR)
          --music DIR          scan DIR for the player's own music (default: the user's music folder)
          --window WxH         open a window of W x H pixels (default 540x960)
          --fullscreen         start in full screen (F11 toggles)
          --offline            refuse sign-in to the game services (play offline)
          --player NAME        the local player's leaderboard name (default: the user account)
          --server URL         use the game-services server at URL for sign-in, the leaderboard
                               and the cloud save (default: FAWNSTEP_SERVER, or this computer)
          --link CODE          join the account that made link code CODE on its device, at the
                               first sign-in to the server
          --make-link-code     sign in to the server, print a link code for another device of
                               this account, and quit
          --demo               the game plays itself: picks tracks and steers onto the next tile
          --headless FRAMES    run FRAMES frames without a window or audio device, with the demo
                               player, then print a summary
          --frame-time SEC     the fixed frame time of the headless mode (default 0.016667)
          --seed N             seed the game's random numbers
          --capture DIR        write menu.png once the main menu shows and level.png once a level
                               is in play into DIR (for showcases and the smoke test)
          --quit-after SEC     close the window after SEC seconds
          --audio-trace FILE   write the music players' clocks, every frame, into FILE (for
                               measuring what is heard against what the game counts)
          --help               show this text
        """;

    public string? DataFolder { get; private set; }

    public string? MusicFolder { get; private set; }

    /// <summary>
    /// Set together with WindowHeight from one --window value, so both are null or both lie within
    /// 200 to 16384.
    /// </summary>
    public int? WindowWidth { get; private set; }

    public int? WindowHeight { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool Offline { get; private set; }

    public string? PlayerName { get; private set; }

    public Uri? Server { get; private set; }

    public string? LinkCode { get; private set; }

    public bool MakeLinkCode { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>
    /// Null means a run in the window; a number, at least 1, selects the headless run unless
    /// MakeLinkCode is set, which is looked at first.
    /// </summary>
    public int? HeadlessFrames { get; private set; }

    /// <summary>
    /// Seconds per headless frame, also used to work out the play time in the summary: 600 frames
    /// at the default 1/60 count as 10 s.
    /// </summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    public int? Seed { get; private set; }

    /// <summary>The game's random source: seeded with <see cref="Seed"/> when given, from the clock otherwise.</summary>
    public Random CreateRandom() => new(Seed ?? Environment.TickCount);

    public bool Help { get; private set; }

    public string? CaptureFolder { get; private set; }

    /// <summary>
    /// Holds whole seconds only, although it is a float, because Parse reads it with ParsePositive:
    /// "5" is taken, "2.5" is refused.
    /// </summary>
    public float? QuitAfter { get; private set; }

    public string? AudioTraceFile { get; private set; }

    /// <summary>Parses the arguments; a bad one throws <see cref="FormatException"/> with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index onto it,
            // so the loop does not read the value as an option. With "--data x --demo", Value
            // returns "x" and leaves i at 1, and the next round starts at "--demo". A following
            // text that starts with two dashes counts as a forgotten value, while "-5" passes,
            // which a negative seed needs. Call it once per option, as each call consumes an
            // argument.
            string Value() =>
                i + 1 >= args.Count ? throw new FormatException($"{arg} needs a value.")
                : args[i + 1].StartsWith("--", StringComparison.Ordinal) ? throw new FormatException($"{arg} needs a value, not the option '{args[i + 1]}'.")
                : args[++i];
            switch (arg)
            {
                case "--data": options.DataFolder = Value(); break;
                case "--music": options.MusicFolder = Value(); break;
                case "--window": (options.WindowWidth, options.WindowHeight) = ParseSize(Value()); break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--offline": options.Offline = true; break;
                case "--player": options.PlayerName = Value(); break;
                case "--server": options.Server = ParseServer(arg, Value()); break;
                case "--link": options.LinkCode = Value(); break;
                case "--make-link-code": options.MakeLinkCode = true; break;
                case "--demo": options.Demo = true; break;
                case "--headless": options.HeadlessFrames = ParsePositive(arg, Value()); options.Demo = true; break;
                case "--frame-time": options.FrameTime = ParseFrameTime(Value()); break;
                case "--seed": options.Seed = ParseInt(arg, Value()); break;
                case "--capture": options.CaptureFolder = Value(); break;
                case "--quit-after": options.QuitAfter = ParsePositive(arg, Value()); break;
                case "--audio-trace": options.AudioTraceFile = Value(); break;
                // Only sets a flag: the rest of the line is still parsed and can still throw.
                case "--help" or "-h" or "-?": options.Help = true; break;
                default: throw new FormatException($"Unknown option '{arg}'. Try --help.");
            }
        }

        // The command line wins over the variable, and a variable that is unset or empty leaves
        // Server null. The variable's name goes to ParseServer so that an error points at the
        // variable and not at --server.
        if (options.Server is null && Environment.GetEnvironmentVariable(HttpGameServicesOptions.ServerEnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            options.Server = ParseServer(HttpGameServicesOptions.ServerEnvironmentVariable, fromEnvironment);
        }

        return options;
    }

    private static Uri ParseServer(string name, string text) =>
        Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0
            ? uri
            : throw new FormatException($"{name} wants an http:// or https:// address, not '{text}'.");

    /// <summary>
    /// The folders named on the command line (or by the data folder's environment variable) checked
    /// before the game starts: null when all are usable, else one line for the player.
    /// </summary>
    public string? FindPathProblem()
    {
        // The class is written with its namespace because the plain name DataFolder means this
        // object's property here. A variable of only white space counts as unset.
        var data = DataFolder ?? NonEmpty(Environment.GetEnvironmentVariable(Quelvar.Platform.Storage.DataFolder.EnvironmentVariable));
        var dataName = DataFolder is null ? Quelvar.Platform.Storage.DataFolder.EnvironmentVariable : "--data";
        // Null stands for "no problem", so each ?? goes on to the next folder and the first
        // problem found is the one reported; folders after it are neither checked nor created. The
        // music folder has to exist already, whereas the data and capture folders are made when
        // missing.
        return (data is null ? null : WritableFolderProblem(dataName, data))
               ?? (MusicFolder is null ? null : ExistingFolderProblem("--music", MusicFolder))
               ?? (CaptureFolder is null ? null : WritableFolderProblem("--capture", CaptureFolder));
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static string? ExistingFolderProblem(string name, string path) =>
        File.Exists(path) ? $"{name} '{path}' is a file, not a folder."
        : !Directory.Exists(path) ? $"{name} '{path}': the folder does not exist."
        : null;

    /// <summary>
    /// Tries the folder by creating it, with any missing parents; one that exists already passes
    /// unchanged. The file test comes first to give a clearer message than the exception would, and
    /// the listed exceptions become text for the player while others pass through.
    /// </summary>
    private static string? WritableFolderProblem(string name, string path)
    {
        if (File.Exists(path)) return $"{name} '{path}' is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{name} '{path}' cannot be used as a folder: {exception.Message}";
        }
    }

    /// <summary>
    /// Accepts exactly two runs of digits around one x of either case: "540x960" gives (540, 960),
    /// while "540x", "-540x960" and "540 x 960" are refused. WindowStateStore.Load applies the same
    /// limits to a saved size, so change both together.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 200 && h >= 200 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        throw new FormatException($"--window wants a size like 540x960 (each side 200 to 16384), not '{text}'.");
    }

    private static int ParsePositive(string name, string text)
    {
        // The minimum of 1 only shapes ParseInt's out-of-range message; "0" and "-3" parse without
        // complaint and are refused by the test below.
        var value = ParseInt(name, text, 1);
        return value > 0 ? value : throw new FormatException($"{name} wants a positive number, not '{text}'.");
    }

    /// <summary>A whole number of the int range; digits beyond it are named as out of range, not as a bad number.</summary>
    private static int ParseInt(string name, string text, int minimum = int.MinValue)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        // Reached when the text does not fit an int. For --headless, "3000000000" is still a whole
        // number, so the message gives the range 1 to 2147483647; "3.5" fails here too and gets
        // the message below.
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} {text} is out of range ({minimum} to {int.MaxValue})."));
        }

        throw new FormatException($"{name} wants a whole number, not '{text}'.");
    }

    /// <summary>
    /// Zero is refused and 1 accepted. NaN fails the comparison with zero and infinity the one with
    /// 1, so neither gets through, and the invariant culture makes the decimal sign a point on any
    /// machine.
    /// </summary>
    private static float ParseFrameTime(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0f && value <= 1f
            ? value
            : throw new FormatException($"--frame-time wants seconds between 0 and 1, not '{text}'.");
}
