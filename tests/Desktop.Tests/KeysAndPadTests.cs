/*
 * Checks that one fake device alone, keyboard or pad, can move the focus, leave a screen and work
 * the pause menu. Words such as "press" become a NavInput in Player.Say, and Game.Frame offers
 * that to the menu before the game sees it. Open brings a Game to a named screen and returns the
 * word that leaves it with a check that it was left, while Reachable searches the buttons with
 * FocusWalk and does not step the engine. Screens are set up through static state such as GameMode
 * and StarCount, so a Game has to be created before those values are written.
 */
using System.Numerics;
using Raylib_cs;
using Selvane;
using TiltRoom.Game.Tests;
using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace TiltRoom.Desktop.Tests;

/// <summary>Every screen walked and left with only keys, and with only a pad, through real headless frames.</summary>
public sealed class KeysAndPadTests
{
    /// <summary>
    /// Used for the headless screen and for the menu layout alike, so that a click position worked
    /// out from a row lands on that same row.
    /// </summary>
    private const int W = 540, H = 960;

    /// <summary>A player's hands: the keyboard alone or the pad alone, saying the same things.</summary>
    public enum Hands
    {
        Keys,
        Pad,
    }

    /// <summary>
    /// Turns a word into the input of a single tap on one device. The fakes live as long as the
    /// Player, so successive words come from the same keyboard or pad.
    /// </summary>
    private sealed class Player(Hands hands)
    {
        private readonly FakeKeyboard _keys = new();
        private readonly FakePad _pad = new() { Connected = hands == Hands.Pad };

        public NavInput Say(string what)
        {
            if (hands == Hands.Keys)
            {
                // Escape stands for both "back" and "menu", since the keyboard has one key for the
                // two. An unknown word taps the Null key.
                _keys.Tap(what switch
                {
                    "up" => KeyboardKey.Up,
                    "down" => KeyboardKey.Down,
                    "left" => KeyboardKey.Left,
                    "right" => KeyboardKey.Right,
                    "press" => KeyboardKey.Enter,
                    "back" or "menu" => KeyboardKey.Escape,
                    _ => KeyboardKey.Null,
                });
                // The keyboard's read also takes a pad; a disconnected one keeps pad input out of
                // the keys-only case.
                return _keys.Read(new FakePad { Connected = false });
            }
            // Here "back" and "menu" are different buttons, B and Start. Start is the default arm,
            // so a misspelt word would press Start and not fail.
            _pad.Tap(what switch
            {
                "up" => PadButton.Up,
                "down" => PadButton.Down,
                "left" => PadButton.Left,
                "right" => PadButton.Right,
                "press" => PadButton.A,
                "back" => PadButton.B,
                _ => PadButton.Start,
            });
            return _pad.Read();
        }
    }

    /// <summary>
    /// A started game with its host and input handling, advanced through Frame so that a press
    /// meets the menu and the game in a fixed order.
    /// </summary>
    private sealed class Game
    {
        public GameEngine Engine { get; }
        public HeadlessHost Host { get; }
        public KeysAndPad Input { get; }

        public Game()
        {
            Engine = TiltRoomApp.Create(new GameOptions { Seed = 11 });
            Engine.LoadSceneNow(TiltRoomApp.FirstScene);
            Host = new HeadlessHost(Engine, screenWidth: W, screenHeight: H);
            // The first scene runs a few frames before the input handler is created and before a
            // test changes any static state.
            Host.RunFrames(3);
            Input = new KeysAndPad(Engine);
        }

