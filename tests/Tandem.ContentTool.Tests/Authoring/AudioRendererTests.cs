/*
 * Points the audio renderer at an empty directory as its whole search path, so that its report of
 * missing tools can be checked even on a machine where they are installed.
 */
using Tandem.ContentTool.Authoring;

namespace Tandem.ContentTool.Tests.Authoring;

public sealed class AudioRendererTests : IDisposable
{
    /// <summary>
    /// A fresh directory for each test instance, deleted again in Dispose.
    /// </summary>
    private readonly string _empty = Directory.CreateTempSubdirectory("tandem-no-tools").FullName;

    public void Dispose() => Directory.Delete(_empty, recursive: true);

    [Fact]
    public void NamesEachMissingToolAndItsPackage()
    {
        var renderer = new AudioRenderer(TextWriter.Null, soundFont: Path.Combine(_empty, "none.sf2"), searchPath: _empty);

        var missing = renderer.FindMissing();

        Assert.Equal(3, missing.Count);
        Assert.Contains(missing, m => m.Contains("fluidsynth") && m.Contains("Debian package: fluidsynth"));
        Assert.Contains(missing, m => m.Contains("lame") && m.Contains("Debian package: lame"));
        Assert.Contains(missing, m => m.Contains("none.sf2"));
        // Rendering must fail before it leaves an output file behind. The input need not exist,
        // since the missing tool is reported first.
        var failure = Assert.Throws<InvalidOperationException>(() => renderer.Render("in.mid", Path.Combine(_empty, "out.mp3")));
        Assert.Contains("fluidsynth is not installed", failure.Message);
        Assert.False(File.Exists(Path.Combine(_empty, "out.mp3")));
    }
}
