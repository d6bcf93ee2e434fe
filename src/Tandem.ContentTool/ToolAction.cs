using System.CommandLine;
using System.Security.Cryptography;

namespace Tandem.ContentTool;

/// <summary>Runs a command's work; any failure becomes one line on the error output and exit code 1.</summary>
public static class ToolAction
{
    /// <summary>Runs <paramref name="work"/> with the invocation's output and error writers.</summary>
    public static int Run(ParseResult parsed, Func<TextWriter, TextWriter, int> work)
    {
        var output = parsed.InvocationConfiguration.Output;
        var error = parsed.InvocationConfiguration.Error;
        try
        {
            return work(output, error);
        }
        catch (Exception failure)
        {
            error.WriteLine(Describe(failure));
            return ToolRunner.Failure;
        }
    }

    /// <summary>One line for a failure: the load failure with its cause, the cipher's failure, or the message.</summary>
    public static string Describe(Exception failure) => failure switch
    {
        InvalidDataException { Message: "Midi Failed to Load!", InnerException: { } cause } =>
            $"Midi Failed to Load! ({cause.GetType().Name}: {cause.Message})",
        CryptographicException =>
            $"Decryption failed: {failure.Message} (wrong content password or salt, or not a note file)",
        FileNotFoundException notFound => $"File not found: {notFound.FileName ?? notFound.Message}",
        IOException or UnauthorizedAccessException or InvalidOperationException => failure.Message,
        _ => $"{failure.GetType().Name}: {failure.Message}",
    };
}
