namespace TiltRoom.Platform.Tests;

/// <summary>A test of a real helper program: skipped, with the reason shown, when it is not on PATH.</summary>
public sealed class InstalledFactAttribute : FactAttribute
{
    public InstalledFactAttribute(string program, string package)
    {
        if (HelperProgram.FindOnPath(program, Environment.GetEnvironmentVariable("PATH")) is null)
        {
            Skip = $"needs {program} on PATH (package {package}; .ci/run installs it)";
        }
    }
}
