/// <summary>What sets a skin's outline apart, on top of its body and head primitives.</summary>
internal enum SkinFeature
{
    Cap,
    Antenna,
    EyeBumps,
    PointedHat,
    Ears,
}
