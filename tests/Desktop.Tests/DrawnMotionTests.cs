/*
 * Feeds both effects chosen times in place of a running clock, so each phase is sampled at a known
 * moment. Both remember earlier calls, so the order of the calls is part of each test.
 */
using System.Numerics;
using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

/// <summary>The drawn-only motions: squash and stretch of the figure, and the veil over a scene change.</summary>
public sealed class DrawnMotionTests
{
    [Fact]
    public void A_squashed_figure_bulges_then_overshoots_once_released_and_settles_back()
    {
        var engine = new GameEngine();
        var player = engine.CreateObject("Player");
        var anime = player.CreateChild("Model").AddComponent<Animator>();
        var squash = new SquashStretch();
        Assert.Equal(Vector3.One, squash.Factors(anime, 0f));

        player.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        var flat = squash.Factors(anime, 0.1f);
        // The object itself is already flat in Y, so the factor leaves Y at 1 and only widens X
        // and Z.
        Assert.Equal(1f, flat.Y);
        Assert.True(flat.X > 1.2f && flat.Z > 1.2f, $"no bulge: {flat}");

        player.Transform.LocalScale = Vector3.One;
        // Lets the effect see the release at 0.2; the stretch is then read 0.06 later, and by 0.5
        // it must be gone.
        squash.Factors(anime, 0.2f);
        var spring = squash.Factors(anime, 0.26f);
        Assert.True(spring.Y > 1.1f && spring.X < 1f, $"no stretch along the released axis: {spring}");
        Assert.Equal(Vector3.One, squash.Factors(anime, 0.5f));
    }

    [Fact]
    public void A_scene_load_veils_the_picture_and_holds_input_for_a_quarter_second_but_the_first_scene_does_not()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("One", e => e.CreateObject("a"));
        engine.Scenes.Register("Two", e => e.CreateObject("b"));
        var fader = new SceneFader();
        engine.LoadSceneNow("One");
        fader.Update(engine, 10.0);
        Assert.False(fader.Fading(10.0));

        engine.Tick(0.1f);
        engine.LoadSceneNow("Two");
        fader.Update(engine, 20.0);
        Assert.True(fader.Fading(20.0));
        Assert.True(fader.Fading(20.2));
        // The end is exclusive: at exactly Duration the veil is already over.
        Assert.False(fader.Fading(20.0 + SceneFader.Duration));
        // A further update on the same scene must not start the veil again.
        fader.Update(engine, 20.3);
        Assert.False(fader.Fading(20.3));
    }
}
