namespace Tandem.Game.Gameplay;

/// <summary>A play's grade, best first.</summary>
public enum Grade
{
    /// <summary>Every note hit perfect, no miss.</summary>
    S = 0,

    /// <summary>Accuracy of 95% or more.</summary>
    A = 1,

    /// <summary>85% or more.</summary>
    B = 2,

    /// <summary>70% or more.</summary>
    C = 3,

    /// <summary>Below 70%.</summary>
    D = 4,
}
