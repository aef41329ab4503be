using System.Globalization;
using System.Numerics;
using System.Text;
using Selvane;
using TiltRoom.Platform;
using TiltRoom.Platform.Ads;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Opt-in view of the running game for a driver outside the process (the end-to-end session): after each frame it
/// replaces a small text file with the game's state, where things are on the screen and where the solver bot would
/// put the pointer. It never feeds input: the driver moves the real mouse. All positions are window pixels, y down.
/// </summary>
internal sealed class StateTrace
{
    private readonly string _path;
    private readonly string _temp;
    private readonly StringBuilder _text = new();
    private readonly List<UiDrawItem> _items = [];
    private readonly GameEngine _scratch;
    private BotPilot? _pilot;
    private SceneObject? _pilotFor;
    private PointerEvent? _hint;

    public StateTrace(string path, GameEngine engine)
    {
        _path = Path.GetFullPath(path);
        _temp = _path + ".tmp";
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // The bot steers a host of its own; its pointer is only read back as a hint, never applied to the game.
        _scratch = new GameEngine();
    }

    public void Write(GameEngine engine, SceneRenderer scene, GoalMarker marker, bool paused, bool inputHeld, PauseMenu.Page menu = PauseMenu.Page.Closed)
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var sb = _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"frame={engine.Time.FrameCount}\n");
        sb.Append(inv, $"time={engine.Time.Now:0.000}\n");
        sb.Append(inv, $"screen={w} {h}\n");
        sb.Append(inv, $"paused={(paused ? 1 : 0)}\n");
        sb.Append("menu=").Append(menu switch { PauseMenu.Page.Main => "main", PauseMenu.Page.Settings => "settings", _ => "closed" }).Append('\n');
        sb.Append(inv, $"scene={engine.SceneName}\n");
        sb.Append(inv, $"mode={GlobalDataScript.GameMode}\n");
        sb.Append(inv, $"level={GlobalDataScript.NowLevel}\n");
        sb.Append(inv, $"stage={GlobalDataScript.StageNum}\n");
        sb.Append(inv, $"coins={GlobalDataScript.CoinCount}\n");
        sb.Append(inv, $"stars={GlobalDataScript.StarCount}\n");
        sb.Append(inv, $"progress={GlobalDataScript.GameProgress}\n");
        sb.Append(inv, $"selected={GlobalDataScript.SelectItemKeyName}\n");
        var owned = 0;
        foreach (var item in GlobalDataScript.ItemObjList)
        {
            owned += item.GetFlg == ItemObjScript.GET_FLG_TRUE ? 1 : 0;
        }
        sb.Append(inv, $"owned={owned}\n");

        var player = TraitLookup.Player(engine);
        // The skin's look: its body's shape and colour.
        if (player?.GetComponentInChildren<MeshShape>() is { } body)
        {
            sb.Append(inv, $"player_body={body.Kind} {body.Color.R:0.00},{body.Color.G:0.00},{body.Color.B:0.00}\n");
        }
        else
        {
            sb.Append("player_body=none\n");
        }
        Point(sb, "player", player, scene);
        Point(sb, "goal", TraitLookup.Goal(engine), scene);
        sb.Append(inv, $"goal_marker={(marker.Shown ? 1 : 0)}\n");
        if (marker.Shown)
        {
            var m = marker.Position;
            sb.Append(inv, $"marker={m.X - GoalMarker.Reach:0} {m.Y - GoalMarker.Reach:0} {2 * GoalMarker.Reach:0} {2 * GoalMarker.Reach:0}\n");
        }
        else
        {
            sb.Append("marker=none\n");
        }
        Tilt(sb, engine, player);
        sb.Append(inv, $"squashes={player?.GetComponent<PlayerControllScript>()?.CrushCount ?? 0}\n");
        Hint(sb, engine, player, h);

        var ads = engine.GetModule<AdsSdk>();
        var ad = ads?.ShowingAd;
        if (ad is null)
        {
            sb.Append("ad=none\n");
        }
        else
        {
            var c = ad.CloseButton;
            sb.Append(inv, $"ad={ad.Kind} {ad.SecondsLeft:0.00} {c.X:0} {h - c.Y - c.Height:0} {c.Width:0} {c.Height:0}\n");
        }
        if (ads?.Page is { } page)
        {
            var c = page.CloseButton;
            sb.Append(inv, $"adpage={page.Kind} {c.X:0} {h - c.Y - c.Height:0} {c.Width:0} {c.Height:0}\n");
        }
        else
        {
            sb.Append("adpage=none\n");
        }
        if (ads?.Banner is { Visible: true } banner)
        {
            var b = banner.RectOn(w, h);
            sb.Append(inv, $"banner {b.X:0} {h - b.Y - b.Height:0} {b.Width:0} {b.Height:0}\n");
        }

        if (engine.GetModule<UiSystem>() is { } ui)
        {
            ui.FillDrawList(_items);
            foreach (var item in _items)
            {
                if (item.Text is { } text && text.Text.Length > 0)
                {
                    sb.Append(inv, $"text {item.Object.Name} {text.Text.ReplaceLineEndings(" ")}\n");
                }
                if (!Pressables.HasHandlers(item.Object))
                {
                    continue;
                }
                var r = item.Clipped ? item.Rect.Intersect(item.Clip) : item.Rect;
                if (r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }
                var box = UiLayoutReader.ToScreen(ui, r, h);
                // Whether a press at its middle reaches this element (nothing drawn over it takes it).
                var centre = ui.CanvasToScreen(new Vector2(r.Min.X + r.Width / 2, r.Min.Y + r.Height / 2));
                var top = !inputHeld && Pressables.Target(ui.HitTest(centre)) == item.Object && ads?.Covers(centre) != true ? 1 : 0;
                // A collection tile also names the skin it stands for.
                var key = item.Object.GetComponent<ItemControlScript>()?.ItemObj?.KeyName;
                sb.Append(inv, $"ui {item.Object.Name} {box.X:0} {box.Y:0} {box.Width:0} {box.Height:0} {top}{(key is null ? "" : " " + key)}\n");
            }
        }
        File.WriteAllText(_temp, sb.ToString());
        File.Move(_temp, _path, overwrite: true);
    }

    /// <summary>The PNG path a driver wrote into the request file; null when none is waiting. <see cref="ShotTaken"/> removes the request.</summary>
    public static string? RequestedShot(string? requestFile)
    {
        if (requestFile is null || !File.Exists(requestFile))
        {
            return null;
        }
        try
        {
            var path = File.ReadAllText(requestFile).Trim();
            if (path.Length == 0)
            {
                // Caught between the driver creating the file and writing the path: take it next frame.
                return null;
            }
            return path;
        }
        catch (IOException e)
        {
            Log.Error($"Screenshot request {requestFile} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Removes the request once its picture is written: a driver waiting for it to go then finds the PNG whole, and
    /// does not act (click, read) while the frame is still being saved.
    /// </summary>
    public static void ShotTaken(string requestFile)
    {
        try
        {
            File.Delete(requestFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot request {requestFile} could not be removed: {e.Message}");
        }
    }

    /// <summary>The stage's tilt (degrees, -180 to 180), the cycle's phase and the rest left; the player's world place and whether it is in the room.</summary>
    private static void Tilt(StringBuilder sb, GameEngine engine, SceneObject? player)
    {
        var stage = player?.Parent;
        if (stage?.GetComponent<StageMoverScript>() is { } mover)
        {
            var e = stage.Transform.EulerAngles;
            static float Signed(float a) => a > 180f ? a - 360f : a;
            sb.Append(CultureInfo.InvariantCulture, $"tilt={Signed(e.X):0.0} {Signed(e.Y):0.0} {Signed(e.Z):0.0} {mover.Phase} {mover.SecondsToNextStep:0.00}\n");
        }
        else
        {
            sb.Append("tilt=none\n");
        }
        if (player is null || stage is null)
        {
            sb.Append("player_world=none\n");
            return;
        }
        var p = player.Transform.Position;
        var inside = StageInfo.Current(engine) is not { } room || !RoomBounds.Escaped(room, stage.Transform.InverseTransformPoint(p));
        sb.Append(CultureInfo.InvariantCulture, $"player_world={p.X:0.00} {p.Y:0.00} {p.Z:0.00} inside={(inside ? 1 : 0)}\n");
    }

    private static void Point(StringBuilder sb, string name, SceneObject? o, SceneRenderer scene)
    {
        if (o is null || !o.ActiveInHierarchy)
        {
            sb.Append(name).Append("=none\n");
            return;
        }
        scene.LastFrame.ToScreen(o.Transform.Position, out var p);
        sb.Append(CultureInfo.InvariantCulture, $"{name}={p.X:0} {p.Y:0}\n");
    }

    private void Hint(StringBuilder sb, GameEngine engine, SceneObject? player, int h)
    {
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY || player is null || StageInfo.Current(engine) is not { } layout)
        {
            _pilot = null;
            _pilotFor = null;
            sb.Append("bot=none\n");
            return;
        }
        if (_pilotFor != player)
        {
            var host = new HeadlessHost(_scratch, screenWidth: engine.Input.ScreenWidth, screenHeight: engine.Input.ScreenHeight)
            {
                PointerObserver = e => _hint = e,
            };
            _pilot = new BotPilot(engine, host, new NavField(layout));
            _pilotFor = player;
            _hint = null;
        }
        _pilot!.Drive();
        if (_hint is { } e)
        {
            sb.Append(CultureInfo.InvariantCulture, $"bot={e.Action.ToString().ToLowerInvariant()} {e.X:0} {h - e.Y:0}\n");
        }
        else
        {
            sb.Append("bot=none\n");
        }
    }
}
