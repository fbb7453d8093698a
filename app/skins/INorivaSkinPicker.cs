namespace App.NorivaSkins;

/// <summary>The protagonist's recorded skin setting, as the save service reads it.</summary>
public interface INorivaSkinPicker
{
    /// <summary>The recorded setting; its two lists are the picker's own.</summary>
    NorivaSkinSettingInfo RecodedSetting { get; }
}
