using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Desktop.Services;

/// <summary>
/// The game-services client's own screen of a leaderboard, laid over whatever scene is on: the
/// top ten (place, name, score), the player's own line below them when it is further down, and a
/// Close button that Escape presses too. It is made in the scene on screen and goes with it.
/// </summary>
public sealed class LeaderboardScreen
{
    public const int Lines = 10;
    public const string Loading = "Loading…";
    public const string Empty = "No scores yet: post one!";
    public const string Unreachable = "The leaderboard could not be reached.";

    private static readonly Color Veil = Color.FromRgb(0x0B0F1E, 215);
    private static readonly Color Card = Color.FromRgb(0x1C2438);
    private static readonly Color Stripe = Color.FromRgb(0x27324D, 255);
    private static readonly Color Ink = Color.FromRgb(0xF1F4FA);
    private static readonly Color Muted = Color.FromRgb(0x9AA6C2);
    private static readonly Color Mine = Color.FromRgb(0x7BE39A);
    private static readonly Color Accent = Color.FromRgb(0x2FB35A);
    private static readonly Font Bold = new("Skyhop Bold", 30, FontStyle.Bold);
    private static readonly Font Plain = new("Skyhop", 26, FontStyle.Normal);

    private const float Left = 40f, Width = 460f, RowsTop = 240f, RowHeight = 42f;

    private readonly World _world;
    private Entity? _root;
    private Label _status = null!;
    private readonly Line[] _lines = new Line[Lines];
    private Line _own = null!;
    private Label _gap = null!;

    private sealed record Line(Entity Entity, Label Rank, Label Name, Label Score, UiImage Back, Button Watch)
    {
        /// <summary>The run the line's "Watch" plays: the player's best, when it was played rather than typed.</summary>
        public string? RunId { get; set; }

        public string Player { get; set; } = "";
    }

    /// <summary>What "Watch" on a line does with the line's run and player (the client fetches it and plays it).</summary>
    public Action<string, string>? WatchRun { get; init; }

    public LeaderboardScreen(World world) => _world = world;

    public bool IsOpen => _root is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>What the screen says above (or instead of) the lines.</summary>
    public string Status => IsOpen ? _status.Text : "";

    /// <summary>The lines on screen as the player reads them: place, name, score; the player's own line last.</summary>
    public IReadOnlyList<(string Rank, string Name, string Score)> ShownLines
    {
        get
        {
            var shown = new List<(string, string, string)>();
            if (!IsOpen) return shown;
            foreach (Line line in _lines.Append(_own))
                if (line.Entity.ActiveInHierarchy) shown.Add((line.Rank.Text, line.Name.Text, line.Score.Text));
            return shown;
        }
    }

    /// <summary>Shows the screen, saying it is loading, until <see cref="Fill"/> brings the lines.</summary>
    public void Open()
    {
        if (_root is null || _root.IsDestroyed) Build();
        _root!.SetActive(true);
        _status.Text = Words.Of(_world)[Loading];
        foreach (Line line in _lines) line.Entity.SetActive(false);
        _own.Entity.SetActive(false);
        _gap.Entity.SetActive(false);
    }

    /// <summary>Puts a page on the screen; null says the board could not be reached (and why, when that is known).</summary>
    public void Fill(LeaderboardPage? page, string? why = null)
    {
        if (!IsOpen) return;
        Words words = Words.Of(_world);
        _status.Text = page is null ? words[why ?? Unreachable] : page.Top.Count == 0 ? words[Empty] : "";
        if (page is null) return;
        for (int i = 0; i < _lines.Length; i++)
        {
            bool shown = i < page.Top.Count;
            _lines[i].Entity.SetActive(shown);
            if (shown) Show(_lines[i], page.Top[i]);
        }
        _gap.Entity.SetActive(page.Own is not null);
        _own.Entity.SetActive(page.Own is not null);
        if (page.Own is { } own) Show(_own, own);
    }

    /// <summary>Says something above the lines (why a run cannot be watched).</summary>
    public void Say(string text)
    {
        if (IsOpen) _status.Text = text;
    }

    /// <summary>The lines' "Watch" buttons on screen, by line (the player's own last).</summary>
    public IReadOnlyList<Button> WatchButtons =>
        IsOpen ? _lines.Append(_own).Where(l => l.Entity.ActiveInHierarchy && l.Watch.Entity.ActiveSelf).Select(l => l.Watch).ToList() : [];

