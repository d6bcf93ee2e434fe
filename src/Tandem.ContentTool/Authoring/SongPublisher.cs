using Vessmar.Data;
namespace Tandem.ContentTool.Authoring;

/// <summary>
/// Makes a song ready for the content host: charts the music (unless a chart is given), renders it (unless
/// audio is given), encrypts the chart and writes KEY.bin and KEY.mp3 into the content folder.
/// </summary>
public sealed class SongPublisher
{
    private readonly TextWriter _log;
    private readonly Func<byte[], MusicPiece> _readMusic;
    private readonly Func<byte[], byte[]> _encrypt;
    private readonly AudioRenderer? _renderer;

    public SongPublisher(TextWriter log, Func<byte[], MusicPiece> readMusic, Func<byte[], byte[]> encrypt, AudioRenderer? renderer)
    {
        _log = log;
        _readMusic = readMusic;
        _encrypt = encrypt;
        _renderer = renderer;
    }

    /// <summary>Publishes one song; throws <see cref="ArgumentException"/> for a bad key or figure.</summary>
    public PublishedSong Publish(PublishRequest request)
    {
        if (SongKey.Problem(request.Key) is { } problem)
        {
            throw new ArgumentException($"song key \"{request.Key}\": {problem}");
        }

        if (!Figures.Names.Contains(request.Scene))
        {
            throw new ArgumentException($"unknown figure \"{request.Scene}\"; one of: {string.Join(", ", Figures.Names)}");
        }

        if (request.AudioPath is null)
        {
            // Say what is missing before any work is done, not after charting.
            var missing = _renderer?.FindMissing() ?? new[] { "no audio given and no renderer available" };
            if (missing.Count > 0)
            {
                throw new InvalidOperationException("cannot render audio: " + string.Join("; ", missing));
            }
        }

        Directory.CreateDirectory(request.Folder);
        var notesPath = Path.Combine(request.Folder, request.Key + ".bin");
        var audioPath = Path.Combine(request.Folder, request.Key + ".mp3");

        _log.WriteLine($"[1/4] reading {request.MusicPath}");
        var piece = _readMusic(File.ReadAllBytes(request.MusicPath));

        byte[] chart;
        if (request.ChartPath is null)
        {
            _log.WriteLine("[2/4] charting five difficulties");
            var lanes = ChartGenerator.Generate(piece, request.Seed);
            _log.WriteLine("      " + string.Join(", ", lanes.Select(l => $"{l.Band.Name} {l.Notes.Count}")));
            chart = ChartFile.Write(lanes);
        }
        else
        {
            _log.WriteLine($"[2/4] using chart {request.ChartPath}");
            chart = File.ReadAllBytes(request.ChartPath);
        }

        if (request.AudioPath is null)
        {
            _log.WriteLine("[3/4] rendering audio (this takes a while)");
            var rendered = audioPath + ".part";
            _renderer!.Render(request.MusicPath, rendered);
            File.Move(rendered, audioPath, overwrite: true);
        }
        else
        {
            _log.WriteLine($"[3/4] copying audio {request.AudioPath}");
            WriteWhole(audioPath, File.ReadAllBytes(request.AudioPath));
        }

        _log.WriteLine($"[4/4] encrypting the chart into {notesPath}");
        WriteWhole(notesPath, _encrypt(chart));

        return new PublishedSong(request.Key, request.Title, request.Artist, (int)Math.Ceiling(piece.End), request.Scene, notesPath, audioPath);
    }

    /// <summary>Writes beside the target and renames, so a file the host serves is never half written.</summary>
    private static void WriteWhole(string path, byte[] bytes)
    {
        var part = path + ".part";
        File.WriteAllBytes(part, bytes);
        File.Move(part, path, overwrite: true);
    }
}
