namespace FlockDash.Game.Autoplay;

/// <summary>How well the bot plays.</summary>
public enum AutoplaySkill
{
    /// <summary>Sees everything at once, never misreads, moves at exactly the right moment.</summary>
    Perfect,

    /// <summary>A practised player: quick, rarely wrong, a little early or late now and then.</summary>
    Good,

    /// <summary>A small child: slow to react, often wrong, often early or late; runs end.</summary>
    Child,
}

/// <summary>
/// The human side of a skill: how long after something comes into view the bot can act on it, how
/// far its moves stray from the right moment, and how often it takes the wrong move. These shape a
/// test instrument rather than the game, so they live with the bot instead of in the tuning files;
/// the child's numbers were chosen so that its runs last a few hundred metres and then end.
/// </summary>
public sealed class AutoplayProfile
{
    /// <summary>Something ahead is acted on no sooner than this long after it came into view.</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>A move comes up to this much too early ...</summary>
    public float EarlySeconds { get; init; }

    /// <summary>... or up to this much too late (drawn evenly in between for every obstacle).</summary>
    public float LateSeconds { get; init; }

    /// <summary>Chance of taking the wrong move for an obstacle, or of remembering a sign wrongly.</summary>
    public float MisreadChance { get; init; }

    /// <summary>Chance of firing a full boost meter when a hard obstacle comes, rather than jumping.</summary>
    public float BoostChance { get; init; }

    public static AutoplayProfile For(AutoplaySkill skill) => skill switch
    {
        AutoplaySkill.Perfect => Perfect,
        AutoplaySkill.Child => Child,
        _ => Good,
    };

    public static readonly AutoplayProfile Perfect = new() { BoostChance = 1f };

    public static readonly AutoplayProfile Good = new()
    {
        ReactionSeconds = 0.2f,
        EarlySeconds = 0.04f,
        LateSeconds = 0.04f,
        MisreadChance = 0.01f,
        BoostChance = 0.8f,
    };

    public static readonly AutoplayProfile Child = new()
    {
        ReactionSeconds = 0.45f,
        EarlySeconds = 0.2f,
        LateSeconds = 0.3f,
        MisreadChance = 0.3f,
        BoostChance = 0.3f,
    };

    /// <summary>Reads "perfect", "good" or "child" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out AutoplaySkill skill)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "perfect": skill = AutoplaySkill.Perfect; return true;
            case "good": skill = AutoplaySkill.Good; return true;
            case "child": case "child-like": case "childlike": skill = AutoplaySkill.Child; return true;
            default: skill = AutoplaySkill.Good; return false;
        }
    }
}
