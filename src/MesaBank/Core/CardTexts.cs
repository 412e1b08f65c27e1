using System.Reflection;
using System.Text;

namespace MesaBank.Core;

/// <summary>
/// The event cards' texts, read from the embedded table that the narration is also made from, so that
/// what is read aloud and what is shown never drift apart.
/// </summary>
internal static class CardTexts
{
    public const string BoardApp = "app";
    public const string Board2018 = "2018";
    private const string Header = "board\tclip\ttitle\tgood\tmessage\taction";

    public sealed record Row(string Board, string Clip, string Title, bool Good, string Message, string Action);

    public static readonly IReadOnlyList<Row> Rows = Load();

    private static List<Row> Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("MesaBank.Core.Data.cards.tsv")
            ?? throw new ErroException("CardTexts", "Textos dos imprevistos inexistentes");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        if (reader.ReadLine() != Header) throw new ErroException("CardTexts", "Cabeçalho dos imprevistos inválido");
        var rows = new List<Row>();
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length != 6 || (f[3] != "true" && f[3] != "false"))
                throw new ErroException("CardTexts", "Linha de imprevisto inválida: " + line);
            rows.Add(new Row(f[0], f[1], f[2], f[3] == "true", f[4], f[5]));
        }
        return rows;
    }
}
