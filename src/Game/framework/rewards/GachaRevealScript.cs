using System.Numerics;
using TiltRoom.Platform;

namespace Selvane;

/// <summary>
/// The reveal of a gacha draw on the large picture: in the draw's last moments the picture spins faster and
/// faster, and as the prize lands it pops up out of a white flash. Only looks: the draw's timing and its
/// selection stay the gacha's own.
/// </summary>
public sealed class GachaRevealScript : SceneScript
{
    public const float SpinTime = 0.7f;
    public const float FlashTime = 0.4f;
    private const float Turns = 2.5f;

    public ItemGachaScript?[] Gachas = [];
    public UiImage? Flash;
    private bool _drawing;
    private float _revealedAt = float.NegativeInfinity;

    protected override void FrameTick()
    {
        var now = Time.SinceSceneLoad;
        var spin = 1f;
        var drawing = false;
        foreach (var g in Gachas)
        {
            if (g is null || g.AnimMode == ItemGachaScript.ANIME_IDLE)
            {
                continue;
            }
            drawing = true;
            var t = now - g.StartTime - (ItemGachaScript.ANIME_DECELERATE_TIME - SpinTime);
            if (g.AnimMode == ItemGachaScript.ANIME_DECELERATE && t > 0f)
            {
                var u = MathF.Min(t / SpinTime, 1f);
                spin = MathF.Max(MathF.Abs(MathF.Cos(u * u * Turns * MathF.Tau)), 0.06f);
            }
        }
        if (_drawing && !drawing)
        {
            _revealedAt = now;
        }
        _drawing = drawing;

        var since = now - _revealedAt;
        var pop = since < FlashTime ? 1f + 0.35f * (1f - since / FlashTime) * (1f - since / FlashTime) : 1f;
        Transform.LocalScale = new Vector3(spin * pop, pop, 1f);
        if (Flash is not null)
        {
            var on = since < FlashTime;
            Flash.SceneObject.SetActive(on);
            if (on)
            {
                Flash.Color = new Color(1f, 1f, 0.95f, 0.9f * (1f - since / FlashTime));
            }
        }
    }
}
