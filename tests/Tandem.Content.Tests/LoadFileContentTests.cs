/*
 * Takes encrypted note files through LoadFileContent as a whole: decryption, MIDI parsing, note
 * generation and the hand-over to callbacks. A readable file reaches the result callback once with
 * its list of notes, and an empty plaintext reaches the error callback. Content that fails to
 * decrypt or parse throws to the caller instead, with neither callback run. The constructor sets
 * the key first, because encrypting the test data and loading it both depend on it.
 */
using System.Security.Cryptography;
using Tandem.Content.Tests.Support;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.Content.Tests;

public class LoadFileContentTests
{
    public LoadFileContentTests() => TestKey.Configure();

    [Fact]
    public void A_note_file_decrypts_and_generates_the_requested_difficulty()
    {
        // Pitches 60 and 84 belong to other difficulties, so Easy keeps only 72. That note starts
        // when the first one ends, at tick 96, which is 0.5 seconds at this tempo, and its 96
        // ticks exceed the limit of 86 for a held note.
        var midi = Smf.File(1, 96, Smf.Tempo(500000), [.. Smf.Note(0, 60, 96), .. Smf.Note(0, 72, 96), .. Smf.Note(0, 84, 10)]);
        var results = new List<List<NoteData>>();
        var errors = new List<string>();

        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(midi), Difficulty.Easy, results.Add, errors.Add);

        var note = Assert.Single(Assert.Single(results));
        Assert.Equal((72, 0.5f, 0.5f, NoteDataType.Multi), (note.nodeID, note.timeAppear, note.duration, note.type));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_file_is_read_only_as_far_as_its_own_plaintext_goes()
    {
        // A long file first, so that a reused decryption buffer holds notes past the short file's end.
        var notes = Enumerable.Range(0, 200).SelectMany(_ => Smf.Note(10, 72, 96)).ToArray();
        var shortTrack = Smf.Note(0, 72, 96);
        var longFile = Smf.File(1, 96, notes);
        // The track header claims the length of the long track while only one note follows, so
        // nothing but the end of the plaintext can stop the read.
        byte[] shortFile = [.. Smf.Header(1, 1, 96), .. Smf.TrackWithLength(shortTrack, notes.Length)];
        var results = new List<List<NoteData>>();

        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(longFile), Difficulty.Easy, results.Add, null);
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(shortFile), Difficulty.Easy, results.Add, null);

        Assert.Equal(200, results[0].Count);
        var note = Assert.Single(results[1]);
        // Without a tempo event the default of 500000 microseconds per quarter applies, so 96
        // ticks last 0.5 seconds.
        Assert.Equal((72, 0f, 0.5f), (note.nodeID, note.timeAppear, note.duration));
    }

    [Fact]
    public void Empty_plaintext_is_reported_through_the_error_log()
    {
        var results = new List<List<NoteData>>();
        var errors = new List<string>();

        // Empty plaintext still encrypts to one full block, so decryption succeeds and the
        // emptiness is found only afterwards.
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile([]), Difficulty.Easy, results.Add, errors.Add);

        Assert.Empty(results);
        Assert.Equal(["MIDI file is empty"], errors);
    }

    [Fact]
    public void Absent_callbacks_are_allowed()
    {
        var midi = Smf.File(1, 96, Smf.Note(0, 72, 96), Smf.EndOfTrack);

        // The first call ends in a result and the second in an error, so each callback is missing
        // once where it would be used.
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile(midi), Difficulty.Easy, null, null);
        NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile([]), Difficulty.Easy, null, null);
    }

    [Fact]
    public void Failures_pass_to_the_caller_without_callbacks()
    {
        var called = false;

        // 17 bytes are not whole blocks, so decryption throws. The three bytes below decrypt well
        // but are no MIDI file, so there the parser throws.
        Assert.ThrowsAny<CryptographicException>(() =>
            NoteGeneration.LoadFileContent(new byte[17], Difficulty.Easy, _ => called = true, _ => called = true));
        var failure = Assert.Throws<InvalidDataException>(() =>
            NoteGeneration.LoadFileContent(CryptoHelper.EnCryptContentFile([1, 2, 3]), Difficulty.Easy, _ => called = true, _ => called = true));

        Assert.Equal("Midi Failed to Load!", failure.Message);
        Assert.False(called);
    }

    [Fact]
    public void A_damaged_padding_fails_even_when_the_content_before_it_reads()
    {
        // The plaintext fills whole blocks, so the last block is all padding; the track ends in a text
        // long enough that garbling the block before the padding only changes letters of the text.
        static byte[] File(int textLength) =>
            Smf.File(0, 96, [.. Smf.Note(0, 72, 96), 0x00, 0xFF, 0x01, (byte)textLength, .. Enumerable.Repeat((byte)'a', textLength)]);
        // Lengthens the text by 0 to 15 letters up to a block boundary: a remainder of 2 adds 14,
        // and the outer % 16 turns 16 into 0 when nothing is missing. The length stays below 128,
        // so it fits the single length byte.
        var midi = File(32 + (16 - File(32).Length % 16) % 16);
        Assert.Equal(0, midi.Length % 16);
        var noteFile = CryptoHelper.EnCryptContentFile(midi);
        // In CBC a changed byte garbles its own block and flips the same bits in the next one: the
        // padding byte 0x10 becomes 0xEF, more than a block can hold.
        noteFile[^17] ^= 0xFF; // the padding byte of the last block changes with it
        var called = false;

        Assert.ThrowsAny<CryptographicException>(() =>
            NoteGeneration.LoadFileContent(noteFile, Difficulty.Easy, _ => called = true, _ => called = true));
        // The notes before the damage are readable, so this holds that the padding is checked
        // before any result is handed out.
        Assert.False(called);
    }
}
