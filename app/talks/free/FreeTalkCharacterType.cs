namespace App.Talks.FreeTalks;

/// <summary>Every character a free talk can cast: main characters 101–107, townspeople 201 and up.</summary>
public enum FreeTalkCharacterType
{
    Noriva = 101,
    Uketsuke = 102,
    GuildMas = 103,
    ShopMas = 104,
    Orfeo = 105,
    Euriduke = 106,
    Ryuuki = 107,
    MobMagiBlue = 201,
    MobMeister = 202,
    MobResearcherBlue = 203,
    MobNobleBlue = 204,
    MobRogue = 205,
    MobMagiGray = 301,
    MobMagiGreen = 302,
    MobMagiYellow = 303,
    MobMeister2 = 321,
    MobResearcherGreen = 341,
    MobResearcherYellow = 342,
    MobNobleRed = 361,
    MobRogue2 = 381,
}

/// <summary>The body triggers a free-talk command names; any other is written by name.</summary>
public enum BodyAnimationTrigger
{
    Idle = 0,
    UserDefinedTrigger = 999,
}

public static class BodyAnimationTriggerExtensions
{
    /// <summary>"Idle" for <see cref="BodyAnimationTrigger.Idle"/>, the empty text for any other value.</summary>
    public static string ToTriggerName(this BodyAnimationTrigger trigger) => trigger == BodyAnimationTrigger.Idle ? "Idle" : string.Empty;
}
