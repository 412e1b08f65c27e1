using System.Globalization;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Animation;

/// <summary>Counts the label on its node from one number to another, as a time, a whole number or a decimal.</summary>
public sealed class TweenNumber : TweenBase
{
    private static readonly CultureInfo PtBr = CultureInfo.GetCultureInfo("pt-BR");

    private float NumberDelta;
    private Label? textMesh;

    public float NumberInitial { get; set; }
    public float NumberFinal { get; set; }
    public bool IsInteger { get; set; }
    /// <summary>Shown as minutes and seconds; wins over <see cref="IsInteger"/>.</summary>
    public bool IsTime { get; set; }

    public void Configure(TweenType type, float numberInitial, float numberFinal, float duration, bool isInt, bool isTime, bool destroy, Action? callback)
    {
        NumberInitial = numberInitial;
        NumberFinal = numberFinal;
        IsInteger = isInt;
        IsTime = isTime;
        ConfigureCommon(type, duration, destroy, callback);
    }

    protected override void Bind() => textMesh = Node.RequireComponent<Label>();

    protected override void ComputeDelta() => NumberDelta = NumberFinal - NumberInitial;

    protected override void Apply(float elapsed) =>
        textMesh!.Text = Format(TweenStatic.ChangeFloat(TweenType, elapsed, Duration, NumberInitial, NumberDelta));

    protected override void ApplyFinal() => textMesh!.Text = Format(NumberFinal);

    /// <summary>The text shown for a value; whole numbers drop the fraction towards zero.</summary>
    public string Format(float v)
    {
        if (IsTime) return MyUtil.ChangeTimeString((int)v);
        if (IsInteger) return ((int)v).ToString(CultureInfo.InvariantCulture);
        return v.ToString("0.00", PtBr);
    }
}
