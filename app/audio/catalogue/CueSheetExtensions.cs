using System.Collections.Frozen;

namespace App.Systems.Audio;

public static class CueSheetExtensions
{
    // Worked out once: the rule is the enumeration name with ".acb", with the few exceptions below.
    private static readonly FrozenDictionary<CueSheet, CueSheetInfo> Infos = BuildInfos();

    /// <summary>
    /// The sheet's registration name and bank files. BGM alone streams from a wave file; two voice sheets register
    /// under a spelling of their own; the battle voice of the noble, <see cref="CueSheet.None"/> and any number outside
    /// the enumeration have the empty info.
    /// </summary>
    public static CueSheetInfo ToCueSheetInfo(this CueSheet cueSheet) => Infos.GetValueOrDefault(cueSheet);

    private static FrozenDictionary<CueSheet, CueSheetInfo> BuildInfos()
    {
        var infos = new Dictionary<CueSheet, CueSheetInfo>();
        foreach (var sheet in Enum.GetValues<CueSheet>())
        {
            var info = sheet switch
            {
                CueSheet.BGM => new CueSheetInfo("BGM", "BGM.acb", "BGM.awb"),
                CueSheet.CV_Common_GuildMas => Named("CV_Common_Guildmas"),
                CueSheet.CV_Battle_Noriva => Named("CV_Battle_noriva"),
                CueSheet.CV_Battle_Noble or CueSheet.None => default,
                _ => Named(sheet.ToString()),
            };
            infos.Add(sheet, info);
        }

        return infos.ToFrozenDictionary();
    }

    private static CueSheetInfo Named(string name) => new(name, name + ".acb", string.Empty);
}
