using System.Globalization;
using System.Text;

namespace FlockDash.Game.Framework;

/// <summary>
/// The developer log: numbered lines kept for the on-screen panel, each also written to the
/// engine log. Line format: the number zero-padded to four digits, a space, the values joined
/// by ", " ("null" for a missing one). The panel itself is drawn by its own component later;
/// this is the log and the width setting the game asks for at start.
/// </summary>
public static class DevPanel
{
    private static readonly StringBuilder s_messages = new();
    private static int s_line;
    private static float s_widthPercent = 0.6f;

    static DevPanel() => EngineContext.RegisterReset(() =>
    {
        s_messages.Clear();
        s_line = 0;
        s_widthPercent = 0.6f;
    });

    public static string Messages => s_messages.ToString();
    public static int NextLine => s_line;
    public static float WidthPercent => s_widthPercent;

    public static void Log(params object?[] msg)
    {
        var message = Join(msg);
        AddStringToLog(message);
        FlockDash.Engine.Log.Info(message);
    }

    /// <summary>
    /// A developer log line for a fault the shared library caught and went on from (a failing
    /// listener or delayed call): numbered like any other, and an error in the engine log.
    /// </summary>
    public static void LogError(params object?[] msg)
    {
        var message = Join(msg);
        AddStringToLog(message);
        FlockDash.Engine.Log.Error(message);
    }

    public static void AddStringToLog(string message)
    {
        s_messages.Append(s_line.ToString("0000", CultureInfo.InvariantCulture)).Append(' ').Append(message).Append('\n');
        s_line++;
    }

    /// <summary>Share of the screen width the panel uses, clamped to 0.1..1.</summary>
    public static void SetWidthFraction(float fraction) => s_widthPercent = Math.Clamp(fraction, 0.1f, 1f);

    /// <summary>Empties the log; line numbers go on.</summary>
    public static void ClearLog() => s_messages.Clear();

    internal static string Join(object?[]? values)
    {
        if (values == null) return "null";
        var sb = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(values[i] is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : values[i]?.ToString() ?? "null");
        }
        return sb.ToString();
    }
}
