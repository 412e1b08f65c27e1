/*
 * Opens popups from the popup service's templates in a booted app and presses their buttons
 * through the driver, watching whether the popup's node is destroyed and which callbacks ran.
 * Closing differs by kind: help and action popups close themselves, while the question popup
 * leaves that to its callback. The remaining tests cover the machine canvas, which lives no longer
 * than its screen, and the registration of templates by field name at boot.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Services;

public class ManagerPopupTests
{
    [Fact]
    public void Two_requests_make_two_popups_in_the_screens_popup_layer()
    {
        using var app = new TestApp();
        var popups = TestServices.Get<ManagerPopup>();
        var a = GameLoop.Current!.InstantiatePopupCanvas(popups.templatePopupHelp);
        var b = GameLoop.Current!.InstantiatePopupCanvas(popups.templatePopupHelp);
        Assert.NotSame(a, b);
        Assert.All(new[] { a, b }, p => Assert.Equal("Canvas Popups", p.Parent!.Name));
        // Both copies carry the tag, so opening a second popup neither reuses nor closes the
        // first.
        Assert.Equal(2, app.Loop.FindAllByTag("PopupLevel1").Count);
    }

    [Fact]
    public void A_help_popup_with_an_empty_message_keeps_its_own_text_under_the_new_title_and_closes_itself()
    {
        using var app = new TestApp();
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupHelp);
        var help = node.RequireComponent<PopupHelp>();
        help.Configure("COMO FUNCIONA?", "");
        app.Drive.Frame();
        Assert.True(app.Drive.IsShown("COMO FUNCIONA?"));
        // An empty message means "keep the template's text", so Configure cannot be used to blank
        // it.
        Assert.Equal(PopupHelp.DefaultMessage, help.textMessage.Text);
        app.Drive.Tap("FECHAR");
        Assert.True(node.IsDestroyed);
        Assert.Equal("click2", app.Host.Audio.Outputs.Single(o => o.Name == "SoundEffects").Clip!.Name);
    }

    [Fact]
    public void The_question_popup_runs_the_chosen_action_and_stays_unless_the_action_closes_it()
    {
        using var app = new TestApp();
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().templatePopupMessageTitle);
        var q = node.RequireComponent<PopupMessageTitle>();
        var said = new List<string>();
        q.ConfigurePopup("DESEJA SAIR?", "Não nos abandone!", () => said.Add("sim"), () => said.Add("não"));
        app.Drive.Frame();
        app.Drive.Tap("NÃO");
        Assert.Equal(new[] { "não" }, said);
        // The callback only recorded the answer, so the popup is still open and can be answered
        // again below.
        Assert.False(node.IsDestroyed);
        // Replaces the callback after ConfigurePopup, which works only because the button looks up
        // the field when pressed.
        q.functionButtonYes = () => { said.Add("sim"); node.Destroy(); };
        app.Drive.Tap("SIM");
        Assert.True(node.IsDestroyed);
        Assert.Equal("PopupLevel2", node.Tag);
    }

    [Fact]
    public void The_action_popup_runs_its_action_as_it_closes()
    {
        using var app = new TestApp();
        var node = GameLoop.Current!.InstantiatePopupCanvas(TestServices.Get<ManagerPopup>().TemplateHelpBiggerAction);
        int started = 0;
        node.RequireComponent<PopupHelpAction>().Configure("ATENÇÃO", "Posicione o seu dedo", "COMEÇAR", () => started++);
        app.Drive.Frame();
        app.Drive.Tap("COMEÇAR");
        // Exactly one run, so closing must not trigger the action a second time.
        Assert.Equal(1, started);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void After_a_screen_change_the_machine_canvases_are_built_anew()
    {
        using var app = new TestApp();
        var service = TestServices.Get<ManagerPopup>();
        var first = service.GetMainCanvasMachine();
        // The canvas is built once per screen, and repeated calls return the same node.
        Assert.Same(first, service.GetMainCanvasMachine());
        Assert.Equal("CanvasMachine", first.Parent!.Name);
        // The new screen needs the standard layers, because the last assertion looks up "Canvas
        // Popups" among its children.
        app.Loop.RegisterScene("ChooseGameMode", root => MesaBank.Widgets.ScreenRoot.Build(root));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.ChooseGameMode);
        app.Drive.Frame();
        Assert.True(first.IsDestroyed);
        var second = service.GetMainCanvasMachine();
        // The service outlives the screen, so it has to notice that its remembered canvas is
        // destroyed and build another.
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        // Machines draw under the popup layer.
        var root = app.Loop.SceneRoot;
        // Siblings are drawn in index order, so a lower index puts the machines beneath the
        // popups.
        Assert.True(second.Parent!.SiblingIndex < root.Find("Canvas Popups")!.SiblingIndex);
    }

    [Fact]
    public void A_popup_template_under_a_name_the_popup_service_lacks_stops_the_boot()
    {
        // Subsystems register their templates only while the app boots.
        var ex = Assert.Throws<ErroException>(() => new PopupTemplates().Register("templatePopupNotThere", () => new Node("x")));
        Assert.Equal("!!! ERRO !!! ManagerPopup - Template inexistente: templatePopupNotThere", ex.Message);
        // CanvasMachine is a real member of the service but no template field, so existing there
        // is not enough to be accepted.
        Assert.Throws<ErroException>(() => new PopupTemplates().Register(nameof(ManagerPopup.CanvasMachine), () => new Node("x")));
    }

    [Fact]
    public void Every_template_field_of_the_popup_service_holds_its_template_after_the_boot()
    {
        using var app = new TestApp();
        // Collects the names of template fields still null, so a failure lists which ones no
        // subsystem registered. The query runs lazily inside Assert.Empty, while the app is still
        // alive.
        var empty = typeof(ManagerPopup).GetFields()
            .Where(f => f.FieldType == typeof(PopupTemplate) && PopupTemplates.IsTemplateField(f.Name) && f.GetValue(TestServices.Find<ManagerPopup>()) == null)
            .Select(f => f.Name);
        Assert.Empty(empty);
    }
}
