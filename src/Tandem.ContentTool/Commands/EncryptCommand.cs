/*
 * Turns a MIDI file into an encrypted note file. Create only builds the command; the lambda runs
 * when the command is invoked, inside ToolAction.Run, which turns an exception into one error line
 * and exit code 1. It reads, checks, configures the key, encrypts and writes in that order, so a
 * failure before the write leaves the output path untouched.
 */
using System.CommandLine;
using Vessmar.Content;
using Vessmar.Synth.BinaryContent;

namespace Tandem.ContentTool.Commands;

/// <summary><c>encrypt IN.mid OUT.bin</c>: makes a note file from MIDI-format content.</summary>
public static class EncryptCommand
{
    public static Command Create(ToolContext context)
    {
        var input = new Argument<string>("IN.mid") { Description = "The MIDI file to encrypt." };
        var output = new Argument<string>("OUT.bin") { Description = "The note file to write." };
        var noCheck = new Option<bool>("--no-check")
        {
            Description = "Encrypt even if the content does not read as a MIDI file.",
        };
        var command = new Command("encrypt", "Encrypt a MIDI file into a note file under the content password and salt.")
        {
            input, output, noCheck,
        };

        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var inPath = parsed.GetValue(input)!;
            var outPath = parsed.GetValue(output)!;
            var midi = ContentInput.ReadBytes(inPath);
            var checkedTracks = "";
            if (!parsed.GetValue(noCheck))
            {
                // A note file the game cannot read is caught here rather than on a player's machine.
                checkedTracks = $", {new BinaryContentFile(midi).tracks.Length} tracks";
            }

            // EnCryptContentFile takes no key argument, so the key must be configured first; a
            // missing setting throws here, before anything is written.
            context.ConfigureKey();
            var encrypted = CryptoHelper.EnCryptContentFile(midi);
            ContentInput.WriteWhole(outPath, encrypted);
            stdout.WriteLine($"Encrypted {inPath} ({midi.Length} bytes{checkedTracks}) to {outPath} ({encrypted.Length} bytes).");
            return 0;
        }));
        return command;
    }
}
