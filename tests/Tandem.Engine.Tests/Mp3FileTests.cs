/*
 * Runs MP3 files through the engine's two loading routes, the resources folder and a web request
 * on a file address. Good files come from the Fixtures folder and must load with the right length
 * and without a line in the log. Broken ones are made in memory by Corrupt and must give no clip
 * and one warning per route, never an error or an exception.
 */
using Tandem.Engine.Logging;
using Tandem.Engine.Web;

namespace Tandem.Engine.Tests;

/// <summary>
/// Files from a real encoder: a 0.5 s, 440 Hz mono tone made with sox and LAME 3.100 ("-b 64"; "-V 9
/// --add-id3v2"; "-b 32 --resample 22.05", whose frames are too small for the encoder's Info tag).
/// </summary>
public class Mp3FileTests
{
    /// <summary>
    /// The fixtures are looked up beside the test binaries, so the build has to copy them there.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    [Theory]
    [InlineData("tone-cbr.mp3", 0.5)]
    [InlineData("tone-vbr-id3.mp3", 0.5)]
    // no Info tag: every frame's 576 samples count, the encoder's delay and padding included
    [InlineData("tone-22k.mp3", 22 * 576 / 22050.0)]
    public void EncodedFileLoadsWithTheLengthOfItsAudio(string name, double seconds)
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.Platform.ResourcesPath);
        File.Copy(Fixture(name), Path.Combine(t.Platform.ResourcesPath, name));

        var clip = t.World.Resources.LoadAudioClip(name);

        Assert.NotNull(clip);
        // Compared to four decimals. For the file without a tag, 22 frames of 576 samples at 22050
        // Hz make about 0.5747 s, longer than the 0.5 s tone.
        Assert.Equal(seconds, clip!.Length, 4);
        Assert.Empty(t.World.Logger.Lines);
    }

    public static TheoryData<string, byte[]> Corrupt()
    {
        var real = File.ReadAllBytes(Fixture("tone-cbr.mp3"));
        var random = new byte[4096];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // A frame header starts with the byte 0xFF. Replacing those bytes leaves the file's size
        // and the rest of its data as they were, but no place where a frame could begin.
        var unsynced = real.Select(b => b == 0xFF ? (byte)0 : b).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "error page saved as audio", "<html><body>404 Not Found</body></html>"u8.ToArray() },
            { "zeros", new byte[4096] },
            { "random bytes", random },
            { "frame syncs wiped", unsynced },
            { "tag frame and a cut first audio frame", real[..300] },
            { "ID3 tag only", Mp3Bytes.Frames(0, withId3: true) },
        };
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void CorruptFileGivesNullAndOneWarningPerLoad(string what, byte[] bytes)
    {
        using var t = new TestWorld();
        Directory.CreateDirectory(t.Platform.ResourcesPath);
        File.WriteAllBytes(Path.Combine(t.Platform.ResourcesPath, "song.mp3"), bytes);
        var cached = Path.Combine(t.DataPath, "cached.mp3");
        File.WriteAllBytes(cached, bytes);

        var fromResources = t.World.Resources.LoadAudioClip("song.mp3");
        var request = WebRequest.GetAudioClip("file://" + cached, Audio.AudioType.Mpeg).Send();
        // The request finishes over later frames, so the world has to be stepped before its result
        // can be read.
        Assert.True(t.World.StepUntil(() => request.IsDone), what);

        Assert.Null(fromResources);
        Assert.Null(request.AudioClip);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        var warnings = t.World.Logger.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // One warning for each route, in the order of the loads. The second names the file without
        // its folder.
        Assert.Equal(2, warnings.Count);
        Assert.Equal("Audio resource could not be decoded as MP3: song.mp3", warnings[0]);
        Assert.Equal("Audio could not be decoded as MP3: cached.mp3", warnings[1]);
        Assert.DoesNotContain(t.World.Logger.Lines, l => l.Level == LogLevel.Error);
    }
}
