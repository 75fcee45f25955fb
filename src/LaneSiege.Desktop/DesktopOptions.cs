using System.Globalization;
using System.Text;

namespace LaneSiege.Desktop;

/// <summary>
/// The desktop program's command line. Every option is one row of <see cref="Definitions"/>: adding an option
/// means adding a property and a row.
/// </summary>
internal sealed class DesktopOptions
{
    /// <summary>Frames drawn before a screenshot when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 30;

    private static readonly OptionDefinition[] Definitions =
    [
        new("--headless", null, "run without a window (no drawing, no sound)", (o, _) => o.Headless = true),
        new("--frames", "N", "run N frames, then exit; each frame is 1/30 s of game time", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "PATH", $"save the last frame as a PNG (draws {DefaultScreenshotFrames} frames unless --frames is given)", (o, v) => o.ScreenshotPath = v),
        new("--profile", "NAME", "keep preferences and credentials under this profile (default \"default\")", (o, v) => o.Profile = ProfileName(v)),
        new("--server", "URL", "use the LaneSiege server at URL instead of the embedded one", (o, v) => o.Server = ServerUrl(v)),
        new("--timescale", "K", "headless: game time runs K times real time (default 1); 0 = as fast as possible", (o, v) => o.TimeScale = TimeScaleValue(v)),
        new("--play", "MODE", "open a match directly; \"bot\": defend against the scripted attacker in an offline room; \"pvp\": play the room given by --room over the server", (o, v) => o.Play = PlayMode(v)),
        new("--room", "NAME", "with --play pvp: join this room, or create it and attack when it does not exist yet", (o, v) => o.Room = RoomName(v)),
        new("--autopilot", null, "with --play: the local side plays by itself (a simple defender; in pvp also a simple attacker); alone: the whole road headless (guest sign-in, search, match, result), then the profile line", (o, _) => o.Autopilot = true),
        new("--matches", "N", "with --autopilot alone: play N matches in a row (default 1)", (o, v) => o.Matches = PositiveInt("--matches", v)),
        new("--coop-guest", null, "with --autopilot alone: add nobody, wait for the first coop invitation, accept it and play the coop match", (o, _) => o.CoopGuest = true),
        new("--coop-host", "FULLNAME", "with --autopilot alone: add this player (name and tag, e.g. Guest_12#0345) as a friend, wait until they are online, open a coop room, invite them and play", (o, v) => o.CoopHost = FullName(v)),
        new("--seed", "N", "seed the game's random numbers with N (0 or more) so a run can be repeated; without it every run draws a new seed", (o, v) => o.Seed = SeedValue(v)),
        new("--size", "WxH", "open the window at this size in pixels (e.g. 1024x768) instead of the remembered one", (o, v) => o.WindowSize = SizeValue(v)),
        new("--parade", null, "open the battle map with every unit and tower at each stage lined up (the look at a glance)", (o, _) => o.Parade = true),
        new("--demo", null, "open the engine's demo scene (shapes, particles, UI, post effects) instead of the game", (o, _) => o.Demo = true),
        new("--help", null, "show this help", (o, _) => o.Help = true),
    ];

    /// <summary>Runs without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Number of frames to run before exiting; null runs until the window closes (or forever headless).</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to save the last frame, if anywhere.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>The preference profile, a plain folder name.</summary>
    public string Profile { get; private set; } = "default";

    /// <summary>The server to use; null means the embedded one.</summary>
    public Uri? Server { get; private set; }

    /// <summary>Headless speed-up of game time over real time; 0 runs unpaced.</summary>
    public double TimeScale { get; private set; } = 1;

    /// <summary>The match to open directly ("bot"), or null for the normal start.</summary>
    public string? Play { get; private set; }

    /// <summary>The room of a <c>--play pvp</c> match.</summary>
    public string? Room { get; private set; }

    /// <summary>Let the autopilot play the local side (with --play), or the whole road.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Matches the whole-road autopilot plays.</summary>
    public int Matches { get; private set; } = 1;

