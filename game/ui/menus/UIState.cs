namespace Game;

/// <summary>The interface's screen state: Game while a song plays or its end-of-song screen shows, Main in the lobby.</summary>
public enum UIState
{
    PreGame = 0,
    Main = 1,
    Pets = 2,
    PetsDescription = 3,
    Characters = 4,
    CharactersDescription = 5,
    Game = 6,
    Reward = 7,
    Shop = 8,
    Achievements = 9,
}

/// <summary>A horizontal swipe: Left when the pointer moved towards positive x (the previous item), Right the next.</summary>
public enum SwipeTypes
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>The kind of a header flight, also the index of its header icon.</summary>
public enum CoinKind
{
    Coins = 0,
    Gems = 1,
    Experience = 2,
}
