/*
 * Gives a content tool test a configured key and a temporary folder, and runs commands in this
 * process with their text captured. The constructor sets the key on Context before a test can call
 * Run, which builds its commands from that same Context. Dispose deletes the folder with whatever
 * the test wrote there.
 */
namespace Tandem.ContentTool.Tests;

/// <summary>Runs the tool in-process under the tests' own key, in a scratch folder of its own.</summary>
public sealed class ToolHarness : IDisposable
{
    public const string Password = "tool-test-password-22!";
    public const string SaltHex = "F00DFACE12345678";

    public ToolHarness()
    {
        Folder = Directory.CreateTempSubdirectory("tandem-content-tests-").FullName;
        Context = new ToolContext(ToolSettings.FromValues(new Dictionary<string, string>
        {
            ["contentPassword"] = Password,
            ["contentSalt"] = SaltHex,
        }));
        Context.ConfigureKey();
    }

    public string Folder { get; }

    public ToolContext Context { get; }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public string Write(string name, byte[] bytes)
    {
        var path = PathOf(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The writers are new for each call, so the returned text belongs to that call alone, while
    /// Context carries over between calls.
    /// </summary>
    public (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = ToolRunner.Run(ToolCommands.Build(Context), args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
