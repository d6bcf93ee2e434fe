namespace Tandem.Engine.Hosting;

/// <summary>A message for the player: a short title and one line that says what it means for them.</summary>
public readonly record struct Notice(string Title, string Detail);
