namespace TiltRoom.Platform;

public sealed partial class GameEngine
{
    internal void Guard(SceneScript s, string callback, Action<object> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            ReportScriptFault(s, callback, e);
        }
    }

    /// <summary>A script that throws is logged once and disabled; the frame goes on.</summary>
    internal void ReportScriptFault(SceneScript s, string callback, Exception e)
    {
        if (s.Faulting)
        {
            return; // its OnDisabled threw while it was being disabled: the first line says enough
        }
        Log.Error($"{s.GetType().Name} on \"{s.Name}\" failed in {callback} and was disabled: {e.GetType().Name}: {e.Message}");
        s.Faulting = true;
        try
        {
            s.Enabled = false;
            // Its pending calls and other routines would run on a script in an unknown state.
            Scheduler.Forget(s);
        }
        finally
        {
            s.Faulting = false;
        }
    }
}
