using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests;

/// <summary>A run that ends without warning (killed, power lost) and the next start on the same data folder.</summary>
public sealed class InterruptedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tiltroom-cut-").FullName;

    private readonly List<HeadlessHost> _hosts = [];

    public void Dispose()
    {
        // A write handed over in a host's last frame may still be on the writer's thread.
        foreach (var host in _hosts)
        {
            host.Engine.Prefs.Save();
        }
        Directory.Delete(_dir, recursive: true);
    }

    private HeadlessHost Start()
    {
        Log.ClearCaptured();
        var host = new HeadlessHost(TiltRoomApp.Start(new GameOptions { DataDirectory = _dir, Seed = 1, Language = "en" }));
        host.RunFrames(1);
        _hosts.Add(host);
        return host;
    }

    [Fact]
    public void A_run_cut_short_during_a_draw_starts_next_time_with_the_skin_chosen_before_it()
    {
        var first = Start();
        GlobalDataScript.CoinCount = 5000;
        GlobalDataScript.ItemObjList[2].OpenItem();
        GlobalDataScript.SelectItemKeyName = "ItemObj3";
        first.Engine.LoadSceneNow(GlobalDataScript.SCENE_ITEM_COLLECTION);
        first.RunFrames(1);
        Assert.True(first.Tap(first.FindUi("ImgGacha")));
        first.RunSeconds(1f);
        Assert.Contains(first.Engine.Objects, o => o.GetComponent<ItemGachaScript>() is { AnimMode: not ItemGachaScript.ANIME_IDLE });
        // The frame's write is under way on the writer's thread; a crash after it finished is the case here.
        first.Engine.Prefs.Save();
        var saved = PreferenceStore.Open(_dir);
        var flipped = saved.GetString("SelectObj");
        Assert.NotEqual("ItemObj3", flipped);
        Assert.Equal(0, saved.GetInt(flipped));

        // The process is gone here: no shutdown, nothing more written.
        var second = Start();

        Assert.Equal("ItemObj3", GlobalDataScript.SelectItemKeyName);
        Assert.Equal(5000, GlobalDataScript.CoinCount); // charged only at the end of a draw
        Assert.Empty(Log.Errors);
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Warning);

        // A selection that names no skin still falls back to the first one.
        second.Engine.Shutdown();
        var store = PreferenceStore.Open(_dir);
        store.SetString("SelectObj", "ItemObj99");
        store.Save();
        Start();
        Assert.Equal("ItemObj1", GlobalDataScript.SelectItemKeyName);
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("is not owned", StringComparison.Ordinal));
    }

    [Fact]
    public void A_draw_that_ends_selects_its_prize_for_the_next_start()
    {
        var first = Start();
        GlobalDataScript.CoinCount = 5000;
        first.Engine.LoadSceneNow(GlobalDataScript.SCENE_ITEM_COLLECTION);
        first.RunFrames(1);
        Assert.True(first.Tap(first.FindUi("ImgGacha")));
        first.RunSeconds(7f);
        var prize = GlobalDataScript.SelectItemKeyName;
        Assert.NotEqual("ItemObj1", prize);
        first.Engine.Prefs.Save();

        Start();
        Assert.Equal(prize, GlobalDataScript.SelectItemKeyName);
    }
}
