using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Table;

// The match's history and the undo of its latest operation, from the menu.
public sealed partial class ManagerGame
{
    /// <summary>The name the history panel's template is registered under.</summary>
    public const string TEMPLATE_HISTORY = nameof(ManagerPopup.TemplateHistory);

    /// <summary>The undo question (or the reason there is none) while it is open.</summary>
    public Node? undoQuestion;

    /// <summary>Asks before taking back the latest operation; the rule and the refusals are the core's.</summary>
    public void OnClickUndo()
    {
        Play(SoundEffectTypes.Popup);
        // One question at a time, however many fingers pressed in the frame.
        if (IsSliding || step != 1 || undoQuestion is { IsDestroyed: false }) return;
        var entry = MatchUndo.Next(Matches.Current);
        var refusal = MatchUndo.Refusal(Matches.Current, entry);
        if (refusal != null)
        {
            var help = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupHelp);
            undoQuestion = help;
            help.RequireComponent<PopupHelp>().Configure("DESFAZER", refusal);
            return;
        }
        var question = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        undoQuestion = question;
        question.RequireComponent<PopupMessageTitle>().WithVerb("DESFAZER").ConfigurePopup("DESFAZER OPERAÇÃO?",
            "Desfazer: " + MatchUndo.Describe(entry!) + "?",
            () =>
            {
                question.Destroy();
                // The match may have moved while the question was open: the core checks again.
                if (MatchUndo.Next(Matches.Current) != entry || !MatchUndo.UndoLast(Matches.Current)) return;
                Play(SoundEffectTypes.Redo);
                // What was undone and where it left the balance, so nobody has to guess.
                var notice = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupHelp);
                undoQuestion = notice;
                notice.RequireComponent<PopupHelp>().Configure("DESFEITO", MatchUndo.Notice(Matches.Current, entry!));
            },
            question.Destroy);
    }

    /// <summary>The whole history of the match, newest first.</summary>
    public void OnClickHistory()
    {
        Play(SoundEffectTypes.Click1);
        if (IsSliding) return;
        ClearPopups();
        PlacePopup(Loop.Templates().Get(TEMPLATE_HISTORY), 2);
        Open(2);
        isPayingPlayer = false;
    }

    /// <summary>From a player's statement: the history filtered to him, one panel further.</summary>
    public void CreateHistoryPopup(int playerId)
    {
        if (IsSliding) return;
        ClearStep(4);
        var view = PlacePopup(Loop.Templates().Get(TEMPLATE_HISTORY), 4);
        view.GetComponent<IHistoryView>()?.Configure(playerId);
        Open(4);
    }
}

/// <summary>The history panel, which opens filtered to one player from his statement.</summary>
public interface IHistoryView
{
    void Configure(int playerId);
}
