using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Table;

/// <summary>
/// The table panel of a landscape window, beside the portrait display: every player's mark, name and balance
/// in figures that read across a table, the goal when one was drawn, the latest operations and the save
/// warning. It shows the balances the bank holds saved (<see cref="MatchFacts.SavedBalances"/>), so a charge
/// whose operation is still open and the final adjustments being typed never show. On the menus, before any
/// player joined, it shows the app's art.
/// </summary>
public sealed class TablePanel(GameLoop loop) : ISidePanel
{
    /// <summary>The balance's size as a share of the panel's height: its digits, about 0.73 of it, stand over 6 % of the height.</summary>
    public const float BalanceShare = 0.085f;
    public const string LATEST = "ÚLTIMAS OPERAÇÕES";
    public const string GOAL = "OBJETIVO";

    /// <summary>One player's row as last drawn, for the tests that read the panel.</summary>
    public readonly record struct Row(string name, string balance, RectF nameRect, RectF balanceRect);

    public List<Row> Drawn { get; } = new();

    private static readonly Color4 Ground = Theme.TableDark;
    private static readonly Color4 RowGround = Color4.FromBytes(20, 52, 84);

    public void Draw(IRenderer r, RectF area)
    {
        Drawn.Clear();
        current = area;
        r.FillRect(area, Ground);
        r.FillRect(new RectF(area.X, area.Y, MathF.Max(2, area.H * 0.004f), area.H), Theme.TableLight);
        float h = area.H, m = h * 0.03f;
        var inner = new RectF(area.X + m, area.Y + m, area.W - 2 * m, area.H - 2 * m);
        var players = MatchFacts.SavedBalances(Matches.Current);
        if (players.Count == 0)
        {
            DrawArt(r, inner);
            return;
        }
        float top = inner.Y;
        var goal = Goal();
        if (goal != null) top = DrawGoal(r, inner, goal) + m * 0.6f;
        top = DrawPlayers(r, new RectF(inner.X, top, inner.W, inner.Bottom - top), players) + m * 0.6f;
        float bottom = inner.Bottom;
        if (loop.Warning()?.Shown is { } warning) bottom = DrawWarning(r, inner, warning) - m * 0.6f;
        DrawLatest(r, new RectF(inner.X, top, inner.W, bottom - top));
    }

    /// <summary>The goal of the match, once drawn; none in a match without goals.</summary>
    private static string? Goal()
    {
        if (!Matches.Current.goalDrawn || Matches.FindStorage()?.PlaysWithGoal != true) return null;
        int id = Matches.Current.goalId;
        return id >= 0 && id < MyUtil.GOALS.Count ? MyUtil.GOALS[id] : null;
    }

    private static void DrawArt(IRenderer r, RectF inner)
    {
        float s = MathF.Min(inner.W, inner.H) * 0.5f;
        var c = inner.Center;
        var logo = Engine.Pictures.Get(SetupPictures.Logo);
        // The logo carries the name itself.
        logo?.Invoke(r, RectF.FromCenter(c, new Vector2(s, s)), Color4.White);
    }

    private static float DrawGoal(IRenderer r, RectF inner, string goal)
    {
        float label = inner.H * 0.03f, text = inner.H * 0.034f, pad = inner.H * 0.018f;
        var lines = Wrap(r, goal, inner.W - 2 * pad, text, true, 2);
        float boxH = pad * 2 + label * 1.2f + lines.Count * text * 1.2f;
        var box = new RectF(inner.X, inner.Y, inner.W, boxH);
        r.FillRoundedRect(box, pad, Theme.Card);
        r.DrawText(GOAL, new Vector2(box.X + pad, box.Y + pad), label, true, Theme.AccentDark);
        for (int i = 0; i < lines.Count; i++)
            r.DrawText(lines[i], new Vector2(box.X + pad, box.Y + pad + label * 1.2f + i * text * 1.2f), text, true, Theme.Ink);
        return box.Bottom;
    }

