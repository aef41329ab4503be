using System.Globalization;

namespace TiltRoom.Platform.Ads;

/// <summary>
/// How the simulated ads behave: whether the game turns them on, whether requests fill, forced load
/// and show failures, the network, the load latency and the length of full-screen ads. Read at each
/// request, so a running game (or a test) can change them.
/// </summary>
public sealed class AdsSettings
{
    public const string EnvMode = "TILTROOM_ADS";
    public const string EnvFill = "TILTROOM_ADS_FILL";
    public const string EnvLoadError = "TILTROOM_ADS_LOAD_ERROR";
    public const string EnvShowError = "TILTROOM_ADS_SHOW_ERROR";
    public const string EnvOffline = "TILTROOM_OFFLINE";
    public const string EnvLatency = "TILTROOM_ADS_LATENCY";
    public const string EnvErrors = "TILTROOM_ADS_ERRORS";

    /// <summary>The game initialises the ads (and so shows real simulated ads) instead of skipping them.</summary>
    public bool Live { get; set; }

    /// <summary>Requests are filled; false makes every load fail with <see cref="NoFillMessage"/>.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>When set, every load fails with this message.</summary>
    public string? LoadError { get; set; }

    /// <summary>When set, every show of a loaded full-screen ad fails with this message.</summary>
    public string? ShowError { get; set; }

    /// <summary>No internet: loads fail with <see cref="NetworkErrorMessage"/> and the app reports no reachability.</summary>
    public bool Offline { get; set; }

    /// <summary>Seconds from a load request to its loaded or failed event.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    public float InterstitialSeconds { get; set; } = 3f;

    public float RewardedSeconds { get; set; } = 5f;

    public double RewardAmount { get; set; } = 1;

    public string RewardType { get; set; } = "reward";

    /// <summary>The game's error display policy by name ("ignore", "network", "all"); none keeps the game's own.</summary>
    public string? ErrorPolicy { get; set; }

    public const string NoFillMessage = "No fill.";
    public const string NetworkErrorMessage = "Network error: the internet is not reachable.";

    /// <summary>Settings from the TILTROOM_ADS* and TILTROOM_OFFLINE variables; a bad value is logged and ignored.</summary>
    public static AdsSettings FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var s = new AdsSettings();
        foreach (var name in new[] { EnvMode, EnvFill, EnvLoadError, EnvShowError, EnvOffline, EnvLatency, EnvErrors })
        {
            var value = getEnv(name);
            if (value is not null)
            {
                s.Apply(name, value);
            }
        }
        return s;
    }

    /// <summary>
    /// Applies one setting by its variable name or its command-line option ("--ads", "--ads-fill",
    /// "--ads-load-error", "--ads-show-error", "--offline", "--ads-latency", "--ads-errors").
    /// False when the name is not an ads setting; a bad value is logged and leaves the setting as it was.
    /// </summary>
    public bool Apply(string name, string? value)
    {
        var known = Set(name, value, out var error);
        if (error is not null)
        {
            Log.Error("Ads setting " + error + "; keeping the default.");
        }
        return known;
    }

    /// <summary>Like <see cref="Apply"/>, without logging: the error text for a bad value, none when it applied.</summary>
    public string? TryApply(string name, string? value)
    {
        var known = Set(name, value, out var error);
        return known ? error : $"{name} is not an ads setting";
    }

    private bool Set(string name, string? value, out string? error)
    {
        error = null;
        switch (name)
        {
            case EnvMode or "--ads":
                switch (value?.Trim().ToLowerInvariant())
                {
                    case "live" or "on" or "1":
                        Live = true;
                        break;
                    case "off" or "skip" or "0" or "":
                        Live = false;
                        break;
                    default:
                        error = Bad(name, value);
                        break;
                }
                return true;
            case EnvFill or "--ads-fill":
                if (ParseFlag(value) is { } fill)
                {
                    Fill = fill;
                }
                else
                {
                    error = Bad(name, value);
                }
                return true;
            case EnvLoadError or "--ads-load-error":
                LoadError = string.IsNullOrEmpty(value) ? null : value;
                return true;
            case EnvShowError or "--ads-show-error":
                ShowError = string.IsNullOrEmpty(value) ? null : value;
                return true;
            case EnvOffline or "--offline":
                // A bare option means on.
                if (ParseFlag(value ?? "1") is { } offline)
                {
                    Offline = offline;
                }
                else
                {
                    error = Bad(name, value);
                }
                return true;
            case EnvLatency or "--ads-latency":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var latency) && latency >= 0 && float.IsFinite(latency))
                {
                    LoadLatency = latency;
                }
                else
                {
                    error = Bad(name, value);
                }
                return true;
            case EnvErrors or "--ads-errors":
                var policy = value?.Trim().ToLowerInvariant();
                if (policy is "ignore" or "network" or "all")
                {
                    ErrorPolicy = policy;
                }
                else
                {
                    error = Bad(name, value);
                }
                return true;
            default:
                return false;
        }
    }

    private static bool? ParseFlag(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => null,
    };

    private static string Bad(string name, string? value) => $"{name}: \"{value}\" is not understood";
}
