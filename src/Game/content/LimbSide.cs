/// <summary>A limb of the character's figure, which the window swings by its animator's state.</summary>
internal enum LimbSide
{
    None,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}
