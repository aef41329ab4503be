/*
 * Checks that coins and stars count once when a collider enters them, and that a coin's object
 * outlives its collection by about a second. The tests bring pickup and collider together by
 * setting positions, then step a few frames so the contact is noticed. Where the room must not
 * tilt, the mode is set to CLEAR first. Totals are read from the static TempCoin and TempStar.
 */
using System.Numerics;
using Selvane;
using TiltRoom.Platform;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class PickupTests
{
    [Fact]
    public void A_coin_counts_once_however_many_colliders_enter_and_goes_a_second_later()
    {
        var g = TestGame.Start();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR; // hold the stage still
        g.Frames(20);
        GlobalDataScript.TempCoin = 99998;
        var coin = g.Stage().FindChild("Coin1")!;
        var body = coin.FindChild("Coin")!;
        // Kept to show that the coin turns by itself before anyone collects it.
        var spin = body.Transform.LocalRotation;
        g.Frames(5);
        Assert.NotEqual(spin, body.Transform.LocalRotation);
        Assert.False(coin.FindChild("kirakira")!.ActiveSelf);

        // The player's body and its five judges all enter the coin.
        coin.Transform.Position = g.Player().Transform.Position;
        g.Frames(3);
        Assert.Equal(99999, GlobalDataScript.TempCoin);
        Assert.True(coin.GetComponent<CoinControllerScript>()!.GetFlg);
        Assert.True(coin.FindChild("kirakira")!.ActiveSelf);
        Assert.True(coin.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(body.GetComponent<Animator>()!.Enabled);
        g.Seconds(0.5f);
        // The player still stands in the coin half a second later, and the count has not moved.
        Assert.Equal(99999, GlobalDataScript.TempCoin);
        // Together with the wait above this makes 1.1 s, just past the coin's last second.
        g.Seconds(0.6f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(99999, GlobalDataScript.TempCoin);
    }

    [Fact]
    public void A_collected_coin_no_longer_counts_as_pressing_on_the_player()
    {
        var g = TestGame.Start();
        g.Frames(2);
        var coin = g.Stage().FindChild("Coin1")!;
        // The mode stays PLAY here, because the player's judges record contacts only during play.
        coin.Transform.Position = g.Player().Transform.Position;
        g.Frames(4);
        Assert.Equal(1, GlobalDataScript.TempCoin);
        // The coin still exists, so its absence from the hit lists comes from being collected and
        // not from being destroyed.
        Assert.False(coin.IsDestroyed);
        Assert.DoesNotContain("Coin1", g.PlayerScript().HitOtherList);
        Assert.Empty(g.PlayerScript().HitMyList);
    }

    [Fact]
    public void Any_collider_collects_a_star()
    {
        var g = TestGame.Start();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
        g.Frames(20);
        var star = g.Stage().FindChild("Star1")!;
        var table = g.Stage().FindChild("Table")!;
        // The star is moved onto the table, away from the player, so a piece of furniture does the
        // collecting.
        star.Transform.Position = table.Transform.Position;
        g.Frames(3);
        Assert.Equal(1, GlobalDataScript.TempStar);
        Assert.True(star.GetComponent<StarControllerScript>()!.GetFlg);
    }

    [Fact]
    public void A_two_dimensional_coin_drops_its_body_first_and_counts_once()
    {
        var g = TestGame.Start();
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
        g.Frames(2);
        var pickup = g.Engine.CreateObject("Coin2DPickup");
        // Thirty units up, clear of the room and its colliders.
        pickup.Transform.Position = new Vector3(0f, 30f, 0f);
        pickup.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true, Is2D = true });
        pickup.AddComponent(new AudioSource { Clip = GameSounds.Coin });
        pickup.CreateChild("Coin2D");
        PlayFieldEffects.AddSparkle(pickup, Color.White);
        // Added last, so the sound, the child and the sparkle are in place whenever the script
        // looks for them.
        pickup.AddComponent<Coin2dControlScript>();
        var mover = g.Engine.CreateObject("Mover2D");
        mover.Transform.Position = new Vector3(5f, 30f, 0f);
        // Kinematic and without gravity, the mover stays exactly where the test puts it.
        mover.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        mover.AddComponent(new BoxCollider { Size = Vector3.One, Is2D = true });
        g.Frames(2);
        // Both boxes reach 0.5 from their centres, so at 5 apart in x they do not touch; at 0.2
        // they overlap.
        Assert.Equal(0, GlobalDataScript.TempCoin);

        mover.Transform.Position = new Vector3(0.2f, 30f, 4f); // far off in z: the 2D test looks only at x-y
        g.Frames(2);
        Assert.Equal(1, GlobalDataScript.TempCoin);
        g.Seconds(0.25f);
        Assert.Null(pickup.FindChild("Coin2D"));
        Assert.False(pickup.IsDestroyed);
        // About 1.1 s after the contact in all: the child went within the first quarter second,
        // the pickup itself after a full one.
        g.Seconds(0.8f);
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(1, GlobalDataScript.TempCoin);
    }
}
