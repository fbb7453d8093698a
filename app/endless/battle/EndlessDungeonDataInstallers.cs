using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.EndlessDungeon.Stages;
using App.Utilities.Content;
using Autofac;
using Platform.Assets;
using Platform.Injection;

namespace App.EndlessDungeon.Stages.Installers
{
    /// <summary>Binds the stage list as the container's single one.</summary>
    public sealed class EndlessDungeonStageListInstaller(EndlessDungeonStageList list) : Installer
    {
        public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(list).AsSelf().ExternallyOwned();
    }
}

namespace App.EndlessDungeon.Enemies.Installers
{
    /// <summary>Binds the wave settings as the container's single ones.</summary>
    public sealed class EndlessDungeonWaveEnemySettingsInstaller(EndlessDungeonWaveEnemySettings settings) : Installer
    {
        public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(settings).AsSelf().ExternallyOwned();
    }

    /// <summary>Binds the enemy buff tables as the container's single ones.</summary>
    public sealed class EndlessDungeonEnemyBuffSettingsInstaller(EndlessDungeonEnemyBuffSettings settings) : Installer
    {
        public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(settings).AsSelf().ExternallyOwned();
    }
}

namespace App.EndlessDungeon
{
    /// <summary>
    /// Reads the wave settings and the buff tables, checked as they load: the settings hold an entry, every wave kind
    /// is one of the six, every standard time is 0 or more. A fault names the file and the field.
    /// </summary>
    public static class EndlessDungeonData
    {
        public static EndlessDungeonWaveEnemySettings LoadWaveEnemySettings(AssetDatabase assets, string address = EndlessDungeonWaveEnemySettings.Address)
            => CheckedContent.Load<EndlessDungeonWaveEnemySettings>(assets, EndlessDungeonJsonContext.Default, address, static s => FindProblem(s));

        public static EndlessDungeonEnemyBuffSettings LoadEnemyBuffSettings(AssetDatabase assets, string address = EndlessDungeonEnemyBuffSettings.Address)
            => CheckedContent.Load<EndlessDungeonEnemyBuffSettings>(assets, EndlessDungeonJsonContext.Default, address, static _ => null);

        private static string? FindProblem(EndlessDungeonWaveEnemySettings settings)
        {
            if (settings.Settings.Count == 0)
            {
                return "field 'settings': the settings hold no entry";
            }

            for (var i = 0; i < settings.Settings.Count; i++)
            {
                var entry = settings.Settings[i];
                if (entry.StandardBattleTimeSecond < 0)
                {
                    return $"field 'settings[{i}].standardBattleTimeSecond': {entry.StandardBattleTimeSecond} is below 0";
                }

                for (var w = 0; w < entry.WaveEnemyGroupTypes.Count; w++)
                {
                    if (!Enum.IsDefined(entry.WaveEnemyGroupTypes[w]))
                    {
                        return $"field 'settings[{i}].waveEnemyGroupTypes[{w}]': {(int)entry.WaveEnemyGroupTypes[w]} is none of the six kinds ({string.Join(", ", Enum.GetNames<EndlessDungeonEnemyGroupType>())})";
                    }
                }
            }

            return null;
        }
    }
}
