/*
 * Pins down the score, the streak and the hit and miss counts that GameManager keeps, and the two
 * side colours. Some tests feed outcomes straight to the manager through Report, with the song's
 * one note far off at 30 s, and read the totals back. Another plays a real chart through a
 * Presser, to show that notes taken at the stations lead to the same sums.
 */
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class ScoringTests
{
    // P: perfect hit, h: plain hit, m: miss, as the bullets and stations report them.
    [Theory]
    [InlineData("PPPPPPPPPP", 65, 10, 0)]
    [InlineData("PPPPPPPPPPP", 76, 10, 0)]
    [InlineData("PPPPPPPPPPPh", 77, 0, 0)]
    [InlineData("mmPh", 3, 0, 0)]
    [InlineData("PPmP", 7, 1, 1)]
    public void Hits_score_one_plus_the_capped_streak_and_misses_count_from_the_first_hit(
        string events, int score, int streak, int misses)
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));

        foreach (var e in events)
        {
            Report(manager, e);
        }

        // A perfect hit raises the streak first, up to 10, and then scores 1 + streak, so ten give
        // 2 + 3 + ... + 11 = 65 and the eleventh adds 11. A plain hit scores 1 and resets the
        // streak. In PPmP the miss resets it too: 2 + 3 + 2 = 7.
        Assert.Equal(score, manager.Score);
        Assert.Equal(streak, manager._perfectStreak);
        Assert.Equal(misses, manager.Results.Misses);
        Assert.Equal(events.Count(e => e != 'm'), manager.Results.Hits);
        Assert.Equal(events.Count(e => e == 'P'), manager.Results.Perfect);
    }

    /// <summary>
    /// After PPP the streak is 3, so a full hold earns 4; half earns 2, and 0.51 gives 2.04, which
    /// rounds up to 3. With no streak even 0.01 earns 1, but a share of 0 earns nothing.
    /// </summary>
    [Theory]
    [InlineData("", 0.01f, 1)]
    [InlineData("", 0f, 0)]
    [InlineData("PPP", 0.5f, 2)]
    [InlineData("PPP", 0.51f, 3)]
    [InlineData("PPP", 1f, 4)]
    public void A_hold_bonus_is_the_streak_plus_one_times_the_held_share_rounded_up(string before, float ratio, int bonus)
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        foreach (var e in before)
        {
            Report(manager, e);
        }

        var score = manager.Score;
        manager.BonusScore(Polarity.Negative, ratio);

        Assert.Equal(score + bonus, manager.Score);
    }

    [Fact]
    public void Hits_and_misses_count_only_while_playing_but_a_hold_bonus_counts_in_every_state()
    {
        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(new MidiChart().Tap(72, 30), 5));
        Report(manager, 'P');
        manager.EndGame();

        Report(manager, 'P');
        Report(manager, 'm');
        // The streak of 1 outlives EndGame, so a full hold still adds 1 + 1 to the 2 points of the
        // first hit.
        manager.BonusScore(Polarity.Positive, 1f);

        Assert.True(manager.HasEnded);
        Assert.Equal((1, 0, 2 + 2), (manager.Results.Hits, manager.Results.Misses, manager.Score));
    }

    [Fact]
    public void A_real_play_scores_ten_perfect_hits_65_the_eleventh_11_and_a_plain_one_1()
    {
        var chart = new MidiChart();
        for (var i = 0; i < 12; i++)
        {
            // Pitches 72 and 73 alternate between the sides, yet the streak climbs through both,
            // since it is one count for the whole play.
            chart.Tap(72 + (i % 2), 5.0 + i * 0.5);
        }

        using var play = TestGame.ForPlay();
        var manager = play.StartPlay(play.Song(chart, 14));
        var presser = new Presser(play)
        {
            DistanceFor = press => press < 11 ? Presser.PerfectDistance : Presser.EarlyDistance,
        };

        presser.Run(13);

        Assert.Equal((12, 11, 0), (manager.Results.Hits, manager.Results.Perfect, manager.Results.Misses));
        Assert.Equal(65 + 11 + 1, manager.Score);
        Assert.Empty(play.Notes);
    }

    [Theory]
    [InlineData(Polarity.Negative, 255, 110, 110)]
    [InlineData(Polarity.Positive, 135, 195, 240)]
    public void The_side_colours_are_whole_eight_bit_values(Polarity side, int r, int g, int b)
    {
        var colour = Constants.Of(side);

        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)255), colour.ToBytes());
        Assert.Equal((r / 255f, g / 255f, b / 255f, 1f), (colour.R, colour.G, colour.B, colour.A));
    }

    /// <summary>
    /// Turns one letter into the call a bullet or station would make; any character but P and h
    /// counts as a miss.
    /// </summary>
    private static void Report(GameManager manager, char e)
    {
        switch (e)
        {
            case 'P':
                manager.NoteSuccess(Polarity.Positive, true);
                break;
            case 'h':
                manager.NoteSuccess(Polarity.Negative, false);
                break;
            default:
                manager.IncreaseWrong();
                break;
        }
    }
}
