/*
 * Drives a status updater through its player-event calls and watches two results: the string
 * variable it writes its line to, and the good and bad counters that the constructor hooks to its
 * two callback lists. xUnit makes a new instance for each test case, so both counters start at
 * zero. The engine is reset before the scene object is made and again in Dispose, which keeps
 * engine state from leaking into the next test.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

public sealed class ScreenStatusUpdaterTests : IDisposable
{
    readonly StringVariable status = DataAsset.Create<StringVariable>("Status");
    readonly ScreenStatusUpdater su;
    int good, bad;

    public ScreenStatusUpdaterTests()
    {
        Engine.Reset();
        Log.Echo = false;
        su = new SceneObject("Status").AddComponent<ScreenStatusUpdater>();
        su.statusString = status;
        su.OnUpdateGoodStatus.Add(() => good++);
        su.OnUpdateBadStatus.Add(() => bad++);
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void Praise_and_scorn_are_drawn_from_their_own_lists_each_raising_its_own_callbacks()
    {
        var praised = new HashSet<string>();
        var scorned = new HashSet<string>();
        // Each pass brings one good line and two bad ones, hence 200 and 400. The status is read
        // after each call because the next call overwrites it.
        for (int i = 0; i < 200; i++)
        {
            su.OnPlayerHit();
            praised.Add(status.value!);
            su.OnPlayerMiss();
            scorned.Add(status.value!);
            su.OnPlayerDeath();
            scorned.Add(status.value!);
        }
        Assert.Equal((200, 400), (good, bad));
        // 200 uniform draws from 10 and 400 from 9 reach every entry
        Assert.Equal(ScreenStatusUpdater.Praise.Order(), praised.Order());
        Assert.Equal(ScreenStatusUpdater.Scorn.Order(), scorned.Order());
        Assert.Contains("GET'EM !", praised);
        Assert.Contains(":( !", scorned);
    }

    [Fact]
    public void Being_hurt_always_says_ouch_as_bad_news()
    {
        su.OnPlayerHit();
        su.OnPlayerHurt();
        Assert.Equal("Ouch!", status.value);
        Assert.Equal((1, 1), (good, bad));
    }

    [Theory]
    [InlineData(1, "hmhm", "+-+-")]   // every miss mocked
    [InlineData(2, "hmhm", "+.+.")]   // one slip after a landed strike goes unremarked
    [InlineData(2, "hmmmh", "+.--+")] // the second miss in a row is mocked, and each after it
    [InlineData(2, "mhm", ".+.")]
    public void A_miss_is_mocked_only_once_enough_come_in_a_row(int missesBeforeScorn, string verdicts, string said)
    {
        su.missesBeforeScorn = missesBeforeScorn;
        var heard = "";
        foreach (char v in verdicts)
        {
            // The counters are read before the call, and whichever rose gives the sign; a dot
            // means neither did. With a threshold of 2, hmmmh is heard as +.--+, because the first
            // miss only starts the run.
            int g = good, b = bad;
            if (v == 'h') su.OnPlayerHit(); else su.OnPlayerMiss();
            heard += good > g ? '+' : bad > b ? '-' : '.';
        }
        Assert.Equal(said, heard);
    }

    [Fact]
    public void Nothing_is_said_while_quiet_and_the_words_come_back_after()
    {
        su.quiet = true;
        status.value = "";
        su.OnPlayerHit();
        su.OnPlayerMiss();
        su.OnPlayerMiss();
        su.OnPlayerHurt();
        Assert.Equal((0, 0, ""), (good, bad, status.value));
        // Speak ends the quiet without the test clearing the flag itself. The count of 1 shows
        // that the earlier hit was dropped and not held back for later.
        su.Speak();
        su.OnPlayerHit();
        Assert.Equal(1, good);
    }
}
