using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>
/// The balance chart's lines painted ahead, on a worker, while the screen that offers GRÁFICO is open: what
/// the picture is made from is read on the main thread (the lines, the size the chart will have, the scale),
/// the dashes painted off it. A chart takes the picture only when it would paint the very same one (the same
/// lines point for point, size, scale and opacity), else, or when the worker failed or is late, paints its own.
/// The picture is never painted over once made, so every chart opened from the same screen may show it.
/// </summary>
public sealed class ChartPicture
{
    /// <summary>How long a chart waits for a worker still painting before painting on its own.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(250);

    private readonly BalanceChart.PictureInput input;
    private readonly Task<(Bitmap bitmap, int drawnPoints)> work;

    private ChartPicture(BalanceChart.PictureInput input, Func<BalanceChart.PictureInput, (Bitmap, int)> paint)
    {
        this.input = input;
        work = Task.Run(() => paint(input));
    }

    /// <summary>
    /// Starts painting the lines of <paramref name="match"/> for a chart of <paramref name="size"/> (reference
    /// pixels, as the chart will be drawn) at <paramref name="alpha"/>, as <paramref name="renderer"/> would.
    /// </summary>
    public static ChartPicture Start(Match match, IRenderer renderer, Vector2 size, float alpha) =>
        Start(match, renderer, size, alpha, BalanceChart.Paint);

    /// <summary>The same with the painting given (tests: one that fails).</summary>
    internal static ChartPicture Start(Match match, IRenderer renderer, Vector2 size, float alpha, Func<BalanceChart.PictureInput, (Bitmap, int)> paint)
    {
        var lines = new List<(Color4 color, List<(int index, long value)> points, ColorPinType? pin)>();
        int points = BalanceChart.LinesOf(match, lines);
        return new ChartPicture(BalanceChart.InputFor(renderer, size.X, size.Y, alpha, lines, points), paint);
    }

    /// <summary>Whether the worker has finished, painted or failed (tests wait for it, bounded).</summary>
    public bool Finished(TimeSpan within)
    {
        try { work.Wait(within); }
        catch (AggregateException) { }
        return work.IsCompleted;
    }

    /// <summary>Why the worker failed, when it did.</summary>
    public Exception? Failure => work.IsFaulted ? work.Exception?.InnerException : null;

    /// <summary>
    /// The picture and how many points its lines run through when it is the one <paramref name="wanted"/> asks
    /// for and the worker made it (waiting for it at most <see cref="MaxWait"/>); none otherwise.
    /// </summary>
    internal (Bitmap bitmap, int drawnPoints)? Take(BalanceChart.PictureInput wanted, out string? why)
    {
        why = !input.SameAs(wanted) ? "feita de outras linhas, outro tamanho ou outra escala"
            : !Finished(MaxWait) ? "ainda sendo pintada"
            : work.IsFaulted ? "falhou (" + Failure?.Message + ")"
            : null;
        return why == null ? work.Result : null;
    }
}
