namespace App.Towns;

/// <summary>How the town looks in the current chapter.</summary>
public enum TownSituation
{
    Common = 0,
    MidNight = 1,
    Rainy = 2,
}

/// <summary>The town's time of day.</summary>
public enum TownTimeSlot
{
    Noon = 0,
    Night = 1,
}
