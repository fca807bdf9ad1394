using Platform;
using tumbleyard;

namespace Game.Tests.match;

public sealed class ScreenStatusUpdaterTests : IDisposable
{
    readonly SO.StringVariable status = DataAsset.Create<SO.StringVariable>("Status");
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
}
