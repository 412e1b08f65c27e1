using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// Every operation of the match, newest first, with a filter by player. An undone operation stays, struck
/// out and marked "DESFEITA". It opens from the game menu and from a player's statement (filtered to him).
/// </summary>
public sealed class ScreenHistory : Component, IHistoryView
{
    public const float ROW_HEIGHT = 118;
    public const float ROW_STEP = 130;
    public const float CHIP = 84;
    /// <summary>Rows built at a time: a long match shows its latest operations first and the rest on request.</summary>
    public const int PAGE = 60;

    public Scroll scrollableArea = null!;
    public Node contentGameObj = null!;
    public Label textCaption = null!;
    public Label textEmpty = null!;
    public Node filters = null!;
    /// <summary>The player whose operations are shown; 0 for everyone.</summary>
    public int filterPlayerId;
    public readonly List<Node> rows = new();
    /// <summary>How many of the visible entries have rows now.</summary>
    public int shown = PAGE;
    public Node? buttonMore;
    private readonly List<(int id, Image chip)> chips = new();

    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenHistory");
        var s = root.AddComponent<ScreenHistory>();
        AccountsUi.PanelTitle(root, "HISTÓRICO");
        float top = h / 2 - AccountsUi.HEADER_BAND - 74;
        s.filters = root.CreateChild("Filters", 0, top - 50, 700, 96);
        s.textCaption = Ui.Text(root, "Caption", "", 0, top - 126, 660, 44, 26, Theme.OnDarkSoft, bold: true);
        s.scrollableArea = AccountsUi.List(root, "ScrollableArea", 0, top - 156, -h / 2 + 16);
        s.contentGameObj = s.scrollableArea.Content;
        s.textEmpty = Ui.Text(root, "Empty", "Nenhuma operação ainda.", 0, top - 220, 600, 60, 28, Theme.OnDarkSoft);
        s.textEmpty.Node.SetActive(false);
        return root;
    }

    public override void Start()
    {
        if (chips.Count == 0) BuildFilters();
        Show(filterPlayerId);
    }

    /// <summary>Opens filtered to one player (from his statement).</summary>
    public void Configure(int playerId)
    {
        if (chips.Count == 0) BuildFilters();
        Show(playerId);
    }

    private void BuildFilters()
    {
        var players = Matches.Current.players.OrderBy(p => p.id).ToList();
        float width = 124 + players.Count * (CHIP + 10);
        float x = -width / 2 + 62;
        var all = Ui.Button(filters, "FilterAll", "TODOS", x, 0, 124, 88, () => OnClickFilter(0), Theme.Secondary, fontSize: 26, radius: 22);
        chips.Add((0, all.Node.RequireComponent<Image>()));
        x += 62 + 10 + CHIP / 2;
        foreach (var p in players)
        {
            int id = p.id;
            var chip = filters.CreateChild("Filter" + p.pinColorEnum, x, 0, CHIP, 88);
            var img = chip.AddComponent(new Image { Color = Theme.TableLight, CornerRadius = 22, Shadow = 4 });
            chip.AddComponent(new Button()).OnClick(() => OnClickFilter(id));
            PlayerSymbols.Mark(AccountsUi.PinDot(chip, "Dot", 0, 0, 52), p.pinColorEnum);
            chips.Add((id, img));
            x += CHIP + 10;
        }
    }

    /// <summary>From a keyboard, while the history is the panel in view: left and right change the player, up and down scroll.</summary>
    public override void Update()
    {
        var input = Loop.Input;
        if (input.KeysPressed.Count == 0 || MathF.Abs(Node.WorldPosition.X) > 1f || Loop.AnyPopupOpen()) return;
        // With the focus ring shown the arrows go from control to control.
        if (Loop.Keys()?.Focus?.RingShown == true) return;
        int at = chips.FindIndex(c => c.id == filterPlayerId);
        if (input.Pressed(Key.Right) && at + 1 < chips.Count) OnClickFilter(chips[at + 1].id);
        if (input.Pressed(Key.Left) && at > 0) OnClickFilter(chips[at - 1].id);
        if (input.Pressed(Key.Down)) scrollableArea.ScrollTo(scrollableArea.Offset + ROW_STEP);
        if (input.Pressed(Key.Up)) scrollableArea.ScrollTo(scrollableArea.Offset - ROW_STEP);
    }

    public void OnClickFilter(int playerId)
    {
        AccountsUi.Play(Services.SoundEffectTypes.Click2);
        shown = PAGE;
        Show(playerId);
    }

    /// <summary>The next page of older operations, the list staying where it was.</summary>
    public void OnClickMore()
    {
        AccountsUi.Play(Services.SoundEffectTypes.Click1);
        float offset = scrollableArea.Offset;
        shown += PAGE;
        Show(filterPlayerId);
        scrollableArea.ScrollTo(offset);
    }

    /// <summary>The entries one player took part in (all of them for 0), newest first; the opening ones always.</summary>
    public static List<HistoryEntry> Visible(int playerId)
    {
        var list = new List<HistoryEntry>();
        var entries = Matches.Current.history.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (playerId == 0 || e.IsBarrier || e.playerId == playerId || e.otherId == playerId) list.Add(e);
        }
        return list;
    }

    private void Show(int playerId)
    {
        var player = Matches.Current.players.Find(p => p.id == playerId);
        filterPlayerId = player == null ? 0 : playerId;
        foreach (var (id, chip) in chips)
        {
            bool on = id == filterPlayerId;
            chip.Color = on ? Theme.Accent : (id == 0 ? Theme.Secondary : Theme.TableLight);
            chip.OutlineColor = Color4.White;
            chip.OutlineWidth = on ? 4 : 0;
        }
        foreach (var r in rows) r.Destroy();
        rows.Clear();
        buttonMore?.Destroy();
        buttonMore = null;
        var visible = Visible(filterPlayerId);
        int ops = visible.Count(e => !e.IsBarrier);
        textCaption.Text = (player == null ? "Todas as operações" : "Operações de " + player.name) + " (" + ops + ")";
        int n = Math.Min(visible.Count, shown);
        var numbers = MatchFacts.OperationNumbers(Matches.Current);
        for (int k = 0; k < n; k++) rows.Add(Row(visible[k], k, numbers.GetValueOrDefault(visible[k].order)));
        float height = n * ROW_STEP + 12;
        if (n < visible.Count)
        {
            var more = Ui.Button(contentGameObj, "ButtonMore", "MOSTRAR ANTERIORES (" + (visible.Count - n) + ")",
                0, -n * ROW_STEP - 50, 520, 88, OnClickMore, Theme.Secondary, fontSize: 30);
            buttonMore = more.Node;
            height += 100;
        }
        scrollableArea.ContentHeight = height;
        scrollableArea.ScrollTo(0);
        textEmpty.Node.SetActive(visible.Count == 0);
    }

    /// <summary>What a row says: the operation, or for the opening one the balances it started from.</summary>
    public string RowText(HistoryEntry e)
    {
        if (!e.IsBarrier) return MatchUndo.Describe(e);
        var p = e.players.FirstOrDefault(x => x.id == filterPlayerId);
        if (e.kind == HistoryKind.Earlier)
            return filterPlayerId != 0 && p.id > 0
                ? "Saldo de " + p.name + " após as operações anteriores: $" + MyUtil.FormatTextMoney(p.money)
                : "Operações anteriores resumidas: saldos de " + e.players.Length + " jogadores";
        string what = e.kind == HistoryKind.Opening ? "Saldo inicial" : "Partida retomada";
        if (filterPlayerId != 0 && p.id > 0) return what + " de " + p.name + ": $" + MyUtil.FormatTextMoney(p.money);
        return e.kind == HistoryKind.Opening ? "Saldos iniciais de " + e.players.Length + " jogadores" : "Partida retomada com " + e.players.Length + " jogadores";
    }

    private Node Row(HistoryEntry e, int k, int number)
    {
        var row = contentGameObj.CreateChild("Row" + e.order, 0, -ROW_STEP * k - ROW_HEIGHT / 2 - 6, 660, ROW_HEIGHT);
        bool undone = e.undone;
        row.AddComponent(new Image
        {
            Color = undone ? Color4.FromBytes(214, 210, 202) : (e.IsBarrier ? Color4.FromBytes(232, 240, 236) : Color4.FromBytes(253, 252, 248)),
            CornerRadius = 18, Shadow = 5,
        });
        var ink = undone ? Theme.InkSoft : Theme.Ink;
        // Numbered as the caption counts: operations only, the balances they start from are not one.
        Ui.Text(row, "Order", number > 0 ? "#" + number : "", -270, 22, 100, 36, 24, Theme.InkSoft, bold: true);
        Ui.Text(row, "Time", e.time.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture), -270, -22, 100, 36, 24, Theme.InkSoft);
        var dot = AccountsUi.PinDot(row, "PlayerColor", -190, 0, 40);
        var who = Matches.Current.players.Find(p => p.id == e.playerId);
        if (who != null) PlayerSymbols.Mark(dot, who.pinColorEnum);
        else dot.Node.SetActive(false);
        var text = Ui.Text(row, "Text", RowText(e), 70, undone ? 14 : 0, 460, undone ? 64 : 100, 26, ink, align: HAlign.Left);
        text.MinFontSize = 22;
        if (undone)
        {
            // Struck out, and said in words too.
            // Struck out as far as the text goes.
            float w = MathF.Min(460, (LoopOrNull?.Renderer?.MeasureText(text.Text, 26, false).X ?? 460) + 8);
            row.CreateChild("Strike", 70 - 230 + w / 2, 14, w, 3).AddComponent(new Image { Color = Theme.InkSoft });
            var badge = row.CreateChild("Undone", 206, -34, 170, 36);
            badge.AddComponent(new Image { Color = Theme.Danger, CornerRadius = 12 });
            Ui.Text(badge, "Label", "DESFEITA", 0, 0, 160, 32, 22, Color4.White, bold: true);
        }
        return row;
    }
}
