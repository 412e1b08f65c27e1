using System.Globalization;
using System.Text;
using MesaBank.Core;

namespace MesaBank.Tests.Support;

/// <summary>
/// The whole match store at one moment (players, every statement line, the mortgages, each with the record
/// it is) and the saved file's bytes, to compare a later moment with.
/// </summary>
public sealed class StoreSnapshot
{
    public string Text { get; }
    public byte[]? File { get; }
    private readonly List<object> records;

    private StoreSnapshot(string text, byte[]? file, List<object> records)
    {
        Text = text;
        File = file;
        this.records = records;
    }

    public static StoreSnapshot Take()
    {
        var sb = new StringBuilder();
        var records = new List<object>();
        foreach (var p in TestMatch.M.players)
        {
            sb.Append(CultureInfo.InvariantCulture, $"player {p.id} {p.name} {p.money} {p.pinColorEnum} {p.pinColor} {p.pinColorDisable}\n");
            records.Add(p);
        }
        for (int k = 0; k < TestMatch.M.transactions.Count; k++)
            foreach (var l in TestMatch.M.transactions[k])
            {
                sb.Append(CultureInfo.InvariantCulture, $"line {k} {l.transactionType} {l.valuePrice} {Who(l.player)} {Who(l.playerDestiny)}\n");
                records.Add(l);
                records.Add(l.player);
                if (l.playerDestiny != null) records.Add(l.playerDestiny);
            }
        foreach (var m in TestMatch.M.placesMortgageds)
        {
            sb.Append(CultureInfo.InvariantCulture, $"mortgage {m.place.name} {m.place.price} {m.place.hypothecPrice} {Who(m.owner)}\n");
            records.Add(m);
            records.Add(m.place);
            records.Add(m.owner);
        }
        var path = TestMatch.Session.Storage?.SavedGamePath;
        var file = path != null && System.IO.File.Exists(path) ? System.IO.File.ReadAllBytes(path) : null;
        return new StoreSnapshot(sb.ToString(), file, records);
    }

    private static string Who(Player? p) => p == null ? "-" : $"{p.id}:{p.name}:{p.money}";

    /// <summary>The same store, record for record, and the same file, byte for byte.</summary>
    public void AssertSame(StoreSnapshot now)
    {
        Assert.Equal(Text, now.Text);
        Assert.Equal(records.Count, now.records.Count);
        for (int i = 0; i < records.Count; i++) Assert.Same(records[i], now.records[i]);
        Assert.NotNull(now.File);
        Assert.Equal(File, now.File);
    }
}