    public void Close()
    {
        if (_root is { IsDestroyed: false }) _root.SetActive(false);
    }

    private static void Show(Line line, LeaderboardRow row)
    {
        line.RunId = row.RunId;
        line.Player = row.Name;
        line.Watch.Entity.SetActive(row.RunId is not null);
        line.Rank.Text = row.Rank.ToString(CultureInfo.InvariantCulture) + ".";
        line.Name.Text = row.Typed ? row.Name + " (typed)" : row.Name;
        line.Score.Text = row.Score.ToString(CultureInfo.InvariantCulture);
    }

    private void Build()
    {
        Entity root = _world.CreateEntity("LeaderboardScreen");
        root.Add(new Panel { Rect = new RectF(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight), Background = Veil, BlocksPointer = true });
        Entity card = _world.CreateEntity("LeaderboardCard", root);
        card.Add(new Panel { Rect = new RectF(Left, 100, Width, 790), Background = Card, CornerRadius = 22f, BlocksPointer = true });
        Label(card, "LeaderboardTitle", Words.Of(_world)["Leaderboard"], new RectF(Left, 118, Width, 56), 40, Ink, Bold, TextAlign.Center);
        _world.CreateEntity("LeaderboardRule", card).Add(new UiImage { Rect = new RectF(Left + 30, 180, Width - 60, 4), Color = Accent });
        _status = Label(card, "LeaderboardStatus", Words.Of(_world)[Loading], new RectF(Left + 20, 188, Width - 40, 50), 20, Muted, Plain, TextAlign.Center);
        for (int i = 0; i < Lines; i++) _lines[i] = MakeLine(card, "LeaderboardLine" + i, RowsTop + i * RowHeight, i % 2 == 0, Ink);
        _gap = Label(card, "LeaderboardGap", "…", new RectF(Left, RowsTop + Lines * RowHeight + 4, Width, 30), 26, Muted, Plain, TextAlign.Center);
        _own = MakeLine(card, "LeaderboardOwnLine", RowsTop + Lines * RowHeight + 38, true, Mine);

        Entity close = _world.CreateEntity("LeaderboardClose", card);
        var button = close.Add(new Button
        {
            Text = Words.Of(_world)["Close"],
            Rect = new RectF(Left + 110, 800, Width - 220, 66),
            FontSize = 30,
            NormalColor = Accent,
            HoverColor = Color.FromRgb(0x45C96F),
            PressedColor = Color.FromRgb(0x23894A),
            TextColor = Ink,
            IsCancel = true,
            IsDefault = true,
        });
        button.AddClickHandler(Close);
        _root = root;
    }

    private Line MakeLine(Entity parent, string name, float top, bool striped, Color ink)
    {
        Entity entity = _world.CreateEntity(name, parent);
        UiImage back = entity.Add(new UiImage { Rect = new RectF(Left + 16, top, Width - 32, RowHeight - 4), Color = striped ? Stripe : Color.Clear });
        Label rank = Label(entity, name + "Rank", "", new RectF(Left + 24, top, 64, RowHeight - 4), 24, ink, Bold, TextAlign.Right);
        Label player = Label(entity, name + "Name", "", new RectF(Left + 100, top, 170, RowHeight - 4), 24, ink, Plain, TextAlign.Left);
        Label score = Label(entity, name + "Score", "", new RectF(Left + 270, top, 96, RowHeight - 4), 24, ink, Bold, TextAlign.Right);
        Button watch = _world.CreateEntity(name + "Watch", entity).Add(new Button
        {
            Text = "Watch",
            Rect = new RectF(Left + 374, top + 3, 70, RowHeight - 10),
            FontSize = 18,
            CornerRadius = 10f,
            NormalColor = Accent,
            HoverColor = Color.FromRgb(0x45C96F),
            PressedColor = Color.FromRgb(0x23894A),
            TextColor = Ink,
        });
        var line = new Line(entity, rank, player, score, back, watch);
        watch.AddClickHandler(() =>
        {
            if (line.RunId is { } run) WatchRun?.Invoke(run, line.Player);
        });
        watch.Entity.SetActive(false);
        entity.SetActive(false);
        return line;
    }

    private Label Label(Entity parent, string name, string text, RectF rect, int size, Color color, Font font, TextAlign align) =>
        _world.CreateEntity(name, parent).Add(new Label { Text = text, Rect = rect, FontSize = size, Color = color, Font = font, Align = align });
}
