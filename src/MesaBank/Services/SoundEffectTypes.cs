namespace MesaBank.Services;

public enum SoundEffectTypes
{
    AuctionPosition = 0,
    Click1 = 1,
    Click2 = 2,
    Countdown = 3,
    EnterNumbers1 = 4,
    EnterNumbers2 = 5,
    Finish = 6,
    FinishAuction = 7,
    Help = 8,
    LoseMoney = 9,
    Mortgage = 10,
    Popup = 11,
    Print = 12,
    ReceiveMoney = 13,
    Redo = 14,
    RetrievePlace = 15,
    StartAuction = 16,
    TOTAL = 17,
}

public enum MusicType
{
    Soundtrack1 = 0,
    TOTAL = 1,
}
