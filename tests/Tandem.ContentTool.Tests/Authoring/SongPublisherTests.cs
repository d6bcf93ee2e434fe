/*
 * Publishes songs from a small MIDI file and reads the resulting content folder back, then checks
 * that bad keys, unknown figures and missing tools are refused. The constructor writes the two
 * input files into a ToolHarness folder that Dispose releases. Most tests get their SongPublisher
 * from Publisher, whose encryption step sets the content key first; ReadEasy sets no key itself
 * and so has to come after a publish. The last test takes the same route through the command line
 * by way of Run.
 */
using System.CommandLine;
using Tandem.ContentTool.Authoring;
using Vessmar.Content;
using Vessmar.Data;

namespace Tandem.ContentTool.Tests.Authoring;

public sealed class SongPublisherTests : IDisposable
{
    private readonly ToolHarness _tool = new();
    private readonly string _music;
    private readonly string _audio;

    public SongPublisherTests()
    {
        _music = _tool.Write("music.mid", MusicFileFixture.Bytes(tempoChange: true));
        // A few bytes will do, because the tests compare given audio byte for byte and do not play
        // it.
        _audio = _tool.Write("ready.mp3", new byte[] { 0xFF, 0xFB, 0x90, 0x64, 1, 2, 3 });
    }

    public void Dispose() => _tool.Dispose();