        /// <summary>One frame as the window runs it: the menu first, then the game with what the menu left.</summary>
        public void Frame(NavInput nav = default)
        {
            // True when the menu used this input. The null is the click position: no mouse takes
            // part in these frames.
            var took = Input.HandleMenu(nav, null, W, H);
            // Set between the menu and the step, so the frame that opens the menu already leaves
            // the world unstepped, and the frame that closes it steps again.
            Engine.SetPaused(Input.Menu.IsOpen);
            if (!Engine.Paused)
            {
                // An input the menu used is replaced by an empty one; otherwise the press that
                // closes the menu would also act on the game in the same frame.
                Input.Feed(took ? default : nav, mouseDown: false);
                Host.Step();
            }
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Frame();
            }
        }
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void On_every_screen_the_focus_reaches_every_button_by_direction(Hands hands)
    {
        var engine = TiltRoomApp.Create(new GameOptions { Seed = 5 });
        var host = new HeadlessHost(engine, screenWidth: W, screenHeight: H);
        var unreached = new List<string>();
        var screens = 0;
        ScreenWalk.Run(engine, host, screen =>
        {
            screens++;
            // In play the arrows steer: the d-pad walks there, the keys' Tab does.
            var inPlay = screen == "play";
            var all = Reachable(engine, hands, inPlay, out var items);
            // A null element is an item with no scene object behind it, reported as the ad's close
            // button.
            unreached.AddRange(items.Where(p => !all.Contains(p.Element)).Select(p => $"{screen}: {p.Element?.Name ?? "ad close"}"));
        });
        // Guards against an empty pass: a walk that visited no screens would leave the unreached
        // list empty too.
        Assert.True(screens > 15, $"only {screens} screens walked");
        Assert.Empty(unreached);
    }

    /// <summary>The buttons a focus reaches from where it first shows, trying every direction from every button reached (breadth first).</summary>
    private static HashSet<SceneObject?> Reachable(GameEngine engine, Hands hands, bool inPlay, out IReadOnlyList<Pressable> items)
    {
        // Null is a legal member, so the ad's close button counts as reached like any other item.
        var seen = new HashSet<SceneObject?>();
        var paths = new Queue<List<string>>();
        paths.Enqueue([]);
        items = [];
        while (paths.Count > 0)
        {
            // A FocusWalk carries its position along, so a path is replayed from a fresh one
            // instead of stepping back. For the path [down, right] the walk gets the opening move,
            // then down, then right.
            var path = paths.Dequeue();
            var walk = new FocusWalk();
            var player = new Player(hands);
            // Tab (keys in play) or a direction: the first move shows the focus where it starts.
            var first = inPlay && hands == Hands.Keys ? new NavInput(Vector2.Zero, Next: true, false, false, false, false, Vector2.Zero, Vector2.Zero) : player.Say("down");
            walk.Feed(engine, first, inPlay);
            foreach (var step in path)
            {
                // With keys in play the step's text is ignored and Tab is sent again, so only the
                // length of the path matters there.
                walk.Feed(engine, inPlay && hands == Hands.Keys ? first : player.Say(step), inPlay);
            }
            items = walk.Items;
            // A path ends when no focus shows or when it lands on a button already seen. That
            // bounds the search: with 5 buttons reached and 4 directions, at most 1 + 5 × 4 = 21
            // paths are tried.
            if (walk.Shown is not { } at || !seen.Add(at.Element))
            {
                continue;
            }
            foreach (var step in inPlay && hands == Hands.Keys ? ["next"] : new[] { "up", "down", "left", "right" })
            {
                paths.Enqueue([.. path, step]);
            }
        }
        return seen;
    }

