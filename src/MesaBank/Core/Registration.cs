namespace MesaBank.Core;

/// <summary>
/// Turning the people at the table into players: the one place where a new player gets his id, the colours of
/// his pin and his statement entry. The registration screen, the development seeds, the tests and the
/// benchmarks all register through it.
/// </summary>
public static class Registration
{
    /// <summary>The fewest players a match starts with.</summary>
    public const int MIN_PLAYERS = 2;

    /// <summary>Whether a registered player has that colour already.</summary>
    public static bool IsColorTaken(Match m, ColorPinType color) => m.GetPlayerByColorEnum(color) != null;

    /// <summary>Whether there is a seat for one more player once <paramref name="players"/> have joined.</summary>
    public static bool HasRoomAfter(int players) => players < MyUtil.amountMaxPlayers;

    /// <summary>Whether a match of that many players may start.</summary>
    public static bool CanStartWith(int players) => players >= MIN_PLAYERS && players <= MyUtil.amountMaxPlayers;

    /// <summary>Whether one more player of that colour can join: room at the table and the colour free.</summary>
    public static bool CanRegister(Match m, ColorPinType color) => HasRoomAfter(m.players.Count) && !IsColorTaken(m, color);

    /// <summary>
    /// A new player with the next id (1 to 6, in registration order), the pin colours of his colour's table and an
    /// empty statement entry at his id; none when the table is full or the colour is taken. His opening line is
    /// written once the starting money is final (<see cref="Statements.WriteOpeningBalances"/>).
    /// </summary>
    public static Player? Register(Match m, string name, ColorPinType color, long money)
    {
        if (!CanRegister(m, color) || IsNameTaken(m, name)) return null;
        var player = new Player(m.players.Count + 1, name, money, MyUtil.GetColorByEnum(color), MyUtil.GetDisabledColorByEnum(color), color);
        Statements.AddPlayerStatement(m, player);
        m.players.Add(player);
        return player;
    }

    /// <summary>What the name step says of a name a registered player has already.</summary>
    public const string NAME_TAKEN = "Já há um jogador com esse nome.";

    /// <summary>
    /// Whether a registered player has that name, ignoring case, accents and spaces at the ends: the history
    /// and the receipts would not tell "Ana" from "ana ".
    /// </summary>
    public static bool IsNameTaken(Match m, string name)
    {
        string key = NameKey(name);
        return m.players.Exists(p => NameKey(p.name) == key);
    }

    private static string NameKey(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name.Trim().Normalize(System.Text.NormalizationForm.FormD))
            if (System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.NonSpacingMark) sb.Append(c);
        return sb.ToString().Normalize(System.Text.NormalizationForm.FormC).ToUpperInvariant();
    }

    /// <summary>
    /// The ranking's JOGAR DE NOVO: the same players, in their registration order, play a new match; the mode
    /// screen gives them fresh statements and the starting money. False when no group is left to play.
    /// </summary>
    public static bool KeepGroupForRematch(Match m)
    {
        if (!CanStartWith(m.players.Count)) return false;
        m.players.Sort((a, b) => a.id.CompareTo(b.id));
        m.bankruptcies.Clear();
        return true;
    }

    /// <summary>
    /// A new match with these players as the setup screens would leave it at the game screen: a fresh statement
    /// table, no mortgages, and each statement opened with the player's money.
    /// </summary>
    public static List<Player> StartMatch(MatchSession session, params (string name, ColorPinType color, long money)[] players)
    {
        session.StartNew();
        var m = Statements.StartNewMatch(session);
        foreach (var (name, color, money) in players)
            if (Register(m, name, color, money) == null)
                throw new ArgumentException($"{name} cannot join: the table is full or {color} is taken", nameof(players));
        Statements.WriteOpeningBalances(m);
        return m.players;
    }
}
