namespace Tandem.Desktop.Tests.Support;

/// <summary>Locations in the repository, found from the test's output folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tandem.sln")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("Tandem.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The built desktop program: the copy beside the tests (the project reference puts it there).</summary>
    public static string DesktopProgram
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "Tandem.dll");
            if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Tandem.runtimeconfig.json")))
            {
                return beside;
            }
            throw new FileNotFoundException("Tandem.dll with its runtimeconfig is not beside the tests", beside);
        }
    }
}
