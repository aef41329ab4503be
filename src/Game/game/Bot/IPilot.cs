/// <summary>Whatever steers the player through the pointer, one frame at a time.</summary>
internal interface IPilot
{
    /// <summary>Sets the pointer for the next frame.</summary>
    void Drive();
}
