/*
 * Turns the argument list into settings for BenchRunner.Run, starting from defaults so that an
 * empty list still gives a usable set. Parse walks the list once, takes the following argument
 * where an option needs a value, and stops at the first problem. A bad argument is reported
 * through Error instead of an exception, so a caller must look at Error before using the rest:
 * settings read before the bad argument keep their new values.
 */
using System.Globalization;
using FlockDash.Game.Autoplay;

namespace FlockDash.Bench;

/// <summary>The benchmark's command line, parsed; a bad line gives <see cref="Error"/>.</summary>
public sealed class BenchOptions
{
    public const int DefaultFrames = 3600;
    public const int DefaultWarmupFrames = 600;

    /// <summary>
    /// Sets the number of steps and the length of the runner's per-frame arrays. Parse gives at
    /// least 1, or 0 together with an Error.
    /// </summary>
    public int Frames { get; set; } = DefaultFrames;
    public int Seed { get; set; } = 1;
    public AutoplaySkill Skill { get; set; } = AutoplaySkill.Good;
    public bool Json { get; set; }

    /// <summary>Frames of running, after the first run has started, before steady running is measured.</summary>
    public int WarmupFrames { get; set; } = DefaultWarmupFrames;

    /// <summary>Samples what the steady frames allocate, by type (slows the run a little).</summary>
    public bool AllocationTypes { get; set; }

    /// <summary>Books every byte of the steady frames to the behaviour, service or routine that allocated it.</summary>
    public bool AllocationHooks { get; set; }

    /// <summary>Prints the bot's plans and moves and every lost sheep as they happen.</summary>
    public bool Trace { get; set; }

    public string? ContentRoot { get; set; }
    /// <summary>
    /// Parsing goes on after --help, so this can be true while a later argument has set Error.
    /// </summary>
    public bool ShowHelp { get; private set; }
    public string? Error { get; private set; }

    /// <summary>
    /// The defaults are typed into the text, so a change to DefaultFrames or DefaultWarmupFrames
    /// has to be repeated here.
    /// </summary>
    public const string Usage =
        "Usage: FlockDash.Bench [options]\n" +
        "  --frames N              frames to play at 1/60 s each (default 3600; 216000 is an hour's soak)\n" +
        "  --seed S                seed of the game's random source (default 1)\n" +
        "  --skill perfect|good|child   how well the bot plays (default good)\n" +
        "  --warmup N              frames of running before steady running is measured (default 600)\n" +
        "  --alloc-types           sample what is allocated after the warm-up, by type\n" +
        "  --alloc-hooks           book the steady frames' bytes to the hooks that allocate them\n" +
        "  --trace                 print the bot's plans and moves and every lost sheep\n" +
        "  --content DIR           the game's content folder (default: next to the binaries)\n" +
        "  --json                  print the report as one JSON object\n" +
        "  --help                  this text";

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            string arg = args[i];
            // Moving i here makes the loop's own i++ step over the value. At the end of the list
            // it sets Error and returns null, which leaves the option at its earlier value.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Error = $"{arg} needs a value";
                return null;
            }
            switch (arg)
            {
                case "--frames":
                    if (Next() is { } f) o.Frames = PositiveInt(o, arg, f);
                    break;
                case "--seed":
                    if (Next() is { } s)
                    {
                        // Zero and negative seeds pass; 3000000000 does not fit an int and gives
                        // an error.
                        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                        else o.Error = $"--seed wants a whole number, not \"{s}\"";
                    }
                    break;
                case "--skill":
                    if (Next() is { } k)
                    {
                        if (AutoplayProfile.TryParse(k, out var skill)) o.Skill = skill;
                        else o.Error = $"--skill is perfect, good or child, not \"{k}\"";
                    }
                    break;
                case "--warmup":
                    if (Next() is { } w)
                    {
                        // Zero is allowed here, unlike for --frames, and acts as 1 because the
                        // runner lowers the count before testing it.
                        if (int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out int warm) && warm >= 0) o.WarmupFrames = warm;
                        else o.Error = $"--warmup wants a whole number of frames, not \"{w}\"";
                    }
                    break;
                case "--content":
                    if (Next() is { } c) o.ContentRoot = c;
                    break;
                case "--alloc-types": o.AllocationTypes = true; break;
                case "--alloc-hooks": o.AllocationHooks = true; break;
                case "--trace": o.Trace = true; break;
                case "--json": o.Json = true; break;
                case "--help": case "-h": o.ShowHelp = true; break;
                default: o.Error = $"unknown option \"{arg}\""; break;
            }
        }
        return o;
    }

    /// <summary>
    /// On failure the returned 0 is stored in the option too; the Error set beside it marks the
    /// options as unusable and ends the parse loop.
    /// </summary>
    private static int PositiveInt(BenchOptions o, string name, string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0) return v;
        o.Error = $"{name} wants a positive whole number, not \"{text}\"";
        return 0;
    }
}
