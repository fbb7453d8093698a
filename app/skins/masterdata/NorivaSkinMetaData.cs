using App.Localizations;

namespace App.NorivaSkins.MasterData;

/// <summary>What the tailor shows of a hair style or an outfit: its name and description in the current language, its icon.</summary>
public interface INorivaSkinMetaData
{
    string Name { get; }

    string Description { get; }

    /// <summary>The content address of the icon; none for an entry drawn without one.</summary>
    string? Icon { get; }
}

/// <summary>A hair style's presentation (designer data).</summary>
public sealed class NorivaHairMetaData : INorivaSkinMetaData
{
    public NorivaHairMetaData(LocalizeStringTable skinName, LocalizeLargeStringTable description, string? icon, NorivaHairType hairType)
    {
        SkinName = skinName;
        SkinDescription = description;
        Icon = icon;
        HairType = hairType;
    }

    public LocalizeStringTable SkinName { get; }

    public LocalizeLargeStringTable SkinDescription { get; }

    public string Name => SkinName.GetCurrentLocaleString() ?? string.Empty;

    public string Description => SkinDescription.GetCurrentLocaleString() ?? string.Empty;

    public string? Icon { get; }

    public NorivaHairType HairType { get; }
}

/// <summary>An outfit's presentation (designer data).</summary>
public sealed class NorivaWearMetaData : INorivaSkinMetaData
{
    public NorivaWearMetaData(LocalizeStringTable skinName, LocalizeLargeStringTable description, string? icon, NorivaWearType wearType)
    {
        SkinName = skinName;
        SkinDescription = description;
        Icon = icon;
        WearType = wearType;
    }

    public LocalizeStringTable SkinName { get; }

    public LocalizeLargeStringTable SkinDescription { get; }

    public string Name => SkinName.GetCurrentLocaleString() ?? string.Empty;

    public string Description => SkinDescription.GetCurrentLocaleString() ?? string.Empty;

    public string? Icon { get; }

    public NorivaWearType WearType { get; }
}
