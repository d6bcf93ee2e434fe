namespace Tandem.Game.Services;

/// <summary>The analytics SDK's application handle; having one means events can be sent.</summary>
public sealed class AnalyticsApp
{
    public AnalyticsApp(string name) => Name = name;

    public string Name { get; }
}
