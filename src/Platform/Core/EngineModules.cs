using TiltRoom.Platform.Ads;

namespace TiltRoom.Platform;

/// <summary>
/// The makers of the engine's modules, for the ordered list an engine is made with. Each module is made once,
/// with its settings, when the engine is.
/// </summary>
public static class EngineModules
{
    public static readonly Func<GameEngine, IEngineModule> Physics = static e => new PhysicsWorld(e);

    public static readonly Func<GameEngine, IEngineModule> Ui = static e => new UiSystem(e);

    public static readonly Func<GameEngine, IEngineModule> Notice = static e => new ScreenNotice(e);

    public static readonly Func<GameEngine, IEngineModule> Sound = static _ => new SoundSwitch();

    public static readonly Func<GameEngine, IEngineModule> Analytics = static e => new Analytics(e.App);

    /// <summary>The simulated ads; put them before <see cref="Ui"/>, so they see a press on the banner first.</summary>
    public static Func<GameEngine, IEngineModule> Ads(AdsSettings settings) => e => new AdsSdk(e, settings);

    /// <summary>The reminders, handed to <paramref name="handover"/> (none: kept in their file only).</summary>
    public static Func<GameEngine, IEngineModule> Notifications(ReminderHandover? handover = null) => e => new LocalNotifications(e.App, handover);

    /// <summary>What an engine given no list has: physics, the UI, the notice line, the sound switch and analytics.</summary>
    public static IReadOnlyList<Func<GameEngine, IEngineModule>> Standard { get; } = [Physics, Ui, Notice, Sound, Analytics];
}
