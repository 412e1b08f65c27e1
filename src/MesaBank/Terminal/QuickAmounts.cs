using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Terminal;

/// <summary>
/// The last three different amounts of the match as buttons above the keys: one tap fills the amount,
/// which is still confirmed with OK.
/// </summary>
public static class QuickAmounts
{
    public const int COUNT = 3;
    public const float HEIGHT = 88;

    public static Node Build(Node root, ScreenInputValue keypad, float y)
    {
        var row = root.CreateChild("QuickAmounts", 0, y, 624, HEIGHT);
        var amounts = MatchFacts.RecentAmounts(Matches.Current, COUNT);
        // In the columns of the keys below.
        float w = 196, gap = 18;
        float x = -(amounts.Count - 1) * (w + gap) / 2;
        for (int i = 0; i < amounts.Count; i++)
        {
            long v = amounts[i];
            var b = Ui.Button(row, "Quick" + (i + 1), "$" + MyUtil.FormatTextMoney(v), x, 0, w, HEIGHT, () => keypad.Fill(v),
                Theme.TableLight, Theme.OnDark, fontSize: 30, radius: 22);
            b.Node.RequireComponent<Image>().OutlineColor = Theme.OnDarkSoft;
            b.Node.RequireComponent<Image>().OutlineWidth = 2;
            x += w + gap;
        }
        row.SetActive(amounts.Count > 0);
        return row;
    }
}
