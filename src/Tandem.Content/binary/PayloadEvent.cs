namespace Vessmar.Synth.BinaryContent;

/// <summary>An event that keeps a text, or its whole slots when it carries more than its data bytes.</summary>
internal sealed class PayloadEvent(object payload) : BinaryContentEvent
{
    public object Payload { get; } = payload;
}
