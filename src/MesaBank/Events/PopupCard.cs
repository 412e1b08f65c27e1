using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Events;

/// <summary>
/// An event card: it arrives face down with a vibration, turns when touched, plays its narration once the
/// face is up and closes with OK. It moves no money: the players carry out what it says.
/// </summary>
public sealed partial class PopupCard : Component
{
    public const string TRIGGER_TURN = "virar";
    public const string STATE_CARD = "Card";
    public const string STATE_ARRIVE = "Arrive";
    public const string STATE_FACE_DOWN = "FaceDown";
    public const string STATE_TURN = "Turn";
    public const float TURN_SECONDS = 0.6f;
    public const float NARRATION_CHECK_SECONDS = 0.1f;

    public Label textTitle = null!;
    public Label textMessage = null!;
    public Label textAction = null!;
    public Label textButton = null!;
    public Animator popupAnimator = null!;
    public Image backgroundCard = null!;
    public Action<IRenderer, RectF, Color4> backgroundGreen = CardPictures.FaceGreen;
    public Action<IRenderer, RectF, Color4> backgroundRed = CardPictures.FaceRed;
    public CardUnexpected? cardUnexpected;

    /// <summary>The card's own output: the master mute and volumes do not reach it.</summary>
    public IAudioOutput audioCard = null!;

    private Label textKind = null!;
    private Label textCaption = null!;
    private Image badge = null!;
    private Button buttonTurn = null!;
    private Button buttonOk = null!;
    private bool turned;

    public override void Awake()
    {
        audioCard = Loop.Audio.CreateOutput("Card");
    }

    public override void Start()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        Loop.Device.Vibrate();
    }

    public override void OnDestroy()
    {
        // A card closed during its narration takes the narration with it.
        Loop.Audio.ReleaseOutput(audioCard);
    }

    /// <summary>Fills the card with an event's texts and the face of its kind of news.</summary>
    public void Config(CardUnexpected card)
    {
        cardUnexpected = card;
        textTitle.Text = card.title;
        textMessage.Text = card.message;
        textAction.Text = card.action;
        textButton.Text = "OK";
        backgroundCard.Picture = card.good ? backgroundGreen : backgroundRed;
        var color = CardPictures.FaceColor(card.good);
        textKind.Text = card.good ? "BOA NOTÍCIA" : "MÁ NOTÍCIA";
        textCaption.Color = color.Darker(0.1f);
        textButton.Color = color.Darker(0.1f);
        badge.Picture = card.good ? CardPictures.BadgeGood : CardPictures.BadgeBad;
    }

    public void OnClickTurn()
    {
        if (turned) return;
        turned = true;
        buttonTurn.Interactable = false;
        Loop.PlaySound(SoundEffectTypes.Click1);
        popupAnimator.SetTrigger(TRIGGER_TURN);
        StartRoutine(Narration());
    }

    /// <summary>Waits for the face to be up, then narrates the card once.</summary>
    private IEnumerator Narration()
    {
        while (popupAnimator.CurrentState != STATE_CARD)
            yield return new WaitSeconds(NARRATION_CHECK_SECONDS);
        if (cardUnexpected?.sound is { } clip)
        {
            audioCard.Clip = clip;
            audioCard.Loop = false;
            audioCard.Play();
        }
    }

    public void OnClickPayReciveOK()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        Node.Destroy();
    }
}
