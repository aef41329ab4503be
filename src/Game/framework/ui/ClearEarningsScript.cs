using TiltRoom.Platform;
using static Selvane.GlobalDataScript;

namespace Selvane;

/// <summary>
/// What the level earned, on the clear screen: the coins count up to the level's coins (on to the bonus when
/// it multiplies them), then the level's stars light one after another. Starts over each time the screen shows.
/// </summary>
public sealed class ClearEarningsScript : SceneScript
{
    private const float CountTime = 0.8f;
    private const float StarStep = 0.3f;

    public UiText? CoinText;
    public UiImage?[] Stars = [];
    private Sprite? _starOn;
    private Sprite? _starOff;
    private long _lastFrame = -2;
    private float _shown;
    private int _drawn = -1;
    private float _since;

    protected override void Start()
    {
        _starOn = Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARTRUE);
        _starOff = Engine.Resources.Load<Sprite>(RESOURCE_SPRITE_STARFALSE);
    }

    protected override void FrameTick()
    {
        var frame = Time.FrameCount;
        if (frame != _lastFrame + 1)
        {
            // Shown again: count from nothing.
            _shown = 0f;
            _since = 0f;
            _drawn = -1;
        }
        _lastFrame = frame;
        _since += Time.DeltaTime;

        var target = Math.Max(TempCoin, 0);
        _shown = MathF.Min(target, _shown + MathF.Max(target / CountTime, 10f) * Time.DeltaTime);
        var whole = (int)_shown;
        if (whole != _drawn && CoinText is not null)
        {
            _drawn = whole;
            CoinText.Text = "+" + whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var lit = _since < CountTime ? 0 : Math.Min(TempStar, 1 + (int)((_since - CountTime) / StarStep));
        for (var i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] is { } star)
            {
                star.Sprite = i < lit ? _starOn : _starOff;
            }
        }
    }
}
