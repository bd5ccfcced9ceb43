/*
 * Turns the command line into the settings that the host and the engine start with. Parse walks
 * the words once, filling a fresh object through private setters, and stops at the first word it
 * cannot accept. Callers need to look at Error before using the rest, since options read before
 * the bad word stay set. ToEngineOptions then passes on the part that concerns the engine.
 */
using System.Globalization;

namespace FlockDash.Desktop;

/// <summary>The host's command line, parsed. <see cref="Parse"/> never throws: a bad line gives <see cref="Error"/>.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means that no seed was given, which differs from an explicit 0.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Language { get; private set; }
    public int WindowWidth { get; private set; } = DefaultWidth;
    public int WindowHeight { get; private set; } = DefaultHeight;
    public bool FullScreen { get; private set; }
    public bool Mute { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>Shows the host's own small demo scene even when the game has a scene.</summary>
    public bool Demo { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to draw before the screenshot; each advances the game by exactly 1/60 s.</summary>
    public int Frames { get; private set; } = 1;

    public bool ShowHelp { get; private set; }

    /// <summary>Why the command line was refused, or null.</summary>
    public string? Error { get; private set; }

    public bool IsScreenshotRun => ScreenshotPath != null;

    public const string Usage =
        "Usage: FlockDash [options]\n" +
        "  --data-dir DIR       where preferences, saves and the log live\n" +
        "  --seed N             seed of the game's random source (a whole number)\n" +
        "  --lang CODE          language, for example en, fr or ar\n" +
        "  --window WxH         window size in pixels (default 1280x720)\n" +
        "  --fullscreen         start in full screen (F11 or Alt+Enter toggles)\n" +
        "  --mute               no sound\n" +
        "  --autoplay           let the bot play\n" +
        "  --demo               show the host's demo scene instead of the game\n" +
        "  --screenshot FILE    draw the frames, save the picture as PNG and exit\n" +
        "  --frames N           frames to draw before the screenshot (default 1)\n" +
        "  --help               this text";

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Tells an explicit --frames 1 from the default of 1, which the check after the loop
        // needs.
        bool framesGiven = false;
        // When an option is repeated, the later value replaces the earlier one.
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            var arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign: --seed=7 becomes --seed with value 7, and
            // --data-dir=a=b keeps a=b as its value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Fetches the current option's value, from the same word if it had an equals sign,
            // else from the next word. On failure it sets Error and returns null, so the cases
            // below simply skip their assignment.
            string? Next()
            {
                if (value != null) return value;
                // Advancing i consumes the word, so the loop does not read it as an option. A word
                // starting with two dashes is not taken: --screenshot --mute reports a missing
                // value, while --seed -5 works.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Error = $"{arg} needs a value";
                return null;
            }

            switch (arg)
            {
                case "--data-dir":
                    if (Next() is { } dir) o.DataDir = dir;
                    break;
                case "--seed":
                    if (Next() is { } seed)
                    {
                        // The invariant culture keeps parsing independent of the machine's
                        // language. A number outside the int range fails like any other bad text.
                        if (int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) o.Seed = s;
                        else o.Error = $"--seed wants a whole number, not \"{seed}\"";
                    }
                    break;
                case "--lang":
                    if (Next() is { } lang)
                    {
                        // An empty value, as from --lang= with nothing after it, is refused by the
                        // length check.
                        if (lang.Length is >= 2 and <= 16 && lang.All(c => char.IsAsciiLetter(c) || c == '-' || c == '_')) o.Language = lang;
                        else o.Error = $"--lang wants a language code such as en or fr-CA, not \"{lang}\"";
                    }
                    break;
                case "--window":
                    if (Next() is { } size)
                    {
                        if (TryParseSize(size, out var w, out var h)) { o.WindowWidth = w; o.WindowHeight = h; }
                        else o.Error = $"--window wants WIDTHxHEIGHT between 320x240 and 7680x4320, not \"{size}\"";
                    }
                    break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--demo": o.Demo = true; break;
                case "--screenshot":
                    if (Next() is { } file) o.ScreenshotPath = file;
                    break;
                case "--frames":
                    if (Next() is { } frames)
                    {
                        if (int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= 1_000_000) { o.Frames = n; framesGiven = true; }
                        else o.Error = $"--frames wants a whole number of at least 1, not \"{frames}\"";
                    }
                    break;
                // Parsing goes on after this, so ShowHelp and Error can both be set.
                case "--help" or "-h" or "-?": o.ShowHelp = true; break;
                // Quotes the word as typed, because arg may have lost its value part by now.
                default: o.Error = $"unknown option \"{args[i]}\""; break;
            }
        }
        // Checked after the loop so that --frames and --screenshot may come in either order.
        if (o.Error == null && framesGiven && o.ScreenshotPath == null) o.Error = "--frames goes with --screenshot FILE";
        return o;
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        // The out values must be set before the chain below, which can stop early. After a false
        // result they may hold a half-read size and should be ignored.
        w = h = 0;
        var parts = text.Split('x', 'X');
        // 1280x720 splits into two parts and passes; 1280x720x2 has three and fails.
        // NumberStyles.None accepts digits only, so signs and spaces are refused.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }

    /// <summary>The engine options these host options ask for.</summary>
    public EngineOptions ToEngineOptions() => new()
    {
        DataDir = DataDir,
        Seed = Seed,
        Language = Language,
        ScreenWidthPx = WindowWidth,
        ScreenHeightPx = WindowHeight,
        Mute = Mute,
        Autoplay = Autoplay,
    };
}
