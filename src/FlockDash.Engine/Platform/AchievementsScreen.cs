using System.Globalization;

namespace FlockDash.Engine;

/// <summary>
/// The game services' own achievements screen, for when the game's UI does not answer
/// <see cref="GameServices.AchievementsScreenRequested"/>: a panel in the middle of the window,
/// drawn with the immediate GUI, listing every achievement reported so far with its progress,
/// and a Close button. The lines are rebuilt only when progress changes.
/// </summary>
internal sealed class AchievementsScreen : IOnGuiHandler
{
    public const string Title = "Achievements";
    public const string NoneYet = "No achievements yet";
    public const string CloseLabel = "Close";

    private const float WidthPx = 520f, LinePx = 34f, MarginPx = 16f, ButtonWidthPx = 160f, ButtonHeightPx = 44f;
    private const int MaxLines = 14;

    private readonly GameServices _services;
    private readonly ImmediateGui _gui;
    private readonly ScreenState _screen;
    private readonly List<string> _lines = new();
    private int _builtVersion = -1;

    public AchievementsScreen(GameServices services, ImmediateGui gui, ScreenState screen)
    {
        _services = services;
        _gui = gui;
        _screen = screen;
    }

    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _gui.Register(this);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        _gui.Unregister(this);
    }

    /// <summary>Where the Close button is, in window pixels (y down).</summary>
    public UIRect CloseButtonRect => Layout().Close;

    public void OnGUI()
    {
        if (_builtVersion != _services.Version) Rebuild();
        var (panel, close) = Layout();
        _gui.Box(panel, Title);
        for (int i = 0; i < _lines.Count; i++)
            _gui.Label(new UIRect(panel.X + MarginPx, panel.Y + MarginPx + LinePx * (i + 1), panel.Width - 2 * MarginPx, LinePx), _lines[i]);
        if (_gui.Button(close, CloseLabel)) Close();
    }

    private (UIRect Panel, UIRect Close) Layout()
    {
        int lines = Math.Max(1, _lines.Count);
        float height = MarginPx * 3 + LinePx * (lines + 1) + ButtonHeightPx;
        var panel = new UIRect((_screen.WidthPx - WidthPx) * 0.5f, Math.Max(0f, (_screen.HeightPx - height) * 0.5f), WidthPx, height);
        var close = new UIRect(panel.X + (WidthPx - ButtonWidthPx) * 0.5f, panel.YMax - MarginPx - ButtonHeightPx, ButtonWidthPx, ButtonHeightPx);
        return (panel, close);
    }

    private void Rebuild()
    {
        _builtVersion = _services.Version;
        _lines.Clear();
        var all = _services.Achievements();
        for (int i = 0; i < all.Count && i < MaxLines; i++)
        {
            var a = all[i];
            _lines.Add(a.IsCompleted
                ? $"{a.Id}: done"
                : $"{a.Id}: {a.Percent.ToString("0", CultureInfo.InvariantCulture)}%");
        }
        if (all.Count > MaxLines) _lines[MaxLines - 1] = $"... and {all.Count - MaxLines + 1} more";
        if (_lines.Count == 0) _lines.Add(NoneYet);
    }
}
