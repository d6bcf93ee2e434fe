namespace Tandem.Content.Tests.Support;

/// <summary>The real MIDI files kept in the repository.</summary>
internal static class Corpus
{
    /// <summary>The copy beside the test assembly (see Corpus/README.md for the files' source and licence).</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Corpus", "midi");

    public static IEnumerable<string> Files =>
        Directory.EnumerateFiles(Folder, "*.mid").Order(StringComparer.Ordinal);

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var file in Files)
        {
            names.Add(Path.GetFileName(file));
        }

        return names;
    }

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));
}
