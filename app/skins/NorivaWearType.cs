namespace App.NorivaSkins;

/// <summary>The protagonist's outfits. The numbers are stored in save files.</summary>
public enum NorivaWearType
{
    Normal = 0,
    Schuerze = 1,
    OdoSmith = 2,
    GrandAmnisDress = 3,
    Newcomer = 4,
    LapinCheri = 5,
}
