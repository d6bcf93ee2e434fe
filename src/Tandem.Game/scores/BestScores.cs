using System.Text.Json;
using System.Text.Json.Serialization;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Gameplay;
using Vessmar.Data;

namespace Tandem.Game.Scores;

/// <summary>
/// The best score, accuracy and grade per song and difficulty, in <see cref="FileName"/> in the data folder.
/// Every new best is written at once and atomically (a temporary file of its own, flushed, then renamed over
/// the old one), so a crash leaves the old file or the new one, never half of one. A file that does not read
/// is moved aside to <see cref="FileName"/> + ".damaged" with a warning, and the game goes on with no bests.
/// </summary>
public sealed class BestScores
{
    public const string FileName = "best-scores.json";

    private static readonly WorldSlot<BestScores?> _ofWorld = new();

    private readonly string _path;
    private readonly Logger _log;
    private readonly Dictionary<(string Song, Difficulty Difficulty), BestScore> _best = new();

    /// <summary>Reads the file at <paramref name="path"/> when there is one.</summary>
    public BestScores(string path, Logger log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>The bests of <paramref name="world"/>'s data folder, read on first use.</summary>
    public static BestScores Of(World world) =>
        _ofWorld.In(world) ??= new BestScores(world.DataFolder.Combine(FileName), world.Logger);

    /// <summary>The best of a song at a difficulty, or null before its first play.</summary>
    public BestScore? Get(string songKey, Difficulty difficulty) =>
        _best.TryGetValue((songKey, difficulty), out var best) ? best : null;

    /// <summary>
    /// Keeps <paramref name="results"/> when they beat the best so far (a higher score; the first play that
    /// scores at all), and saves. Returns whether they did.
    /// </summary>
    public bool Record(string songKey, Difficulty difficulty, PlayResults results)
    {
        var previous = Get(songKey, difficulty);
        if (results.Score <= (previous?.Score ?? 0))
        {
            return false;
        }
        _best[(songKey, difficulty)] = new BestScore(results.Score, results.Accuracy, results.Grade);
        Save();
        return true;
    }

    private void Save()
    {
        var entries = _best
            .OrderBy(p => p.Key.Song, StringComparer.Ordinal)
            .ThenBy(p => p.Key.Difficulty)
            .Select(p => new Entry(p.Key.Song, p.Key.Difficulty.ToString(), p.Value.Score, p.Value.Accuracy, p.Value.Grade.ToString()))
            .ToList();
        // a name of its own, so that two running games never write into the same temporary file
        var temp = _path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new Document(1, entries), BestScoresJson.Default.Document);
                stream.Flush(true);
            }
            File.Move(temp, _path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The best scores could not be saved: " + e.Message);
            TryDelete(temp);
        }
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }
        try
        {
            var document = JsonSerializer.Deserialize(File.ReadAllBytes(_path), BestScoresJson.Default.Document)
                ?? throw new JsonException("empty document");
            foreach (var e in document.Scores ?? throw new JsonException("no scores"))
            {
                if (string.IsNullOrEmpty(e.Song) || !Enum.TryParse<Difficulty>(e.Difficulty, out var difficulty)
                    || difficulty is < Difficulty.SuperEasy or >= Difficulty.NUM_TYPE
                    || !Enum.TryParse<Grade>(e.Grade, out var grade) || !Enum.IsDefined(grade)
                    || e.Score < 0 || e.Accuracy is < 0 or > 100)
                {
                    throw new JsonException("an entry is not a best score");
                }
                _best[(e.Song, difficulty)] = new BestScore(e.Score, e.Accuracy, grade);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            _best.Clear();
            MoveAside();
        }
    }

    private void MoveAside()
    {
        var aside = _path + ".damaged";
        try
        {
            File.Move(_path, aside, true);
            _log.Warning($"The best scores file could not be read and was moved to {Path.GetFileName(aside)}; bests start afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The best scores file could not be read, nor moved aside: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file's form, read and written through <see cref="BestScoresJson"/>, without reflection.</summary>
    internal sealed record Document(int Version, List<Entry>? Scores);

    internal sealed record Entry(string Song, string Difficulty, int Score, int Accuracy, string Grade);
}

/// <summary>The best-score file's JSON, made at build time, so that trimmed and native builds read it too.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(BestScores.Document))]
internal sealed partial class BestScoresJson : JsonSerializerContext;
