namespace MesaBank.Core;

/// <summary>
/// A failure report: a value outside its enumeration or a missing record. The engine logs it around
/// the step that raised it and goes on, so only that operation is cut short.
/// </summary>
public sealed class ErroException(string className, string text)
    : Exception("!!! ERRO !!! " + className + " - " + text)
{
    public string ClassName { get; } = className;
    public string Text { get; } = text;
}
