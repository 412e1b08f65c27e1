using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>One unexpected-event card. The players carry out its action themselves.</summary>
public sealed class CardUnexpected(string title, string message, string action, IAudioClip? sound, bool good)
{
    public string title = title;
    public string message = message;
    public string action = action;
    public IAudioClip? sound = sound;
    public bool good = good;

    public override string ToString() => title;
}
