namespace App.NorivaSkins;

/// <summary>The protagonist's hair styles. The numbers are stored in save files.</summary>
public enum NorivaHairType
{
    Default = 0,
    Beret = 1,
    BobCut = 2,
    VRGoggles = 3,
    HalfPonyTail = 4,
    LilHoloBeanie = 5,
    Ribbon = 6,
    HairPin = 7,
    QuesselHat = 8,
    Bunny = 9,
}
