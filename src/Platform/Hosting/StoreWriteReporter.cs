namespace TiltRoom.Platform;

/// <summary>
/// Tells of every completed write of the store, with the write count and a few saved values, one line each:
/// "store-write N KEY=VALUE ...". A write completes at the end of a frame, so the next frame's input step
/// reports it. Crash drills read these lines to know what the save must hold at least.
/// </summary>
public sealed class StoreWriteReporter(PreferenceStore prefs, TextWriter output, params string[] keys) : IEngineModule
{
    public const string Prefix = "store-write ";

    private int _writes = prefs.WriteCount;

    public void InputSampled()
    {
        if (prefs.WriteCount == _writes || prefs.IsDirty)
        {
            return;
        }
        _writes = prefs.WriteCount;
        var line = new System.Text.StringBuilder(Prefix).Append(_writes);
        foreach (var k in keys)
        {
            line.Append(' ').Append(k).Append('=').Append(prefs.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        output.WriteLine(line.ToString());
        output.Flush();
    }
}
