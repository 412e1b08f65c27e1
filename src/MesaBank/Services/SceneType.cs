/*
 * Numbers the screens; ActualScene answers TOTAL while no scene service is alive.
 */
namespace MesaBank.Services;

public enum SceneType
{
    Intro = 0,
    MainMenu = 1,
    ChooseCardMode = 2,
    RegisterPlayers = 3,
    ChooseGameMode = 4,
    Auction = 5,
    Game = 6,
    Goal = 7,
    ChangeInitial = 8,
    TOTAL = 9,
}
