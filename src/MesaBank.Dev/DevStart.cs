using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Dev;

/// <summary>
/// Aids for screenshots of single screens: "--sample-match" fills the store
/// with three players and saves the match; "--close-popups" closes the popups a screen opens by itself;
/// "--start-popup FIELD" then opens the popup of that template field of the popup service; "--tap TEXT"
/// presses the button that reads TEXT; "--back-key" presses the back key once.
/// </summary>
public sealed class DevStart : Component
{
    public bool closePopups;
    public string? startPopup;
    public string? tap;
    public bool backKey;
    private int framesLeft = -1;

    public static void Register(GameLoop loop, DevOptions o)
    {
        bool sample = o.SampleMatch;
        bool close = o.ClosePopups;
        string? popup = o.StartPopup;
        string? tap = o.Tap;
        bool back = o.BackKey;
        if (!sample && !close && popup == null && tap == null && !back) return;
        loop.SceneLoaded += name =>
        {
            if (name == "Intro")
            {
                if (sample) SampleMatch();
                return;
            }
            var dev = loop.SceneRoot.CreateChild("DevStart").AddComponent(new DevStart { closePopups = close, startPopup = popup, tap = tap, backKey = back });
            dev.framesLeft = 2;
            // Only the first screen after the intro.
            close = back = false;
            popup = tap = null;
        };
    }

    public override void Update()
    {
        if (framesLeft < 0 || --framesLeft > 0) return;
        framesLeft = -1;
        if (closePopups)
            foreach (var tag in new[] { ManagerInput.TAG_POPUP_LEVEL2, ManagerInput.TAG_POPUP_LEVEL1 })
                foreach (var n in Loop.FindAllByTag(tag)) n.Destroy();
        if (startPopup != null && Loop.Popups() != null)
        {
            var field = typeof(ManagerPopup).GetField(startPopup);
            if (field?.GetValue(Loop.Popups()) is PopupTemplate template) Loop.InstantiatePopupCanvas(template);
            else Loop.Log.Warn("DevStart - no popup template " + startPopup);
        }
        if (tap != null)
        {
            var label = Loop.SceneRoot.GetComponentsInChildren<Label>(false).FirstOrDefault(l => l.IsActive && l.PlainText == tap);
            Button? button = null;
            Toggle? toggle = null;
            for (var n = label?.Node; n != null && button == null && toggle == null; n = n.Parent)
            {
                button = n.GetComponent<Button>();
                toggle = n.GetComponent<Toggle>();
            }
            if (button != null) button.Press();
            else if (toggle != null) toggle.IsOn = !toggle.IsOn;
            else Loop.Log.Warn("DevStart - nothing to tap reading " + tap);
        }
        if (backKey) Loop.Keys()?.OnBackKey();
    }

    private static void SampleMatch()
    {
        var storage = Matches.FindStorage();
        if (storage == null) return;
        Registration.StartMatch(Matches.Session, ("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 1730500), ("Carla", ColorPinType.Green, 3120000));
        storage.SaveGame(Matches.Current);
    }
}
