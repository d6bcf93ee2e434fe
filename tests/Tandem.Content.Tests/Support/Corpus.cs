namespace Tandem.Content.Tests.Support;

/// <summary>The real MIDI files kept beside the repository.</summary>
internal static class Corpus
{
    public static string Folder
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Tandem.sln")))
            {
                folder = folder.Parent;
            }

            if (folder is null)
            {
                throw new InvalidOperationException("Tandem.sln not found above " + AppContext.BaseDirectory);
            }

            return Path.GetFullPath(Path.Combine(folder.FullName, "..", "shared", "corpus", "midi"));
        }
    }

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
