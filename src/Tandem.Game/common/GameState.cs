namespace Tandem.Game.Common;

/// <summary>The phase of one play session.</summary>
public enum GameState
{
    Ready = 0,
    Playing = 1,
    Ended = 2,
}