    /// <summary>
    /// Two columns of cards (name over balance) where the widest balance fits half the width; else one row a
    /// player, the name beside the balance, while that leaves the name room; else one column of cards. The
    /// balance keeps its size and its column; the name is shortened.
    /// </summary>
    private float DrawPlayers(IRenderer r, RectF box, List<MatchFacts.SavedBalance> players)
    {
        float H = PanelHeight;
        float balance = H * BalanceShare, name = H * 0.036f, mark = H * 0.06f, pad = H * 0.014f, gap = H * 0.012f;
        var texts = players.Select(p => p.money is not { } v ? "" : Matches.Current.bankruptcies.HasLeft(p.player) ? Bankruptcies.BANKRUPT : MyUtil.MoneyText(v)).ToList();
        float widest = texts.Count == 0 ? 0 : texts.Max(t => r.MeasureText(t, balance, true).X);
        // Only a balance too long for the whole width (tens of billions on a 4:3 screen) gives up some size.
        if (widest > box.W - 2 * pad)
        {
            balance *= (box.W - 2 * pad) / widest;
            widest = box.W - 2 * pad;
        }
        float colW = (box.W - gap) / 2;
        bool twoColumns = widest + 2 * pad <= colW && players.Count > 1;
        // A row holds the name beside the balance while a quarter of the width is left to the name.
        bool inline = !twoColumns && box.W - 4 * pad - mark - widest >= box.W * 0.25f;
        if (!inline)
        {
            int columns = twoColumns ? 2 : 1;
            if (!twoColumns) colW = box.W;
            float cardH = pad * 2 + MathF.Max(mark, name) + pad * 0.5f + balance;
            int rowsOfCards = (players.Count + columns - 1) / columns;
            // Six cards in one column on a short panel: the names and the margins give way, the balances keep their size.
            float over = rowsOfCards * (cardH + gap) - gap - box.H;
            if (over > 0)
            {
                float give = MathF.Min(1, over / (rowsOfCards * (pad * 2.5f + gap + MathF.Max(mark, name) * 0.3f)));
                pad *= 1 - give;
                gap *= 1 - give;
                name *= 1 - 0.3f * give;
                mark *= 1 - 0.3f * give;
                cardH = pad * 2 + MathF.Max(mark, name) + pad * 0.5f + balance;
            }
            for (int i = 0; i < players.Count; i++)
            {
                var card = new RectF(box.X + (i % columns) * (colW + gap), box.Y + (i / columns) * (cardH + gap), colW, cardH);
                r.FillRoundedRect(card, pad, RowGround);
                var p = players[i].player;
                PlayerSymbols.DrawMark(r, p.pinColorEnum, new Vector2(card.X + pad + mark / 2, card.Y + pad + MathF.Max(mark, name) / 2), mark);
                float nameX = card.X + pad * 2 + mark;
                var shown = TextFit.Shorten(p.name, card.Right - pad - nameX, name, true, renderer: r);
                var nameAt = new Vector2(nameX, card.Y + pad + (MathF.Max(mark, name) - name) / 2);
                r.DrawText(shown, nameAt, name, true, Theme.OnDark);
                var bw = r.MeasureText(texts[i], balance, true).X;
                var balAt = new Vector2(card.Right - pad - bw, card.Y + pad + MathF.Max(mark, name) + pad * 0.5f);
                r.DrawText(texts[i], balAt, balance, true, Color4.White);
                Drawn.Add(new Row(shown, texts[i], new RectF(nameAt.X, nameAt.Y, r.MeasureText(shown, name, true).X, name), new RectF(balAt.X, balAt.Y, bw, balance)));
            }
            return box.Y + (players.Count + columns - 1) / columns * (cardH + gap) - gap;
        }
        float rowH = pad * 2 + balance;
        for (int i = 0; i < players.Count; i++)
        {
            var row = new RectF(box.X, box.Y + i * (rowH + gap), box.W, rowH);
            r.FillRoundedRect(row, pad, RowGround);
            var p = players[i].player;
            PlayerSymbols.DrawMark(r, p.pinColorEnum, new Vector2(row.X + pad + mark / 2, row.Center.Y), mark);
            var bw = r.MeasureText(texts[i], balance, true).X;
            var balAt = new Vector2(row.Right - pad - bw, row.Y + pad);
            r.DrawText(texts[i], balAt, balance, true, Color4.White);
            float nameX = row.X + pad * 2 + mark;
            var shown = TextFit.Shorten(p.name, MathF.Max(0, balAt.X - pad - nameX), name, true, renderer: r);
            var nameAt = new Vector2(nameX, row.Center.Y - name / 2);
            r.DrawText(shown, nameAt, name, true, Theme.OnDark);
            Drawn.Add(new Row(shown, texts[i], new RectF(nameAt.X, nameAt.Y, r.MeasureText(shown, name, true).X, name), new RectF(balAt.X, balAt.Y, bw, balance)));
        }
        return box.Y + players.Count * (rowH + gap) - gap;
    }

