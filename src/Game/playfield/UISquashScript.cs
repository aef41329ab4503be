using TiltRoom.Platform;

/// <summary>
/// The HUD's two marks of the squashes the character may still take: one full mark per squash left, and the one
/// lost at a squash flashes for a moment, so the player sees the first squash was survived.
/// </summary>
public sealed class UISquashScript : SceneScript
{
    private const int MARKS = 2;
    private const float FLASH_TIME = 1.2f;
    private const float FLASH_STEP = 0.12f;

    private static readonly Color FlashColour = new(1f, 0.35f, 0.35f);

    public UiImage?[] ImgMarks = [];
    private Sprite? _full;
    private Sprite? _empty;
    private PlayerControllScript? _player;
    private int _shownCount;
    private double _flashStart = double.NegativeInfinity;

    /// <summary>Whether a lost mark is flashing now (tests read it).</summary>
    internal bool Flashing => Time.Now - _flashStart < FLASH_TIME;

    protected override void Start()
    {
        _full = Engine.Resources.Load<Sprite>(UiSprites.HeartFull);
        _empty = Engine.Resources.Load<Sprite>(UiSprites.HeartEmpty);
    }

    protected override void FrameTick()
    {
        if (_player is null || _player.SceneObject.IsDestroyed)
        {
            // Each level makes its own character.
            _player = Engine.Find("Player")?.GetComponent<PlayerControllScript>();
            _shownCount = 0;
            _flashStart = double.NegativeInfinity;
        }
        var count = Math.Min(_player?.CrushCount ?? 0, MARKS);
        if (count > _shownCount)
        {
            _flashStart = Time.Now;
        }
        _shownCount = count;
        var left = MARKS - count;
        var blinkOn = (int)((Time.Now - _flashStart) / FLASH_STEP) % 2 == 0;
        for (var i = 0; i < ImgMarks.Length; i++)
        {
            if (ImgMarks[i] is not { } img)
            {
                continue;
            }
            // The lost mark shows empty at once, so the count always reads right; the flash is its swell and blink.
            var lostNow = Flashing && i == left;
            img.Sprite = i < left ? _full : _empty;
            img.Color = lostNow && blinkOn ? FlashColour : Color.White;
            img.Transform.LocalScale = lostNow ? new System.Numerics.Vector3(1.35f) : System.Numerics.Vector3.One;
        }
    }
}
