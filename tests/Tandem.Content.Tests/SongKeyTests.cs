/*
 * Runs sample keys through SongKey.IsValid and SongKey.Problem, which must agree: Problem returns
 * null exactly when the key is valid. Valid keys are also extended with suffixes and must still
 * pass IsPlainName.
 */
using Vessmar.Data;

namespace Tandem.Content.Tests;

/// <summary>The song-key rule that the record, the custom songs file, the form, the tool and the host share.</summary>
public class SongKeyTests
{
    /// <summary>
    /// Dots are refused only when nothing else but spaces is left, so "..x" passes and " . " does
    /// not. Separators, the colon and control characters are refused anywhere.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("night drive+2", true)]
    [InlineData("a b#c%?", true)]
    [InlineData("..x", true)]
    [InlineData("x..", true)]
    [InlineData("Ночной_паром", true)]
    [InlineData("夜の船", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData(" . ", false)]
    [InlineData("../a", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a:b", false)]
    [InlineData("a\tb", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\0b", false)]
    public void A_key_is_a_plain_portable_file_name(string? key, bool valid)
    {
        Assert.Equal(valid, SongKey.IsValid(key));
        Assert.Equal(valid, SongKey.Problem(key) is null);
        if (valid)
        {
            // what the host and the cache hold for a valid key passes the same rule
            Assert.True(SongKey.IsPlainName(key + ".bin"));
            // This suffix adds 42 characters, so a key of 200 bytes would make a name of 242.
            Assert.True(SongKey.IsPlainName(key + ".mp3." + new string('f', 32) + ".part"));
        }
    }

    [Fact]
    public void A_lone_surrogate_is_no_file_name()
    {
        Assert.False(SongKey.IsValid("a" + (char)0xD800));
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    public void A_key_is_at_most_200_bytes_of_UTF8(int bytes, bool valid)
    {
        // For 201 this is 100 two-byte letters and an "x": only 101 characters, so a limit counted
        // in characters would wrongly accept it.
        var twoByteChars = new string('é', bytes / 2) + (bytes % 2 == 1 ? "x" : "");

        Assert.Equal(valid, SongKey.IsValid(twoByteChars));
        Assert.Equal(valid, SongKey.IsValid(new string('k', bytes)));
    }

    [Fact]
    public void The_reason_names_what_is_wrong()
    {
        Assert.Equal("Please enter the song's key", SongKey.Problem(""));
        Assert.Contains("too long", SongKey.Problem(new string('k', 201)));
        Assert.Contains("plain file name", SongKey.Problem("a:b"));
    }
}
