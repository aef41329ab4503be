using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;

namespace TiltRoom.Game.Tests;

/// <summary>The game scene with the simulated ads set up for a test.</summary>
internal static class AdsKit
{
    public static TestGame Start(Action<AdsSettings>? configure = null, string? errors = null)
    {
        var g = TestGame.Create();
        var settings = AdsSdk.Of(g.Engine).Settings;
        settings.LoadLatency = 0.1f;
        settings.ErrorPolicy = errors;
        configure?.Invoke(settings);
        g.Engine.LoadSceneNow("GameMain");
        return g;
    }

    public static AdsSdk Sdk(this TestGame g) => AdsSdk.Of(g.Engine);

    public static AdMobControllerScript Controller(this TestGame g) => g.Engine.Find("AdMob")!.GetComponent<AdMobControllerScript>()!;

    /// <summary>Taps the close button of the ad on screen.</summary>
    public static void CloseAd(this TestGame g)
    {
        g.Host.TapAt(g.Sdk().ShowingAd!.CloseButton.Center);
    }

    /// <summary>The texts of the box the controller shows, or none when it shows none.</summary>
    public static List<string>? BoxTexts(this TestGame g)
    {
        var box = g.Controller().ShownBox;
        if (box is null)
        {
            return null;
        }
        var texts = new List<UiText>();
        box.GetComponentsInChildren(texts, includeInactive: false);
        return [.. texts.Select(t => t.Text).Where(t => t.Length > 0)];
    }

    /// <summary>Registers an empty scene under a name the game loads, to see the load happen.</summary>
    public static void StandIn(this TestGame g, string scene) => g.Engine.Scenes.Register(scene, _ => { });
}
