using System.Numerics;

namespace Tandem.Engine.Input;

/// <summary>One touch this frame, in screen pixels from the top-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
