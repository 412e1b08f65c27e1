using System.Collections;
using MesaBank.Auction;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;

namespace MesaBank.Dev;

/// <summary>
/// "--demo-auction STAGE": three players, then the auction (opened after the intro) driven through its real
/// handlers up to one stage, where it stays for the picture.
/// </summary>
public sealed class DemoAuction : Component
{
    /// <summary>In the order the auction reaches them.</summary>
    public static readonly string[] Stages = { "amount", "board", "choose", "choice", "place", "warning", "countdown", "running", "timeout", "result", "machine" };

    public string stage = "";

    public static void Register(GameLoop loop, string stage)
    {
        loop.SceneLoaded += name =>
        {
            if (name != "Auction") return;
            Seed();
            loop.SceneRoot.CreateChild("DemoAuction").AddComponent(new DemoAuction { stage = stage });
        };
    }

    private static void Seed()
    {
        Registration.StartMatch(Matches.Session, ("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 1730500), ("Carla", ColorPinType.Green, 150000));
        Matches.Current.playWithCards = false;
        // The same lots every time.
        Matches.Session.Random = new FixedSeed(11);
    }

    public override void Start() => StartRoutine(Drive());

    private bool Reached(string s)
    {
        if (stage != s) return false;
        // Held still for the picture, whatever the frame rate of the window.
        Loop.Time.TimeScale = 0;
        return true;
    }

    private IEnumerator Drive()
    {
        yield return null;
        var c = Loop.OpenScreen<ConfigAuction>();
        if (c == null || Reached("amount")) yield break;
        c.OnClickAmount2();
        yield return new WaitSeconds(1.1f);
        if (Reached("board")) yield break;
        c.OnClickNext2();
        yield return new WaitSeconds(1.1f);
        if (Reached("choose")) yield break;
        int[] buttons = { 0, 4, 2 };
        for (int k = 0; k < buttons.Length; k++)
        {
            CloseInstruction();
            yield return null;
            c.ManageClickOnPoint(buttons[k]);
            if (k == 2 && Reached("choice")) yield break;
            c.OnClickNext3();
            yield return null;
        }
        if (Reached("place")) yield break;
        Loop.SceneRoot.GetComponentInChildren<PopupAuctionPlace>(false)?.OnClickClose();
        yield return null;
        if (Reached("warning")) yield break;
        Loop.SceneRoot.GetComponentInChildren<MesaBank.Services.PopupHelpAction>(false)?.OnClickClose();
        yield return new WaitSeconds(1.5f);
        if (Reached("countdown")) yield break;
        yield return new WaitSeconds(2.6f + 3.2f);
        if (Reached("running")) yield break;
        if (stage == "timeout")
        {
            // Straight to the floor price: the next step of the falling price times the deed out.
            c.place!.price = c.originalPrice;
            yield return new WaitSeconds(0.6f);
            Reached("timeout");
            yield break;
        }
        c.ManageClickOnPoint(0);
        yield return null;
        if (Reached("result")) yield break;
        Loop.SceneRoot.GetComponentInChildren<PopupAuctionFinished>(false)?.OnClickPay();
        yield return new WaitSeconds(1.2f);
        Reached("machine");
    }

    private void CloseInstruction()
    {
        foreach (var p in Loop.SceneRoot.GetComponentsInChildren<PopupInstruction>(false)) p.Node.Destroy();
    }

    /// <summary>A generator whose shuffles always come out the same.</summary>
    private sealed class FixedSeed(int seed) : IRandom
    {
        private readonly Random random = new(seed);
        public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        public IRandom CreateSeeded() => new FixedSeed(seed);
    }
}
