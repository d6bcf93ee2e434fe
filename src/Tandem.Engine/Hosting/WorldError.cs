namespace Tandem.Engine.Hosting;

/// <summary>One error of a world: an error line of its log, with the exception when one was caught.</summary>
/// <param name="Text">The line as logged.</param>
/// <param name="Exception">The exception a frame, task, timer, callback or scene build threw, or null.</param>
public sealed record WorldError(string Text, Exception? Exception);
