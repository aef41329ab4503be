using TiltRoom.Platform;

namespace Selvane;

/// <summary>The HUD's sound icon: shows whether the sound is muted, and a press flips it (as the M key does).</summary>
public sealed class UISoundScript : SceneScript
{
    public UiImage? ImgSound;
    private Sprite? _on;
    private Sprite? _off;

    protected override void Start()
    {
        _on = Engine.Resources.Load<Sprite>(UiSprites.SoundOn);
        _off = Engine.Resources.Load<Sprite>(UiSprites.SoundOff);
    }

    public void PointerUpSound() => SoundSwitch.Of(Engine).Muted = !SoundSwitch.Of(Engine).Muted;

    protected override void FrameTick()
    {
        if (ImgSound is not null)
        {
            ImgSound.Sprite = SoundSwitch.Of(Engine).Muted ? _off : _on;
        }
    }
}
