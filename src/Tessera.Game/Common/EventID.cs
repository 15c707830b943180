/*
 * Lists the keys of the dispatcher's listener map; an id does not fix the type of its parameter,
 * which travels as a plain object, so emitter and listeners must agree on what they pass.
 */
namespace Tessera.Game.Common;

/// <summary>The kinds of event carried by <see cref="EventDispatcher"/>; the numbers are fixed.</summary>
public enum EventID
{
    None = 0,
    ScoreUpdated = 1,
    HighscoreUpdated = 2,
    ItemCollectChanged = 3,
    OnEndStep = 4,
    OnEndTurn = 5,
    BombExplode = 6,
    BombAlert = 7,
    LevelLoaded = 8,
    LevelEnded = 9,
    FlyToTarget = 10,
    Revive = 11,
    ComboStateChanged = 12,
    ComboStateLoaded = 13,
    CoinChanged = 14,
    ResetGameData = 15,
    BoosterBombExplode = 16,
    SetTouchEnable = 17,
    LevelStarted = 18,
    TimeUp = 19,
    PauseTime = 20,
    UnpauseTime = 21,
    GameSetupFinished = 22,
    Use_Booster_Switch = 23,
    ShopClosed = 24,
    Shake = 25,
}