    /// <summary>The height of the panel being drawn, which the sizes are shares of.</summary>
    private float PanelHeight => current.H;
    private RectF current;

    private void DrawLatest(IRenderer r, RectF box)
    {
        float label = PanelHeight * 0.03f, text = PanelHeight * 0.032f, step = text * 1.3f;
        if (box.H < label * 1.4f + step) return;
        int room = (int)((box.H - label * 1.4f) / step);
        var latest = MatchFacts.Latest(Matches.Current, Math.Min(room, 5));
        if (latest.Count == 0) return;
        r.DrawText(LATEST, new Vector2(box.X, box.Y), label, true, Theme.OnDarkSoft);
        for (int i = 0; i < latest.Count; i++)
        {
            var (e, number) = latest[i];
            var (line, size) = LatestLine(r, e, number, box.W, text);
            r.DrawText(line, new Vector2(box.X, box.Y + label * 1.4f + i * step), size, false, Theme.OnDark);
        }
    }

    /// <summary>
    /// One of the latest operations on one line, and its size: where it is too long, the names (of players and
    /// deeds) are cut with "…" first, then the line gives up a little size, before the amount is ever cut.
    /// </summary>
    private static (string line, float size) LatestLine(IRenderer r, HistoryEntry e, int number, float width, float size)
    {
        string head = "#" + number + "  ";
        var line = head + MatchUndo.Describe(e);
        for (int keep = 14; keep >= 1 && r.MeasureText(line, size, false).X > width; keep--)
            line = head + MatchUndo.Describe(e, n => n.Length > keep + 1 ? n[..keep].TrimEnd() + "…" : n);
        float wide = r.MeasureText(line, size, false).X;
        if (wide > width) size = MathF.Max(size * 0.8f, size * width / wide);
        return (TextFit.Shorten(line, width, size, false, renderer: r), size);
    }

    private float DrawWarning(IRenderer r, RectF inner, string warning)
    {
        float text = PanelHeight * 0.032f, pad = PanelHeight * 0.016f;
        var lines = Wrap(r, warning, inner.W - 2 * pad, text, true, 3);
        float boxH = pad * 2 + lines.Count * text * 1.2f;
        var box = new RectF(inner.X, inner.Bottom - boxH, inner.W, boxH);
        r.FillRoundedRect(box, pad, Theme.Danger);
        for (int i = 0; i < lines.Count; i++)
            r.DrawText(lines[i], new Vector2(box.X + pad, box.Y + pad + i * text * 1.2f), text, true, Color4.White);
        return box.Y;
    }

    /// <summary>Words to lines of the width, at most <paramref name="max"/>, the last shortened with "…" when more is left.</summary>
    private static List<string> Wrap(IRenderer r, string text, float width, float size, bool bold, int max)
    {
        var lines = new List<string>();
        var line = "";
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
        {
            var tried = line.Length == 0 ? words[i] : line + " " + words[i];
            if (r.MeasureText(tried, size, bold).X <= width || line.Length == 0)
            {
                line = tried;
                continue;
            }
            lines.Add(line);
            line = words[i];
            if (lines.Count == max - 1)
            {
                line = string.Join(' ', words[i..]);
                break;
            }
        }
        if (line.Length > 0) lines.Add(line);
        for (int i = 0; i < lines.Count; i++) lines[i] = TextFit.Shorten(lines[i], width, size, bold, renderer: r);
        return lines;
    }
}