    /// <summary>The whole-road autopilot waits for a coop invitation and plays the coop match.</summary>
    public bool CoopGuest { get; private set; }

    /// <summary>The full name the whole-road autopilot invites into its coop room, or null.</summary>
    public string? CoopHost { get; private set; }

    /// <summary>The seed of the game's random numbers; null draws a fresh one per run.</summary>
    public int? Seed { get; private set; }

    /// <summary>The window size asked for on the command line, or null for the remembered (or default) one.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Open the unit and tower parade instead of the game.</summary>
    public bool Parade { get; private set; }

    /// <summary>Open the engine's demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Only print the help.</summary>
    public bool Help { get; private set; }

    /// <summary>Frames to run, taking the screenshot default into account.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>The help text: usage and one line per option.</summary>
    public static string HelpText
    {
        get
        {
            var text = new StringBuilder("Usage: LaneSiege.Desktop [options]\n\nOptions:\n");
            foreach (var option in Definitions)
            {
                var left = option.TakesValue ? $"{option.Name} {option.ValueName}" : option.Name;
                text.Append(CultureInfo.InvariantCulture, $"  {left,-20} {option.Help}\n");
            }

            return text.ToString();
        }
    }

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> with a clear message on a bad line.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            var option = Array.Find(Definitions, s => s.Name == name)
                ?? throw new OptionException($"unknown option '{name}'");
            string value;
            if (!option.TakesValue)
            {
                if (equals > 0)
                {
                    throw new OptionException($"option '{name}' takes no value");
                }

                value = "";
            }
            else if (equals > 0)
            {
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new OptionException($"option '{name}' needs a value ({option.ValueName})");
            }

            option.Apply(options, value);
        }

        if (options.Play == "pvp" && options.Room is null)
        {
            throw new OptionException("--play pvp needs --room NAME");
        }

        if ((options.CoopGuest || options.CoopHost is not null) && (!options.Autopilot || options.Play is not null))
        {
            throw new OptionException("--coop-guest and --coop-host go with --autopilot alone (no --play)");
        }

        if (options.CoopGuest && options.CoopHost is not null)
        {
            throw new OptionException("--coop-guest and --coop-host exclude each other");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new OptionException("--screenshot needs a window; drop --headless");
        }

        return options;
    }

    private static string PlayMode(string value) =>
        value is "bot" or "pvp" ? value : throw new OptionException($"--play expects 'bot' or 'pvp', not '{value}'");

    private static string RoomName(string value) =>
        value.Length is > 0 and <= 64 && value.All(c => c > ' ' && c < 127)
            ? value
            : throw new OptionException($"--room expects 1 to 64 printable characters without spaces, not '{value}'");

    // A full name: a username, "#" and four digits.
    private static string FullName(string value) =>
        value.Length is >= 8 and <= 64 && value[^5] == '#' && value[^4..].All(char.IsAsciiDigit) && value.All(c => c >= ' ' && c != ';')
            ? value
            : throw new OptionException($"--coop-host expects a full name like Name#1234, not '{value}'");

    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new OptionException($"{option} expects a whole number above 0, not '{value}'");

    private static (int, int) SizeValue(string value)
    {
        var parts = value.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 320 and <= 8192
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 240 and <= 8192
            ? (w, h)
            : throw new OptionException($"--size expects WIDTHxHEIGHT in pixels (320x240 to 8192x8192), not '{value}'");
    }

    private static int SeedValue(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new OptionException($"--seed expects a whole number from 0 to {int.MaxValue}, not '{value}'");

    private static double TimeScaleValue(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) && k >= 0 && double.IsFinite(k)
            ? k
            : throw new OptionException($"--timescale expects a number of 0 or more, not '{value}'");

    // The profile names a folder, so it may not carry path characters.
    private static string ProfileName(string value) =>
        value.Length is > 0 and <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? value
            : throw new OptionException($"--profile expects 1 to 64 letters, digits, '-' or '_', not '{value}'");

    private static Uri ServerUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw new OptionException($"--server expects an http:// or https:// URL, not '{value}'");
}
