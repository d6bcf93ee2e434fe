using System.Diagnostics.CodeAnalysis;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

/// <summary>One track chunk: its events and what was gathered while reading them.</summary>
/// <remarks>
/// A read track keeps its events packed; <see cref="midiEvents"/> makes the event objects on its
/// first read, and the track hands out the same objects from then on.
/// </remarks>
public sealed class BinaryContentTrack
{
    private BinaryContentEvent[]? _events;

    /// <summary>Objects made one at a time before the whole array, kept so that the array holds the same ones.</summary>
    private Dictionary<int, BinaryContentEvent>? _made;

    /// <summary>Events read with a note-on status, velocity 0 included.</summary>
    public uint notesPlayed;

    /// <summary>The track's length in ticks: the sum of its events' <see cref="BinaryContentEvent.sampleTime"/>.</summary>
    public ulong totalTime;

    /// <summary>0, then each program set on a channel other than 9, once, in order of first appearance.</summary>
    public byte[]? programs;

    /// <summary>0, then each program set on channel 9, once, in order of first appearance.</summary>
    public byte[]? drumPrograms;

    /// <summary>Text of the last track name event, if any.</summary>
    public string? trackName;

    /// <summary>Text of the last lyric event, if any.</summary>
    public string? lyricText;

    /// <summary>Text of the last marker event, if any.</summary>
    public string? markerText;

    /// <summary>A track with no events yet.</summary>
    public BinaryContentTrack()
    {
    }

    /// <summary>A track of events that already exist, such as the merged track.</summary>
    internal BinaryContentTrack(BinaryContentEvent[] events) => _events = events;

    /// <summary>Every event of the chunk in file order.</summary>
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the content library's design gives")]
    public BinaryContentEvent[]? midiEvents => _events ??= MakeEvents();

    /// <summary>
    /// The number of events the chunk holds, without making their objects; for a summary
    /// (<see cref="BinaryContentFile.ReadSummary"/>), more than the events it keeps.
    /// </summary>
    public int EventCount => Stored is not null ? ReadCount : _events?.Length ?? 0;

    /// <summary>How many events the read met in the chunk, kept or not.</summary>
    internal int ReadCount { get; set; }

    /// <summary>The events as read; absent for a track built from event objects.</summary>
    internal RawEventList? Stored { get; set; }

    /// <summary>What the few events with more than their data bytes carry (a text or whole slots), by event index.</summary>
    internal Dictionary<int, object>? Payloads { get; set; }

    /// <summary>
    /// Adds the events of one channel kind and one meta kind to <paramref name="found"/>, in order,
    /// making objects only for those when the track's array is not made yet.
    /// </summary>
    internal void Collect(List<BinaryContentEvent> found, MidiChannelEvent channelType, MidiMetaEvent metaType)
    {
        if (_events is null && Stored is { } stored)
        {
            ulong ticks = 0;
            for (var i = 0; i < stored.Count; i++)
            {
                var raw = stored[i];
                ticks += raw.Delta;
                if (raw.ChannelKind == channelType && raw.MetaKind == metaType)
                {
                    _made ??= [];
                    if (!_made.TryGetValue(i, out var midiEvent))
                    {
                        _made[i] = midiEvent = Make(i, raw, ticks);
                    }

                    found.Add(midiEvent);
                }
            }

            return;
        }

        foreach (var midiEvent in midiEvents ?? [])
        {
            if (midiEvent.midiChannelEvent == channelType && midiEvent.midiMetaEvent == metaType)
            {
                found.Add(midiEvent);
            }
        }
    }

    private BinaryContentEvent[]? MakeEvents()
    {
        if (Stored is not { } stored)
        {
            return null;
        }

        var events = new BinaryContentEvent[stored.Count];
        ulong ticks = 0;
        for (var i = 0; i < events.Length; i++)
        {
            var raw = stored[i];
            ticks += raw.Delta;
            events[i] = _made is { } made && made.TryGetValue(i, out var midiEvent) ? midiEvent : Make(i, raw, ticks);
        }

        _made = null;
        return events;
    }

    private BinaryContentEvent Make(int index, RawEvent raw, ulong ticks)
    {
        var midiEvent = Payloads is { } payloads && payloads.TryGetValue(index, out var payload)
            ? new PayloadEvent(payload)
            : new BinaryContentEvent();
        midiEvent.sampleTime = raw.Delta;
        midiEvent.deltaTime = raw.Delta;
        midiEvent.deltaTimeFromStart = ticks;
        midiEvent.midiChannelEvent = raw.ChannelKind;
        midiEvent.midiMetaEvent = raw.MetaKind;
        midiEvent.channel = raw.Channel;
        midiEvent.parameter1 = raw.Parameter1;
        midiEvent.parameter2 = raw.Parameter2;
        return midiEvent;
    }
}
