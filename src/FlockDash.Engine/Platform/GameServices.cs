using System.Globalization;
using System.Text.Json;

namespace FlockDash.Engine;

/// <summary>An achievement as the game services hold it.</summary>
public readonly record struct AchievementProgress(string Id, double Percent)
{
    public bool IsCompleted => Percent >= 100.0;
}

/// <summary>
/// The game services: achievement progress by identifier, kept in a local record in the data
/// folder (gameservices/achievements.json, written whole through a temporary file), and the
/// achievements screen: an event the game's UI may answer, otherwise a panel of the services' own
/// that lists the achievements. Progress only ever goes up, so a report repeated every frame
/// changes nothing and writes nothing. A record that cannot be read is kept aside next to it,
/// never overwritten.
/// </summary>
public sealed class GameServices : EngineService
{
    public const string RecordPath = "gameservices/achievements.json";

    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);
    private bool _canSave = true;
    private AchievementsScreen? _screen;

    /// <summary>Goes up whenever an achievement's progress changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Whether the services' own achievements screen is showing.</summary>
    public bool IsAchievementsScreenOpen => _screen?.IsOpen == true;

    public static GameServices Current => EngineContext.Current.GetService<GameServices>();

    /// <summary>Raised by <see cref="ShowAchievementsScreen"/>; the UI shows the list.</summary>
    public event Action? AchievementsScreenRequested;

    protected internal override void OnAttached() => LoadRecord();

    /// <summary>
    /// Reports an achievement's progress in percent (0..100, clamped; 100 completes it). The
    /// callback gets true once the report is taken, false when it is refused (no identifier, no
    /// number). It runs before this call returns.
    /// </summary>
    public void ReportProgress(string? achievementId, double percent, Action<bool>? onComplete = null)
    {
        bool accepted = Record(achievementId, percent);
        if (onComplete == null) return;
        try { onComplete(accepted); }
        catch (Exception e) { Context.Log.Write(LogLevel.Error, $"GameServices: the completion callback for \"{achievementId}\" threw: {e}"); }
    }

    /// <summary>Progress of an achievement in percent; 0 when it was never reported.</summary>
    public double ProgressOf(string achievementId) => _progress.TryGetValue(achievementId, out var p) ? p : 0.0;

    public bool IsCompleted(string achievementId) => ProgressOf(achievementId) >= 100.0;

    /// <summary>Every achievement reported so far, by identifier.</summary>
    public List<AchievementProgress> Achievements()
    {
        var list = new List<AchievementProgress>(_progress.Count);
        foreach (var (id, p) in _progress) list.Add(new AchievementProgress(id, p));
        list.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        return list;
    }

    /// <summary>Asks the game's UI to show the achievements screen; without one, shows the services' own list.</summary>
    public void ShowAchievementsScreen()
    {
        if (AchievementsScreenRequested != null)
        {
            AchievementsScreenRequested.Invoke();
            return;
        }
        _screen ??= new AchievementsScreen(this, Context.GetService<ImmediateGui>(), Context.Screen);
        if (!_screen.IsOpen) Context.Log.Write(LogLevel.Info, $"GameServices: showing the achievements screen ({_progress.Count} reported)");
        _screen.Open();
    }

    /// <summary>Closes the services' own achievements screen if it is showing.</summary>
    public void CloseAchievementsScreen() => _screen?.Close();

    /// <summary>Where the own screen's Close button is, in window pixels with y down (for tests and the host).</summary>
    internal UIRect? AchievementsScreenCloseButton => _screen?.IsOpen == true ? _screen.CloseButtonRect : null;

    private bool Record(string? id, double percent)
    {
        if (string.IsNullOrWhiteSpace(id) || double.IsNaN(percent))
        {
            Context.Log.WriteOnce(LogLevel.Warning, "gameservices:bad:" + id,
                $"GameServices: refused the achievement report \"{id}\" at {percent.ToString(CultureInfo.InvariantCulture)}% - check setup!");
            return false;
        }
        percent = Math.Clamp(percent, 0.0, 100.0);
        if (_progress.TryGetValue(id, out var known) && known >= percent) return true;
        _progress[id] = percent;
        Version++;
        Save();
        return true;
    }

    private void LoadRecord()
    {
        var files = Context.Files;
        var text = files.ReadAllText(RecordPath);
        if (text == null) return;
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("achievements", out var list) || list.ValueKind != JsonValueKind.Object)
                problem = "it holds no \"achievements\" object";
            else
                foreach (var entry in list.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetDouble(out var p) && double.IsFinite(p) && entry.Name.Length > 0)
                        _progress[entry.Name] = Math.Clamp(p, 0.0, 100.0);
                    else
                        problem ??= $"the entry \"{entry.Name}\" is not a number";
                }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        // keep the damaged file whole for whoever wants to look at it, and go on with what was readable
        var aside = files.MoveAside(RecordPath, ".damaged");
        if (aside == null)
        {
            _canSave = false;
            Context.Log.Write(LogLevel.Error, $"GameServices: {RecordPath} is damaged ({problem}) and cannot be moved aside; achievements are not saved this session");
            return;
        }
        Context.Log.Write(LogLevel.Warning, $"GameServices: {RecordPath} is damaged ({problem}); kept it as {aside} and carried on with {_progress.Count} readable entries");
        if (_progress.Count > 0) Save();
    }

    private void Save()
    {
        if (!_canSave) return;
        var ordered = new SortedDictionary<string, double>(_progress, StringComparer.Ordinal);
        var json = JsonSerializer.Serialize(new { achievements = ordered }, new JsonSerializerOptions { WriteIndented = true });
        if (!Context.Files.WriteAllText(RecordPath, json))
            Context.Log.WriteOnce(LogLevel.Error, "gameservices:save", $"GameServices: cannot write {RecordPath}; achievement progress lives only in memory");
    }
}
