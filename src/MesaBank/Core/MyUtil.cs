using MesaBank.Engine;

namespace MesaBank.Core;

/// <summary>
/// The shared helpers: formatting, colour look-ups and the catalogues, which are constant. What one match
/// holds is a <see cref="Match"/>.
/// </summary>
public static partial class MyUtil
{
    /// <summary>The most players a match takes.</summary>
    public const int amountMaxPlayers = 6;

    /// <summary>Whether the running loop's logo is shown, so that its animation plays only on a change; shown without a loop.</summary>
    public static bool isLogoIn
    {
        get => LogoState.Of(GameLoop.Current)?.shown ?? true;
        set
        {
            if (LogoState.Of(GameLoop.Current) is { } state) state.shown = value;
        }
    }

    /// <summary>What the logo shows, kept by the loop that draws it: a new run starts with it shown.</summary>
    private sealed class LogoState
    {
        public bool shown = true;

        public static LogoState? Of(GameLoop? loop) =>
            loop == null ? null : loop.Services.Find<LogoState>() ?? loop.Services.Set(new LogoState());
    }
}
