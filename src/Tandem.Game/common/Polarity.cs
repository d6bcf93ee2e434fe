namespace Tandem.Game.Common;

public enum Polarity
{
    Positive = 0,
    Negative = 1,
}
