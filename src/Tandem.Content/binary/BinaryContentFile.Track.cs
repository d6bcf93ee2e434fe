using System.Runtime.CompilerServices;
using static Vessmar.Synth.BinaryContent.BinaryContentHelper;

namespace Vessmar.Synth.BinaryContent;

public sealed partial class BinaryContentFile
{
    private const int NoKind = 0;
    private const int SystemKind = 0xF0;
    private const int MetaKind = 0xFF;
    private const byte DrumChannel = 9;

    /// <summary>What a meta reader returns for an event that runs past the end of its track.</summary>
    private const int Truncated = -1;

    /// <summary>
    /// Reads the events of one track chunk. Compiled fully optimised on its first call, with the
    /// per-event readers inlined, as the merge is (see <see cref="TrackMerge"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadTrackEvents(BinaryContentTrack track, ReadOnlySpan<byte> data)
    {
        var programs = new List<byte> { 0 };
        var drumPrograms = new List<byte> { 0 };
        var stored = new RawEventList(pooled: _keep?.Pooled == true);
        Dictionary<int, object>? payloads = null;

        var position = 0;
        var kind = NoKind;
        byte channel = 0;
        // Ticks of events a filtered read passes over: the next kept event carries them.
        ulong passed = 0;
        var read = 0;

        while (position < data.Length)
        {
            var delta = ReadDeltaTime(data, position, out var deltaBytes);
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

            RawEvent midiEvent;
            object? payload = null;
            if (kind < SystemKind)
            {
                position = ReadChannelEvent(out midiEvent, track, data, statusAt, kind, channel, programs, drumPrograms);
            }
            else if (kind == MetaKind)
            {
                position = ReadMetaEvent(out midiEvent, out payload, track, data, statusAt);
                if (position == Truncated)
                {
                    // A meta event cut off by the end of its chunk is dropped, and the track ends there.
                    break;
                }
            }
            else
            {
                midiEvent = RawEvent.Plain(0);
                position = SkipSystemEvent(data, statusAt);
            }

            track.totalTime += delta;
            read++;
            if (_keep is not null && !_keep.Keeps(midiEvent))
            {
                passed += delta;
                continue;
            }

            var carried = passed + delta;
            for (; carried > uint.MaxValue; carried -= uint.MaxValue)
            {
                stored.Add(RawEvent.Plain(uint.MaxValue));
            }

            passed = 0;
            stored.Add(midiEvent.WithDelta((uint)carried));
            KeptNoteOffs += midiEvent.ChannelKind == MidiChannelEvent.Note_Off ? 1 : 0;
            if (payload is not null)
            {
                (payloads ??= [])[stored.Count - 1] = payload;
            }
        }

        stored.Trim();
        track.Stored = stored;
        track.ReadCount = read;
        track.Payloads = payloads;
        track.programs = programs.ToArray();
        track.drumPrograms = drumPrograms.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int ReadChannelEvent(
        out RawEvent midiEvent,
        BinaryContentTrack track,
        ReadOnlySpan<byte> data,
        int s,
        int kind,
        byte channel,
        List<byte> programs,
        List<byte> drumPrograms)
    {
        var d1 = data[s + 1];
        if (kind is 0xC0 or 0xD0)
        {
            if (kind == 0xC0)
            {
                midiEvent = RawEvent.OfChannel(0, MidiChannelEvent.Program_Change, channel, d1, 0);
                var list = channel == DrumChannel ? drumPrograms : programs;
                if (!list.Contains(d1))
                {
                    list.Add(d1);
                }
            }
            else
            {
                midiEvent = RawEvent.OfChannel(0, MidiChannelEvent.Channel_Aftertouch, channel, d1, 0);
            }

            return s + 2;
        }

        var d2 = data[s + 2];
        MidiChannelEvent channelKind;
        switch (kind)
        {
            case 0x80:
                channelKind = MidiChannelEvent.Note_Off;
                break;
            case 0x90:
                channelKind = d2 == 0 ? MidiChannelEvent.Note_Off : MidiChannelEvent.Note_On;
                track.notesPlayed++;
                break;
            case 0xA0:
                channelKind = MidiChannelEvent.Note_Aftertouch;
                break;
            case 0xB0:
                channelKind = MidiChannelEvent.Controller;
                break;
            default:
                channelKind = MidiChannelEvent.Pitch_Bend;
                break;
        }

        midiEvent = RawEvent.OfChannel(0, channelKind, channel, d1, d2);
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint ReadDeltaTime(ReadOnlySpan<byte> data, int currentIndex, out ushort numOfBytes)
    {
        if (!TryReadVarInt(data, currentIndex, out var value, out numOfBytes))
        {
            throw new IndexOutOfRangeException("Delta time runs past the end of the track!");
        }

        return value;
    }

    /// <summary>Reads a variable-length number of at most four bytes; false when the data ends inside it.</summary>
    /// <exception cref="FormatException">"Invalid Var Int": a fourth byte still continues.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryReadVarInt(ReadOnlySpan<byte> data, int currentIndex, out uint value, out ushort numOfBytes)
    {
        value = 0;
        numOfBytes = 0;
        for (var i = 0; i < 4; i++)
        {
            if (currentIndex + i >= data.Length)
            {
                return false;
            }

            var next = data[currentIndex + i];
            numOfBytes++;
            value = (value << 7) | (uint)(next & 0x7F);
            if ((next & 0x80) == 0)
            {
                return true;
            }
        }

        throw new FormatException("Invalid Var Int");
    }

    private static byte GetChannel(byte statusbyte) => (byte)(statusbyte & 0x0F);
}
