using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// The game screen's second panel of the mortgage operation: the deeds the bank holds now, each with the
/// player who mortgaged it (a touch starts its retrieval), and the way to the deeds that can be mortgaged.
/// </summary>
public sealed class ScreenMortgage : Component
{
    public Node contentGameObj = null!;
    public Scroll scrollableArea = null!;
    public Label textMessage = null!;
    public Label textLoading = null!;
    /// <summary>Says the list is empty, so the panel never looks unfinished.</summary>
    public Label textEmpty = null!;
    public readonly List<Strip> strips = new();

    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenMortgage");
        var s = root.AddComponent<ScreenMortgage>();
        AccountsUi.PanelTitle(root, "TÍTULOS HIPOTECADOS");
        float top = h / 2 - AccountsUi.HEADER_BAND - 70;
        s.textMessage = Ui.Text(root, "Message", "Toque num título para recuperá-lo", 0, top - 24, 640, 44, 28, Theme.OnDarkSoft);
        float buttonY = -h / 2 + 90;
        s.scrollableArea = AccountsUi.List(root, "ScrollableArea", 0, top - 56, buttonY + 76);
        s.contentGameObj = s.scrollableArea.Content;
        s.textLoading = Ui.Text(root, "Loading", "Carregando títulos hipotecados...", 0, 60, 600, 60, 30, Theme.OnDarkSoft);
        s.textEmpty = Ui.Text(root, "Empty", "Nenhum título hipotecado no momento.\nToque abaixo para hipotecar um título.", 0, 60, 600, 120, 30, Theme.OnDarkSoft);
        s.textEmpty.Node.SetActive(false);
        Ui.Button(root, "ButtonMortgage", "HIPOTECAR UM TÍTULO", 0, buttonY, 560, Theme.ButtonHeight, s.OnClickMortgage, Color4.FromBytes(150, 96, 52), fontSize: 36);
        return root;
    }

    public override void Start() => StartRoutine(CreateMortgagedPlaces());

    public IEnumerator CreateMortgagedPlaces()
    {
        var records = Matches.Current.placesMortgageds;
        if (records.Count == 0)
        {
            textMessage.Node.SetActive(false);
            textLoading.Node.SetActive(false);
            textEmpty.Node.SetActive(true);
            yield break;
        }
        yield return new WaitSeconds(1);
        // A copy of the list: a record that changes while the panel is open is shown the next time.
        var snapshot = records.ToList();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var strip = Strip.Build(contentGameObj, -AccountsUi.ROW_STEP * i);
            strip.Configure(snapshot[i].place, snapshot[i].owner);
            strips.Add(strip);
        }
        scrollableArea.ContentHeight = AccountsUi.ContentFor(snapshot.Count - 1);
        textLoading.Node.SetActive(false);
    }

    public void OnClickMortgage()
    {
        var game = Loop.OpenScreen<ManagerGame>();
        if (game == null || game.IsSliding) return;
        AccountsUi.Play(SoundEffectTypes.Click1);
        game.CreateMortagePopup();
    }
}
