using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>One touch this frame, in screen pixels from the top-left corner, and the moment of its last
/// change in engine seconds (NaN until the input state stamps it with the frame's).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, double Time = double.NaN);
