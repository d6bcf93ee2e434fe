/*
 * Builds the decrypt command, whose action reads the note file, decrypts it in memory and writes
 * the resulting MIDI bytes. Create only wires this up; the work runs when the command is invoked.
 */
using System.CommandLine;
using Vessmar.Content;

namespace Tandem.ContentTool.Commands;

/// <summary><c>decrypt IN.bin OUT.mid</c>: recovers the MIDI-format content of a note file.</summary>
public static class DecryptCommand
{
    public static Command Create(ToolContext context)
    {
        var input = new Argument<string>("IN.bin") { Description = "The note file to decrypt." };
        var output = new Argument<string>("OUT.mid") { Description = "The MIDI file to write." };
        var command = new Command("decrypt", "Decrypt a note file into its MIDI file.") { input, output };

        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var inPath = parsed.GetValue(input)!;
            var outPath = parsed.GetValue(output)!;
            var encrypted = ContentInput.ReadBytes(inPath);
            // Must precede the decrypting call, which is handed only the bytes and no key.
            context.ConfigureKey();
            var midi = CryptoHelper.DeCryptContentFile(encrypted);
            // Reached only once decryption has returned, so an exception there leaves the output
            // path untouched.
            ContentInput.WriteWhole(outPath, midi);
            stdout.WriteLine($"Decrypted {inPath} ({encrypted.Length} bytes) to {outPath} ({midi.Length} bytes).");
            return 0;
        }));
        return command;
    }
}