    /// <summary>
    /// Crosses both devices with the eight screens, giving 16 cases. The names have to match the
    /// cases in Open; one that does not falls to its default, the ad.
    /// </summary>
    public static TheoryData<Hands, string> Screens()
    {
        var data = new TheoryData<Hands, string>();
        foreach (var hands in Enum.GetValues<Hands>())
        {
            foreach (var screen in new[] { "failed", "clear", "bonus", "review", "roulette", "present", "collection", "ad" })
            {
                data.Add(hands, screen);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_is_left_by_its_own_button_with_only_keys_or_only_a_pad(Hands hands, string screen)
    {
        var game = new Game();
        var engine = game.Engine;
        var player = new Player(hands);
        // How a player leaves it: the primary button where the screen has one, else back (its no-thanks or back button).
        var (leave, left) = Open(game, screen, player);
        // One press in one frame, then 90 frames without input, so the screen has to close on that
        // single press.
        game.Frame(player.Say(leave));
        game.Frames(90);
        Assert.True(left(), $"{hands}: {screen} was not left by {leave}");
        Assert.False(engine.QuitRequested);
        Assert.False(game.Input.Menu.IsOpen, $"{hands}: {screen} opened the menu instead of pressing its own button");
    }

    /// <summary>
    /// Brings the game to the screen and returns how to leave it. The check is a function because
    /// it has to be evaluated after the press, not here.
    /// </summary>
    private static (string Leave, Func<bool> Left) Open(Game game, string screen, Player player)
    {
        var engine = game.Engine;
        var host = game.Host;
        switch (screen)
        {
            case "failed":
                GameMode = E_GAME_MODE.FAILED;
                game.Frames(3);
                return ("press", () => GameMode == E_GAME_MODE.PLAY);
            case "clear":
                GameMode = E_GAME_MODE.CLEAR;
                game.Frames(3);
                // Returning to play is not enough here: the level must have moved on to 2, which
                // tells going on from replaying.
                return ("press", () => GameMode == E_GAME_MODE.PLAY && NowLevel == 2);
            case "bonus":
                GameMode = E_GAME_MODE.BONUS_CLEAR;
                game.Frames(3);
                return ("back", () => GameMode == E_GAME_MODE.PLAY);
            case "review":
                GameMode = E_GAME_MODE.REVIEW_CLEAR;
                game.Frames(80);
                // Shows that the message box really came up; without this the check below could
                // hold before anything was pressed.
                Assert.NotNull(engine.FindComponent<MsgboxScript>());
                return ("back", () => engine.Find("PnlMsgbox") is null && engine.FindComponent<MsgboxScript>() is null);
            case "roulette":
                // Set before the scene is loaded, so that the roulette starts with stars to use.
                StarCount = 3;
                engine.LoadSceneNow(SCENE_STAR_ROULETTE);
                game.Frames(3);
                // Started and stopped by the primary press too, before its back button shows.
                foreach (var button in new[] { "ImgStopBtn", "ImgBackBtn" })
                {
                    // Waits up to 1200 frames for the button, pressing on frames 0, 30, 60 and so
                    // on, at most 40 times. The loop ends as soon as the button is active, so no
                    // further press hits it by accident.
                    for (var i = 0; i < 1200 && host.FindUi(button) is not { ActiveInHierarchy: true }; i++)
                    {
                        game.Frame(i % 30 == 0 ? player.Say("press") : default);
                    }
                    Assert.True(host.FindUi(button) is { ActiveInHierarchy: true }, $"no {button} came");
                }
                // Idle frames after the back button appears, so the leaving press is separate from
                // those that ran the wheel.
                game.Frames(40);
                return ("back", () => engine.SceneName == TiltRoomApp.FirstScene);
            case "present":
                GameProgress = 100;
                engine.LoadSceneNow(SCENE_PROGRESS_RESULT);
                game.Frames(3);
                return ("back", () => engine.SceneName == TiltRoomApp.FirstScene);
            case "collection":
                engine.LoadSceneNow(SCENE_ITEM_COLLECTION);
                game.Frames(3);
                return ("back", () => engine.SceneName == TiltRoomApp.FirstScene);
            default:
                var ad = AdMobControllerScript.Of(engine)!;
                // Skipping is turned off before the ad is requested, then a second of frames gives
                // it time to load before it is shown.
                ad.DebugSkip = false;
                ad.RequestAndLoadInterstitialAd();
                host.RunSeconds(1f);
                ad.ShowInterstitialAd();
                game.Frames(2);
                // The ad must be up at this point, or the check that it is gone would be true from
                // the start.
                Assert.NotNull(TiltRoom.Platform.Ads.AdsSdk.Of(engine).ShowingAd);
                return ("back", () => TiltRoom.Platform.Ads.AdsSdk.Of(engine).ShowingAd is null);
        }
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void In_play_back_opens_the_menu_which_pauses_the_world_and_goes_back_step_by_step(Hands hands)
    {
        var game = new Game();
        var engine = game.Engine;
        var player = new Player(hands);
        // The pad opens the menu with Start; on the keys Escape does it.
        game.Frame(player.Say(hands == Hands.Pad ? "menu" : "back"));
        Assert.True(game.Input.Menu.IsOpen);
        // Read once the menu is open. The following 30 frames must leave the clock at exactly this
        // value.
        var now = engine.Time.Now;
        game.Frames(30);
        Assert.Equal(now, engine.Time.Now);

        // Down to Settings, in, back out to the main page, back again to play.
        game.Frame(player.Say("down"));
        // Settings is the second row of the main page, so a single move down comes before the
        // press.
        game.Frame(player.Say("press"));
        Assert.Equal(PauseMenu.Page.Settings, game.Input.Menu.Shown);
        game.Frame(player.Say("back"));
        Assert.Equal(PauseMenu.Page.Main, game.Input.Menu.Shown);
        game.Frame(player.Say("back"));
        Assert.False(game.Input.Menu.IsOpen);
        game.Frames(3);
        Assert.True(engine.Time.Now > now, "the world did not go on after the menu closed");
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.False(engine.QuitRequested);
    }

    [Fact]
    public void The_settings_change_by_keys_and_are_kept_in_the_store()
    {
        var game = new Game();
        var keys = new FakeKeyboard();
        var menu = game.Input.Menu;
        NavInput Tap(KeyboardKey k)
        {
            keys.Tap(k);
            return keys.Read(new FakePad { Connected = false });
        }
        // Opened directly, since this test is about the rows and not about the key that opens the
        // menu.
        menu.Open();
        game.Frame(Tap(KeyboardKey.Down));
        game.Frame(Tap(KeyboardKey.Enter));
        // Music down two, effects down one, mute on, language to English, fullscreen on, reminders off.
        foreach (var k in new[] { KeyboardKey.Left, KeyboardKey.Left, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Down, KeyboardKey.Enter,
            KeyboardKey.Down, KeyboardKey.Right, KeyboardKey.Down, KeyboardKey.Space, KeyboardKey.Down, KeyboardKey.Right })
        {
            // The focus carries over between taps, so the order matters: one Down too many would
            // shift every later change to the wrong row.
            game.Frame(Tap(k));
        }
        // A second settings object over the same store, so the values compared are those written
        // there and not the menu's own copy. Both volumes start at 10: two steps down give 8, one
        // gives 9.
        var saved = new PlayerSettings(game.Engine.Prefs);
        Assert.Equal((8, 9, true, "en", true, false), (saved.MusicVolume, saved.EffectsVolume, saved.Muted, saved.Language, saved.Fullscreen, saved.Reminders));
        Assert.True(SoundSwitch.Of(game.Engine).Muted);
        // Volumes stop at their ends.
        for (var i = 0; i < 15; i++)
        {
            // Fifteen steps down from 8 would reach -7; the setter has to hold the value at 0.
            saved.MusicVolume -= 1;
        }
        Assert.Equal(0, saved.MusicVolume);
    }

    [Fact]
    public void A_click_on_a_menu_row_picks_it_and_on_a_value_its_left_part_lowers_and_its_right_part_raises()
    {
        var game = new Game();
        var menu = game.Input.Menu;
        menu.Open();
        // A point at a share of the row's width and at half its height. The row count is read at
        // the moment of the call because it differs between the pages.
        Vector2 At(int row, float share)
        {
            var box = PauseMenuLayout.Row(row, menu.Rows.Count, W, H);
            return new Vector2(box.X + box.Width * share, box.Y + box.Height / 2f);
        }
        game.Input.HandleMenu(default, At(1, 0.5f), W, H);
        Assert.Equal(PauseMenu.Page.Settings, menu.Shown);
        // A share of 0.7 falls on the lowering part of the value and 0.95 on the raising part.
        // Music goes 10, 9, 8, while effects are already at 10 and stay there.
        game.Input.HandleMenu(default, At(0, 0.7f), W, H);
        game.Input.HandleMenu(default, At(0, 0.7f), W, H);
        game.Input.HandleMenu(default, At(1, 0.95f), W, H);
        Assert.Equal((8, 10), (menu.Settings.MusicVolume, menu.Settings.EffectsVolume));
        // Outside the rows nothing happens; Back's row goes back.
        game.Input.HandleMenu(default, new Vector2(2, 2), W, H);
        Assert.Equal(PauseMenu.Page.Settings, menu.Shown);
        // Back is the last row of the settings page, so it is found from the row count.
        game.Input.HandleMenu(default, At(menu.Rows.Count - 1, 0.5f), W, H);
        Assert.Equal(PauseMenu.Page.Main, menu.Shown);
    }
}
