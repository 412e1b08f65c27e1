/*
 * Checks how a Label lays out its text by reading the text commands the headless renderer recorded
 * in one frame, since wrapping, bold runs and shrinking show up there as rectangles, flags and
 * sizes.
 */
using MesaBank.Engine;

namespace MesaBank.Tests.EngineTests;

public class LabelTests
{
    [Fact]
    public void Wraps_at_words_and_draws_bold_runs_from_markup()
    {
        using var host = new HeadlessHost(loop =>
        {
            loop.RegisterScene("S", root => root.CreateChild("L", 0, 0, 300, 400).AddComponent(new Label
            {
                Text = "Escreva o nome do <b>primeiro jogador</b>.", FontSize = 30, MinFontSize = 0,
            }));
            loop.LoadSceneNow("S");
        });
        new Driver(host).Frame();
        var texts = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // Every run fits the 300 px width (the headless font is 0.55 × size per character).
        Assert.All(texts, t => Assert.True(t.Rect.W <= 300.5f, t.Text));
        // At size 30 a character is 16.5 px wide, so the 35 visible characters need about 578 px
        // and cannot fit on one 300 px line.
        Assert.True(texts.Select(t => t.Rect.Y).Distinct().Count() >= 2, "the text should wrap");
        Assert.Contains(texts, t => t.Bold && t.Text!.Contains("primeiro"));
        Assert.Contains(texts, t => !t.Bold && t.Text!.Contains("Escreva"));
        Assert.DoesNotContain(texts, t => t.Text!.Contains('<'));
    }

    [Fact]
    public void Shrinks_to_fit_its_rectangle_but_not_below_its_minimum()
    {
        using var host = new HeadlessHost(loop =>
        {
            loop.RegisterScene("S", root =>
            {
                root.CreateChild("A", 0, 0, 200, 40).AddComponent(new Label { Text = "Av. Juscelino Kubitschek", FontSize = 40, MinFontSize = 22 });
            });
            loop.LoadSceneNow("S");
        });
        new Driver(host).Frame();
        var sizes = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Size).ToList();
        // At size 40 the 24 characters would take 528 px of a 200 px width. The upper bound of 39
        // proves that the text shrank, the lower one that it stopped at MinFontSize.
        Assert.All(sizes, s => Assert.InRange(s, 22f, 39f));
    }
}
