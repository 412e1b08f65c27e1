namespace MesaBank.Core;

/// <summary>
/// A failure report of the system: "!!! ERRO !!! Class - text". Nothing catches it but the engine,
/// which logs it and goes on with the next event or frame.
/// </summary>
public sealed class ErroException(string className, string text) : Exception($"!!! ERRO !!! {className} - {text}")
{
    public string ClassName { get; } = className;
}
