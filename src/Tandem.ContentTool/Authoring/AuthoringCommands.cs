/*
 * Builds the command-line commands that turn a music MIDI file into a chart, an MP3 or a published
 * song. Each builder declares its arguments and options, then sets an action that reads the parsed
 * values through those same objects, so the action must be set where they are in scope. The work
 * itself is left to the music reader, chart generator, audio renderer and song publisher, and
 * every action returns 0 once it reaches its end. Input paths are checked for existence before
 * use, while output paths are passed on as typed.
 */
using System.CommandLine;
using Vessmar.Content;

namespace Tandem.ContentTool.Authoring;

/// <summary>The content authors' commands for making songs from music: chart, render and publish.</summary>
public static class AuthoringCommands
{
    /// <summary>The three commands, sharing <paramref name="context"/> (the installation's settings by default).</summary>
    public static IEnumerable<Command> Create(ToolContext? context = null)
    {
        // As this is an iterator, nothing here runs until the result is enumerated: a failure to
        // load the installation's settings surfaces then, and a second enumeration builds new
        // commands.
        context ??= ToolContext.FromInstallation();
        yield return Chart();
        yield return Render();
        yield return Publish(context);
    }

    private static Command Chart()
    {
        var input = new Argument<string>("IN.mid") { Description = "The music MIDI file." };
        var output = new Argument<string>("OUT.mid") { Description = "The chart MIDI file to write." };
        var seed = new Option<int>("--seed") { Description = "Seed for the side choices the music leaves open." };
        var command = new Command("chart", "Derive a chart of five difficulties from a music MIDI file.") { input, output, seed };
        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var piece = MusicReader.Read(File.ReadAllBytes(Existing(parsed.GetValue(input)!)));
            // An absent seed reads as 0. The generator adds each band's lowest pitch to it, so
            // seed 7 gives 67 for SuperEasy and 79 for Easy.
            var lanes = ChartGenerator.Generate(piece, parsed.GetValue(seed));
            var target = parsed.GetValue(output)!;
            // Written only after reading and charting have succeeded, so a bad input leaves an
            // existing target as it was.
            ContentInput.WriteWhole(target, ChartFile.Write(lanes));
            stdout.WriteLine($"{target}: " + string.Join(", ", lanes.Select(l => $"{l.Band.Name} {l.Notes.Count} ({l.Notes.Count(n => n.IsHold)} holds)")));
            return 0;
        }));
        return command;
    }

    private static Command Render()
    {
        var input = new Argument<string>("IN.mid") { Description = "The music MIDI file." };
        var output = new Argument<string>("OUT.mp3") { Description = "The MP3 file to write." };
        var soundFont = SoundFontOption();
        var command = new Command("render", "Render a MIDI file to MP3 with fluidsynth and lame.") { input, output, soundFont };
        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            var target = parsed.GetValue(output)!;
            // A null sound font makes the renderer try TANDEM_SOUNDFONT, then the known Debian
            // fonts. Missing tools or fonts throw before anything is rendered.
            new AudioRenderer(stdout, parsed.GetValue(soundFont)).Render(Existing(parsed.GetValue(input)!), target);
            // Integer division rounds down: 1535 bytes print as 1 KiB.
            stdout.WriteLine($"{target}: {new FileInfo(target).Length / 1024} KiB");
            return 0;
        }));
        return command;
    }

    private static Command Publish(ToolContext context)
    {
        var key = new Option<string>("--key") { Description = "The song key: a plain file name.", Required = true };
        var title = new Option<string>("--title") { Description = "The song's title.", Required = true };
        var artist = new Option<string>("--artist") { Description = "The song's artist.", Required = true };
        var scene = new Option<string>("--scene") { Description = "The play figure: " + string.Join(", ", Figures.Names) + ".", Required = true };
        var music = new Option<string>("--music") { Description = "The music MIDI file.", Required = true };
        var audio = new Option<string?>("--audio") { Description = "Ready audio (MP3); rendered from the music when absent." };
        var chart = new Option<string?>("--chart") { Description = "A ready chart MIDI; charted from the music when absent." };
        var seed = new Option<int>("--seed") { Description = "Chart seed." };
        var soundFont = SoundFontOption();
        var folder = new Argument<string>("DIR") { Description = "The content folder to write KEY.bin and KEY.mp3 into." };
        var command = new Command("publish", "Chart, render and encrypt a song into a content folder.")
        {
            key, title, artist, scene, music, audio, chart, seed, soundFont, folder,
        };
        command.SetAction(parsed => ToolAction.Run(parsed, (stdout, _) =>
        {
            // Constructing the renderer only stores settings, so a missing tool goes unnoticed
            // here even when ready audio is given.
            var publisher = new SongPublisher(
                stdout,
                MusicReader.Read,
                plain =>
                {
                    // Runs when the publisher calls this delegate, not when the command is built,
                    // so the key is set up just before the encryption that follows.
                    context.ConfigureKey();
                    return CryptoHelper.EnCryptContentFile(plain);
                },
                new AudioRenderer(stdout, parsed.GetValue(soundFont)));
            // The arguments are evaluated before the call, so a missing input file throws before
            // publishing starts. Absent audio or chart options stay null, which asks for them to
            // be made from the music.
            var song = publisher.Publish(new PublishRequest(
                parsed.GetValue(key)!,
                parsed.GetValue(title)!,
                parsed.GetValue(artist)!,
                parsed.GetValue(scene)!,
                Existing(parsed.GetValue(music)!),
                parsed.GetValue(audio) is { } a ? Existing(a) : null,
                parsed.GetValue(chart) is { } c ? Existing(c) : null,
                parsed.GetValue(folder)!,
                parsed.GetValue(seed)));
            stdout.WriteLine($"Wrote {song.NotesPath} and {song.AudioPath}.");
            stdout.WriteLine("add-song form: " + song.FormLine);
            return 0;
        }));
        return command;
    }

    /// <summary>
    /// A folder counts as missing too. Relative paths resolve against the current directory:
    /// songs/a.mid in /work becomes /work/songs/a.mid.
    /// </summary>
    private static string Existing(string path) =>
        File.Exists(path) ? Path.GetFullPath(path) : throw new FileNotFoundException($"File not found: {path}", path);

    /// <summary>
    /// Returns a new option per call, so each command must query the instance it was built with.
    /// </summary>
    private static Option<string?> SoundFontOption() =>
        new("--soundfont") { Description = "The General MIDI sound font (.sf2) to render with." };
}
