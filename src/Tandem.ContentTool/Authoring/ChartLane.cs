namespace Tandem.ContentTool.Authoring;

/// <summary>The notes of one difficulty, in time order, none overlapping the next.</summary>
public sealed record ChartLane(ChartBand Band, IReadOnlyList<ChartNote> Notes);
