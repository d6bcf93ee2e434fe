/*
 * Checks the song records, note files and audio in the game's resources folder as they lie on
 * disk. Records and HostKeys turn the files they find into theory cases, so an added song is
 * tested without a change here. Both theories end in AssertPlayable, which decrypts a note file
 * through Decrypt, generates its Easy chart and checks length, spacing and balance. All paths hang
 * off Resources, which RepositoryRoot finds by walking up from the test binaries.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tandem.ContentTool.Authoring;
using Vessmar.Data;

namespace Tandem.ContentTool.Tests.Authoring;

/// <summary>
/// Checks the committed song assets the way the game will read them, under the game's own settings. The note
/// files are decrypted here with the platform's primitives, so the process-wide content key stays untouched.
/// </summary>
public class ShippedSongsTests
{
    /// <summary>
    /// Resolved once for the type, so a missing repository root shows up as a type initialisation
    /// failure rather than as one failed assertion.
    /// </summary>
    private static readonly string Resources = Path.Combine(RepositoryRoot(), "src", "Tandem.Game", "resources");

    public static TheoryData<string> Records() =>
        new(Directory.GetFiles(Path.Combine(Resources, "SongInstances"), "*.json").Select(Path.GetFileName).OfType<string>());

    /// <summary>
    /// The cases come from the .bin files, so an .mp3 without a chart beside it produces no case.
    /// </summary>
    public static TheoryData<string> HostKeys() =>
        new(Directory.GetFiles(Path.Combine(Resources, "HostContent"), "*.bin").Select(Path.GetFileNameWithoutExtension).OfType<string>());

    [Fact]
    public void EveryFigureHasASongAndTheOpeningSongIsTheGentlest()
    {
        var records = Directory.GetFiles(Path.Combine(Resources, "SongInstances"), "*.json")
            .Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement).ToList();
        // Sorting both sides makes this a comparison with duplicates counted: a figure with no
        // record fails, and so does a figure with two.
        Assert.Equal(Figures.Names.OrderBy(n => n), records.Select(r => r.GetProperty("scene").GetString()).OrderBy(n => n));
        var first = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "SongInstances", "1.Opening_Song.json"))).RootElement;
        Assert.Equal(1, first.GetProperty("difficulty").GetInt32());
        Assert.Equal(records.Min(r => r.GetProperty("difficulty").GetInt32()), first.GetProperty("difficulty").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void AShippedRecordNamesItsFilesAndItsChartPlays(string record)
    {
        var song = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "SongInstances", record))).RootElement;
        Assert.Equal("SongLocal", song.GetProperty("kind").GetString());
        Assert.Contains(song.GetProperty("scene").GetString(), Figures.Names);
        Assert.InRange(song.GetProperty("duration").GetInt32(), 60, 120);
        Assert.True(Vessmar.Data.SongKey.IsValid(song.GetProperty("songKey").GetString()));
        // Length throws when the file does not exist, so this covers a wrong audio name as well as
        // a stub of a file.
        Assert.True(new FileInfo(Path.Combine(Resources, song.GetProperty("audio").GetString()!)).Length > 100_000);
        AssertPlayable(File.ReadAllBytes(Path.Combine(Resources, song.GetProperty("notes").GetString()!)), song.GetProperty("duration").GetInt32());
    }

    [Theory]
    [MemberData(nameof(HostKeys))]
    public void AHostSongHasAudioAndAChartThatPlays(string key)
    {
        Assert.True(new FileInfo(Path.Combine(Resources, "HostContent", key + ".mp3")).Length > 100_000);
        // No record with a duration is read for these songs, so the chart gets the longest
        // duration a shipped record may have.
        AssertPlayable(File.ReadAllBytes(Path.Combine(Resources, "HostContent", key + ".bin")), 120);
    }

    private static void AssertPlayable(byte[] notes, int duration)
    {
        List<NoteData>? easy = null;
        new ContentNoteGenerator().GenerateNotes(Decrypt(notes), Difficulty.Easy, null, list => easy = list, error => Assert.Fail(error));
        // Still null when neither callback ran, which would otherwise pass unnoticed.
        Assert.NotNull(easy);
        Assert.True(easy!.Count >= 30, $"{easy.Count} notes");
        Assert.True(easy[0].timeAppear >= ChartGenerator.FirstNoteTime - 0.001);
        for (var i = 1; i < easy.Count; i++)
        {
            // The play takes notes in list order, so each must start after the one before has ended.
            Assert.True(easy[i].timeAppear > easy[i - 1].timeAppear + easy[i - 1].duration);
        }

        // Zero stands for a note that is not held; any other length must reach the minimum.
        Assert.All(easy, n => Assert.True(n.duration == 0 || n.duration >= ChartGenerator.HoldMinimum));
        Assert.True(easy[^1].timeAppear + easy[^1].duration < duration);
        // Odd and even pitches must both carry a fair share: of 40 notes, 12 to 28 must be odd.
        Assert.InRange(easy.Count(n => n.nodeID % 2 != 0), easy.Count * 0.3, easy.Count * 0.7);
    }

    private static byte[] Decrypt(byte[] notes)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "settings.json")));
        var password = SHA256.HashData(Encoding.UTF8.GetBytes(settings.RootElement.GetProperty("contentPassword").GetString()!));
        var salt = Convert.FromHexString(settings.RootElement.GetProperty("contentSalt").GetString()!);
        // One derivation gives 48 bytes: the first 32 are the AES key and the last 16 the
        // initialisation vector. Its password is the SHA-256 hash of the configured text, not the
        // text itself.
        var derived = Rfc2898DeriveBytes.Pbkdf2(password, salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        return aes.DecryptCbc(notes, derived[32..], PaddingMode.PKCS7);
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null above the top folder, which ends the walk and leads to the exception
        // below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Tandem.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
