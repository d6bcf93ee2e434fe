namespace Tandem.ContentHost;

/// <summary>What every connection of one server shares.</summary>
internal sealed record HostServices(ContentRequestHandler Handler, Action<string>? Log, bool UseSendFile, DateField Date);
