using System.Buffers;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

public sealed partial class BinaryContentFile
{
    private const int NoKind = 0;
    private const int SystemKind = 0xF0;
    private const int MetaKind = 0xFF;
    private const byte DrumChannel = 9;

    private static void ReadTrackEvents(BinaryContentTrack track, ReadOnlySpan<byte> data)
    {
        var programs = new List<byte> { 0 };
        var drumPrograms = new List<byte> { 0 };
        // The growing list is a pooled buffer: only the track's final array stays allocated.
        // Dense note data runs at about three bytes an event.
        var pool = ArrayPool<BinaryContentEvent>.Shared;
        var events = pool.Rent(Math.Max(16, data.Length / 3));
        var count = 0;
        try
        {
            ReadEvents(track, data, programs, drumPrograms, ref events, ref count);
            track.programs = programs.ToArray();
            track.drumPrograms = drumPrograms.ToArray();
            track.midiEvents = events.AsSpan(0, count).ToArray();
        }
        finally
        {
            pool.Return(events, clearArray: true);
        }
    }

    private static void ReadEvents(
        BinaryContentTrack track,
        ReadOnlySpan<byte> data,
        List<byte> programs,
        List<byte> drumPrograms,
        ref BinaryContentEvent[] events,
        ref int count)
    {
        var position = 0;
        ulong ticks = 0;
        var kind = NoKind;
        byte channel = 0;

        while (position < data.Length)
        {
            var delta = ReadDeltaTime(data, position, out var deltaBytes);
            ticks += delta;

            var statusAt = position + deltaBytes;
            var status = data[statusAt];
            if ((status & 0x80) != 0)
            {
                kind = status == 0xFF ? MetaKind : status & 0xF0;
                channel = GetChannel(status);
            }
            else
            {
                if (kind == NoKind)
                {
                    throw new InvalidDataException("Running status before any status byte in the track!");
                }

                // Running status: this byte is already the first data byte.
                statusAt--;
            }

            BinaryContentEvent midiEvent;
            if (kind < SystemKind)
            {
                midiEvent = new BinaryContentEvent();
                position = ReadChannelEvent(midiEvent, track, data, statusAt, kind, channel, programs, drumPrograms);
            }
            else if (kind == MetaKind)
            {
                position = ReadMetaEvent(out midiEvent, track, data, statusAt);
            }
            else
            {
                midiEvent = new BinaryContentEvent();
                position = SkipSystemEvent(data, statusAt);
            }

            midiEvent.sampleTime = delta;
            midiEvent.deltaTime = delta;
            midiEvent.deltaTimeFromStart = ticks;

            if (count == events.Length)
            {
                var larger = ArrayPool<BinaryContentEvent>.Shared.Rent(count * 2);
                events.AsSpan(0, count).CopyTo(larger);
                ArrayPool<BinaryContentEvent>.Shared.Return(events, clearArray: true);
                events = larger;
            }

            events[count++] = midiEvent;
            track.totalTime += delta;
        }
    }

    private static int ReadChannelEvent(
        BinaryContentEvent midiEvent,
        BinaryContentTrack track,
        ReadOnlySpan<byte> data,
        int s,
        int kind,
        byte channel,
        List<byte> programs,
        List<byte> drumPrograms)
    {
        // The slots of channel events follow from the channel and the data bytes.
        midiEvent.channel = channel;
        var d1 = data[s + 1];
        if (kind is 0xC0 or 0xD0)
        {
            midiEvent.parameter1 = d1;
            if (kind == 0xC0)
            {
                midiEvent.midiChannelEvent = MidiChannelEvent.Program_Change;
                var list = channel == DrumChannel ? drumPrograms : programs;
                if (!list.Contains(d1))
                {
                    list.Add(d1);
                }
            }
            else
            {
                midiEvent.midiChannelEvent = MidiChannelEvent.Channel_Aftertouch;
            }

            return s + 2;
        }

        var d2 = data[s + 2];
        midiEvent.parameter1 = d1;
        midiEvent.parameter2 = d2;
        switch (kind)
        {
            case 0x80:
                midiEvent.midiChannelEvent = MidiChannelEvent.Note_Off;
                break;
            case 0x90:
                midiEvent.midiChannelEvent = d2 == 0 ? MidiChannelEvent.Note_Off : MidiChannelEvent.Note_On;
                track.notesPlayed++;
                break;
            case 0xA0:
                midiEvent.midiChannelEvent = MidiChannelEvent.Note_Aftertouch;
                break;
            case 0xB0:
                midiEvent.midiChannelEvent = MidiChannelEvent.Controller;
                break;
            default:
                midiEvent.midiChannelEvent = MidiChannelEvent.Pitch_Bend;
                break;
        }

        return s + 3;
    }

    /// <summary>
    /// System-exclusive and other system statuses carry no kind: the event runs from its status
    /// byte up to and including the next 0xF7.
    /// </summary>
    private static int SkipSystemEvent(ReadOnlySpan<byte> data, int s)
    {
        var end = data[s..].IndexOf((byte)0xF7);
        if (end < 0)
        {
            throw new IndexOutOfRangeException("System-exclusive event runs past the end of the track!");
        }

        return s + end + 1;
    }

    private static uint ReadDeltaTime(ReadOnlySpan<byte> data, int currentIndex, out ushort numOfBytes)
    {
        uint value = 0;
        numOfBytes = 0;
        for (var i = 0; i < 4; i++)
        {
            var next = data[currentIndex + i];
            numOfBytes++;
            value = (value << 7) | (uint)(next & 0x7F);
            if ((next & 0x80) == 0)
            {
                return value;
            }
        }

        throw new FormatException("Invalid Var Int");
    }

    private static byte GetChannel(byte statusbyte) => (byte)(statusbyte & 0x0F);
}