    [Fact]
    public void WritesANoteFileTheGameReadsBackAndTheGivenAudio()
    {
        var log = new StringWriter();
        var content = _tool.PathOf("content");
        var song = Publisher(log).Publish(new PublishRequest("fixture_song", "Fixture Song", "Us", "PlayDiamond", _music, _audio, null, content));

        Assert.Equal(File.ReadAllBytes(_audio), File.ReadAllBytes(Path.Combine(content, "fixture_song.mp3")));
        // The expected chart is generated again from the same music, so this test covers the
        // writing and reading of notes, not the rules by which they are chosen.
        var expected = ChartGenerator.Generate(MusicReader.Read(File.ReadAllBytes(_music)))[(int)Difficulty.Easy].Notes;
        var easy = ReadEasy(Path.Combine(content, "fixture_song.bin"));
        Assert.Equal(expected.Select(n => n.Pitch), easy.Select(n => n.nodeID));
        // Times are narrowed to float and have been through the note file, so a millisecond of
        // drift is allowed; the number of notes must still agree.
        Assert.Equal(expected.Select(n => (float)n.Time), easy.Select(n => n.timeAppear), new ToleranceComparer(0.001f));

        // The duration is rounded up to whole seconds: music ending at 61.2 gives 62.
        var length = (int)Math.Ceiling(MusicReader.Read(File.ReadAllBytes(_music)).End);
        Assert.Equal(length, song.Duration);
        Assert.Equal($"key: fixture_song | title: Fixture Song | artist: Us | duration: {length} | figure: PlayDiamond", song.FormLine);
        Assert.Contains("[4/4]", log.ToString());
        // A leftover .part file would mean that a write was not carried through to its final name.
        Assert.DoesNotContain(Directory.GetFiles(content), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    [Fact]
    public void AGivenChartIsEncryptedAsItIs()
    {
        // A single note at 5 seconds with pitch 73. Getting exactly this one back shows that the
        // chart was used and nothing was generated from the music, which is passed as well.
        var chart = _tool.Write("chart.mid", ChartFile.Write(new[] { new ChartLane(ChartBand.All[1], new[] { new ChartNote(5.0, 0, 73) }) }));
        var content = _tool.PathOf("content");
        Publisher(TextWriter.Null).Publish(new PublishRequest("given", "T", "A", "PlayCircle", _music, _audio, chart, content));

        var note = Assert.Single(ReadEasy(Path.Combine(content, "given.bin")));
        Assert.Equal(73, note.nodeID);
        Assert.Equal(5.0f, note.timeAppear, 3);
    }

    /// <summary>
    /// Both kinds of slash are refused, so the outcome does not depend on which one the platform
    /// treats as a separator.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("")]
    public void RefusesAKeyThatIsNotAPlainFileName(string key)
    {
        var content = _tool.PathOf("content");
        Assert.Throws<ArgumentException>(() =>
            Publisher(TextWriter.Null).Publish(new PublishRequest(key, "T", "A", "PlayCircle", _music, _audio, null, content)));
        // The folder itself must be absent, so the key has to be checked before anything is
        // created.
        Assert.False(Directory.Exists(content));
    }

    [Fact]
    public void WithoutAudioAndWithoutTheRenderingToolsNothingIsWritten()
    {
        var content = _tool.PathOf("content");
        // Both paths lie in the harness folder and nothing was written there, so the tools count
        // as missing even on a machine that has them installed.
        var renderer = new AudioRenderer(TextWriter.Null, soundFont: _tool.PathOf("none.sf2"), searchPath: _tool.PathOf("no-tools"));
        var publisher = new SongPublisher(TextWriter.Null, MusicReader.Read, plain => plain, renderer);

        // The null audio is what makes the publisher turn to the renderer. Encryption is passed as
        // the identity, so no key is needed.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            publisher.Publish(new PublishRequest("k", "T", "A", "PlayCircle", _music, null, null, content)));

        Assert.Contains("lame is not installed (Debian package: lame)", failure.Message);
        Assert.False(Directory.Exists(content));
    }

    [Fact]
    public void RefusesAnUnknownFigure()
    {
        // Differs from the accepted PlayCircle only in its capitals, so figure names are matched
        // by exact case.
        Assert.Throws<ArgumentException>(() =>
            Publisher(TextWriter.Null).Publish(new PublishRequest("k", "T", "A", "playcircle", _music, _audio, null, _tool.Folder)));
    }

    [Fact]
    public void TheCommandLinePrintsTheAddSongFormOrOneLineWhyNot()
    {
        var content = _tool.PathOf("content");
        var ok = Run("publish", "--key", "cli_song", "--title", "Cli Song", "--artist", "Us", "--scene", "PlaySquare", "--music", _music, "--audio", _audio, content);
        Assert.Equal(0, ok.Exit);
        // Stops before the number, which depends on the music; the whole line is compared in the
        // first test.
        Assert.Contains("add-song form: key: cli_song | title: Cli Song | artist: Us | duration: ", ok.Output);
        Assert.True(File.Exists(Path.Combine(content, "cli_song.bin")));

        var refused = Run("publish", "--key", "../cli_song", "--title", "T", "--artist", "A", "--scene", "PlaySquare", "--music", _music, "--audio", _audio, content);
        Assert.Equal(ToolRunner.Failure, refused.Exit);
        Assert.Contains("must be a plain file name", refused.Error);
    }

    /// <summary>
    /// Builds a fresh root holding just the authoring commands and captures both streams apart, so
    /// a test can tell a result from a refusal.
    /// </summary>
    private (int Exit, string Output, string Error) Run(params string[] args)
    {
        var root = new RootCommand("test");
        foreach (var command in AuthoringCommands.Create(_tool.Context))
        {
            root.Subcommands.Add(command);
        }

        var output = new StringWriter();
        var error = new StringWriter();
        var exit = ToolRunner.Run(root, args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    private static List<NoteData> ReadEasy(string path)
    {
        List<NoteData>? easy = null;
        NoteGeneration.LoadFileContent(File.ReadAllBytes(path), Difficulty.Easy, notes => easy = notes, error => Assert.Fail(error));
        // Fails on null too, which is what remains when neither callback was called.
        return Assert.IsType<List<NoteData>>(easy);
    }

    /// <summary>
    /// The key is set inside the delegate, just before it is used, so a request refused earlier
    /// leaves it alone. No renderer is given because the callers supply their own audio.
    /// </summary>
    private SongPublisher Publisher(TextWriter log) =>
        new(log, MusicReader.Read, plain =>
        {
            _tool.Context.ConfigureKey();
            return CryptoHelper.EnCryptContentFile(plain);
        }, renderer: null);

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats within the tolerance count as equal and must then share a hash code, which
        /// only a constant can promise.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
