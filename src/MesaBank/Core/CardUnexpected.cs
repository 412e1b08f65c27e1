namespace MesaBank.Core;

/// <summary>
/// One unexpected-event card. The players carry out its action themselves. Its narration is the clip of its
/// board's slot <see cref="clip"/>, which the audio service holds (<see cref="NarrationClips"/>).
/// </summary>
public sealed class CardUnexpected(string title, string message, string action, string board, string clip, bool good)
{
    public string title = title;
    public string message = message;
    public string action = action;
    /// <summary><see cref="CardTexts.BoardApp"/> or <see cref="CardTexts.Board2018"/>.</summary>
    public string board = board;
    public string clip = clip;
    public bool good = good;

    public override string ToString() => title;
}
